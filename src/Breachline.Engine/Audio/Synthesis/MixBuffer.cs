using System.IO.MemoryMappedFiles;

namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// The float mix a clip is rendered in before it becomes 16-bit samples, held in memory of its own
/// that goes back to the system the moment the clip is made. A music loop's mix is twice the size
/// of the clip it becomes: on the collected heap it would stay resident until a full collection,
/// which the game, allocating next to nothing in play, may not run for minutes; and the C heap
/// keeps a freed block this size for its next request rather than returning it.
/// </summary>
internal sealed unsafe class MixBuffer : IDisposable
{
    readonly int length;
    readonly MemoryMappedFile memory;
    readonly MemoryMappedViewAccessor view;
    float* samples;

    public MixBuffer(int length)
    {
        this.length = length;
        // Anonymous memory starts zeroed, which the mix relies on.
        memory = MemoryMappedFile.CreateNew(null, Math.Max(1L, (long)length * sizeof(float)));
        view = memory.CreateViewAccessor();
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        samples = (float*)(start + view.PointerOffset);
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
        if (samples == null) return;
        samples = null;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        memory.Dispose();
    }
}
