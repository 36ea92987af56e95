using Breachline.Engine.Audio;
using Halvecor;

namespace Breachline.Game;

/// <summary>The level's music: one background source started once and kept playing.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The clips the game names.</summary>
    public enum MusicName
    {
        BACKGROUND = 0,
        PLAY = 1,
        NORMAL_BTN = 2,
        LEVEL_WIN = 3,
        LEVEL_FAIL = 4,
        ENEMY_VOCAL = 5,
    }

    /// <summary>The music source.</summary>
    public SoundEmitter? asBg;

    /// <summary>The background clip's name.</summary>
    public string backgroundMusic = "";

    /// <summary>Set once the background clip has been started.</summary>
    public bool bgMusicPlaying;

    public void playMusic(MusicName musicName)
    {
        if (asBg is null) return;
        if (musicName == MusicName.BACKGROUND)
        {
            asBg.Clip = backgroundMusic;
            bgMusicPlaying = true;
        }
        asBg.Play();
    }

    public void stopMusic() => asBg?.Stop();
}
