using BenchmarkDotNet.Attributes;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;

namespace Breachline.Bench;

/// <summary>
/// A benchmark that measures a headless host: its set-up starts the host with
/// <see cref="StartHost"/>, and the host's physics buffers are freed once the runs are done
/// rather than left to a finalizer.
/// </summary>
public abstract class HostBench : IDisposable
{
    /// <summary>The host the benchmark runs, once its set-up has started it.</summary>
    protected HeadlessHost Host { get; private set; } = null!;

    /// <summary>Starts the host with <paramref name="seed"/>, the log kept off the console so it does not weigh on the figures.</summary>
    protected HeadlessHost StartHost(int seed)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost(seed);
        return Host;
    }

    /// <summary>Frees the host's physics buffers once the runs are done.</summary>
    [GlobalCleanup]
    public void Dispose()
    {
        Host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
