using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>
/// Loaded into a program through DOTNET_STARTUP_HOOKS, or compiled into a native one (Probe.targets): every half
/// second it appends the process's age, the bytes it has allocated on every thread and its collections so far to the
/// file named by LUMORA_ALLOCATION_LOG, so a script can read what a stretch of play allocated in the real window
/// without the game knowing.
/// </summary>
[SuppressMessage("Design", "CA1050", Justification = "The runtime looks for a start-up hook by this name outside any namespace.")]
internal static class StartupHook
{
    /// <summary>What the runtime calls for a start-up hook; the module's initializer has started the probe by then.</summary>
    public static void Initialize()
    {
    }

    // Runs when the module is first used (a start-up hook's call) and, in a native program, at its start.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "A native program has no start-up hooks: this is how the probe starts there.")]
    internal static void Start()
    {
        var path = Environment.GetEnvironmentVariable("LUMORA_ALLOCATION_LOG");
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        var thread = new Thread(() => Sample(path)) { IsBackground = true, Name = "allocation probe" };
        thread.Start();
    }

    private static void Sample(string path)
    {
        using var log = new StreamWriter(path) { AutoFlush = true };
        var age = Stopwatch.StartNew();
        // Written through a buffer on the stack: the probe must not add to what it counts.
        Span<char> line = stackalloc char[128];
        while (true)
        {
            if (line.TryWrite(
                CultureInfo.InvariantCulture,
                $"{age.Elapsed.TotalSeconds:F2} {GC.GetTotalAllocatedBytes(precise: true)} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)}\n",
                out var written))
            {
                log.Write(line[..written]);
            }

            Thread.Sleep(500);
        }
    }
}
