using Breachline.Engine.Hosting;

namespace Breachline.TestSupport;

/// <summary>
/// The one place that frees test hosts: every host a helper hands out is noted here, and the
/// test's end (<see cref="HostedTest"/>'s disposal) frees them all, so no test leaves a scene's
/// physics buffers behind for the next. Tests run one at a time, so one list serves.
/// </summary>
public static class TestHosts
{
    static readonly List<HeadlessHost> Live = new();

    /// <summary>Notes <paramref name="host"/> to be freed at the test's end and hands it back.</summary>
    public static HeadlessHost Track(HeadlessHost host)
    {
        lock (Live) Live.Add(host);
        return host;
    }

    /// <summary>Frees every host noted since the last call (freeing one twice is harmless).</summary>
    public static void FreeAll()
    {
        HeadlessHost[] hosts;
        lock (Live)
        {
            hosts = Live.ToArray();
            Live.Clear();
        }
        foreach (var host in hosts) host.Dispose();
    }
}
