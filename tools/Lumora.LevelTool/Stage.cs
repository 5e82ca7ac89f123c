using Lumora.Platform;

namespace Lumora.LevelTool;

/// <summary>
/// One headless host kept for attempt after attempt on one thread. Each attempt resets it to what a new host
/// would be (saves, lives, offers, play counts, random source, scene, pools, timers), so an attempt plays exactly
/// as on a host of its own; the screen of the attempt before is gone once the next one opens.
/// </summary>
public sealed class Stage
{
    private GameHost? host;
    private HeadlessBackend? backend;

    /// <summary>Attempts this stage has opened on a host it kept.</summary>
    public int Reused { get; private set; }

    /// <summary>The host for the next attempt, as <see cref="HeadlessRun.Create"/> would make it with this seed.</summary>
    public (GameHost Host, HeadlessBackend Backend) Next(ResourceStore resources, int seed)
    {
        if (host == null || backend == null || host.Resources != resources)
        {
            (host, backend) = HeadlessRun.Create(resources, new MemoryPrefsStore(), seed);
            return (host, backend);
        }

        HeadlessRun.Reset(host, new MemoryPrefsStore(), seed);
        Reused++;
        return (host, backend);
    }
}
