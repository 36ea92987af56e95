using System.Runtime.InteropServices;

namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// The float mix a clip is rendered in before it becomes 16-bit samples, held outside the
/// collected heap and given back the moment the clip is made. A music loop's mix is twice the
/// size of the clip it becomes: on the collected heap it would stay resident until a full
/// collection, which the game, allocating next to nothing in play, may not run for minutes.
/// </summary>
internal sealed unsafe class MixBuffer : IDisposable
{
    readonly int length;
    float* samples;

    public MixBuffer(int length)
    {
        this.length = length;
        samples = (float*)NativeMemory.AllocZeroed((nuint)length, sizeof(float));
    }

    public Span<float> Samples
    {
        get
        {
            ObjectDisposedException.ThrowIf(samples == null, this);
            return new Span<float>(samples, length);
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(samples);
        samples = null;
    }
}
