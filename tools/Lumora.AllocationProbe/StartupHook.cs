using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>
/// Loaded into a program through DOTNET_STARTUP_HOOKS: every half second it appends the process's age, the bytes
/// it has allocated on every thread and its collections so far to the file named by LUMORA_ALLOCATION_LOG, so a
/// script can read what a stretch of play allocated in the real window without the game knowing.
/// </summary>
[SuppressMessage("Design", "CA1050", Justification = "The runtime looks for a start-up hook by this name outside any namespace.")]
internal static class StartupHook
{
    public static void Initialize()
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
