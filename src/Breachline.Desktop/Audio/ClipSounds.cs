using Breachline.Engine.Audio;
using Raylib_cs;

namespace Breachline.Desktop.Audio;

/// <summary>
/// One clip uploaded to the audio device once, and aliases of it (sounds sharing its samples) so
/// the same clip can sound several times at once. Aliases are reused when their voices end.
/// </summary>
internal sealed class ClipSounds : IDisposable
{
    readonly Sound source;
    readonly Stack<Sound> free = new();
    readonly List<Sound> all = new();

    public unsafe ClipSounds(SoundClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // Loading copies the samples into the device's own format, so the pin can end here.
            source = Raylib.LoadSoundFromWave(wave);
        }
    }

    public Sound Rent()
    {
        if (free.Count > 0) return free.Pop();
        var alias = Raylib.LoadSoundAlias(source);
        all.Add(alias);
        return alias;
    }

    public void Return(Sound sound)
    {
        Raylib.StopSound(sound);
        free.Push(sound);
    }

    public void Dispose()
    {
        foreach (var s in all) Raylib.UnloadSoundAlias(s);
        Raylib.UnloadSound(source);
    }
}
