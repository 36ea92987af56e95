/*
 * Follows one run from level 1 to the menu and back into the level, checking which clip sounds on
 * the music channel; the two later stops also check that the track of the scene before has gone.
 */
using Breachline.Engine.Audio;

namespace Breachline.Game.Tests;

/// <summary>The real game: the test level starts its music, the menu stops it for its own, and the next level starts it again.</summary>
public sealed class LevelMusicTests : MenuTest
{
    bool MusicPlaying(string clip = "play_music")
    {
        foreach (var v in World.Audio.Voices)
            if (v.Channel == SoundChannel.Music && v.Clip.Name == clip) return true;
        return false;
    }

    [Fact]
    public void The_level_music_starts_in_each_level_entered_from_the_menu()
    {
        StartGame(levelNo: 1);
        var level = LevelsDetail.FromContent().Level(1)!.sceneName;
        Assert.True(RunUntilScene(level, 600));
        Game.Step(3);
        Assert.True(MusicPlaying());
        Assert.True(SoundManager.Instance!.bgMusicPlaying);
        Assert.False(LoadingScreenShown);

        Loading.changeScene(GameStart.MenuScene);
        Assert.True(RunUntilScene(GameStart.MenuScene));
        // A few steps let the new scene start its own track and drop the old one before the voices
        // are read.
        Game.Step(3);
        Assert.False(MusicPlaying());
        Assert.True(MusicPlaying("menu_music"));

        Assert.True(Game.Press("Canvas/Campaign"));
        Assert.True(RunUntilScene(level, 600));
        Game.Step(3);
        Assert.True(MusicPlaying());
        Assert.False(MusicPlaying("menu_music"));
    }
}
