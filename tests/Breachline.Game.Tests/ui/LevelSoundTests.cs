using Breachline.Engine.Audio;
using Breachline.Engine.Loading;

namespace Breachline.Game.Tests;

/// <summary>
/// The game's one sound manager: made once from its template, held by the first scene for the
/// whole run, and made from the same template by a level started on its own.
/// </summary>
public sealed class LevelSoundTests : GameTest
{
    static bool Sounding(Engine.Scenes.Scene scene, string clip, SoundChannel channel)
    {
        foreach (var v in scene.Audio.Voices)
            if (v.Channel == channel && v.Clip.Name == clip) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_level_started_on_its_own_has_the_games_sound(int levelNo)
    {
        using var host = StartScene(ShippedLevels.List.Level(levelNo)!.sceneName);
        Assert.True(host.RunUntil(() => Sounding(host.Scene, "play_music", SoundChannel.Music), 600), "the level's music never started");
        var managers = host.Scene.FindAll<SoundManager>(includeInactive: true);
        Assert.Single(managers);
        Assert.Same(SoundManager.Instance, managers[0]);
        Assert.Equal("button_click", managers[0].normalBtn);
        // The soldiers woken so far took their gun's clip from it.
        var guns = host.Scene.FindAll<SoundEmitter>().Where(e => e.Owner.Name == "fire audio source").ToList();
        Assert.NotEmpty(guns);
        Assert.All(guns, g => Assert.Equal("rifle_shot", g.Clip));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_level_reached_from_the_first_scene_keeps_the_first_scenes_manager_and_makes_none()
    {
        var host = ShippedLevels.Start(1, 3);
        var managers = host.Scene.FindAll<SoundManager>(includeInactive: true);
        Assert.Single(managers);
        Assert.True(managers[0].Owner.KeptAcrossLoads, "the manager is not the first scene's");
    }

    [Fact]
    public void Only_the_sound_template_names_the_sound_managers_clips()
    {
        // A second copy would be a second place to change each clip, and in a level it is made
        // and thrown away whenever the first scene's manager is there.
        var holders = Directory.EnumerateFiles(ContentPaths.Root, "*.json", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains("\"SoundManager\"", StringComparison.Ordinal))
            .Select(Path.GetFileName)
            .ToList();
        Assert.Equal(["sound.template.json"], holders);
    }
}
