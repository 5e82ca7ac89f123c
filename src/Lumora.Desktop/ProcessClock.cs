using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// How long the process has run. On Linux it is read from the kernel's own figures, as the process class reads them:
/// that class and its assemblies would otherwise be loaded into every start for one log line (about 0.7 MB resident).
/// </summary>
internal static partial class ProcessClock
{
    /// <summary>sysconf's _SC_CLK_TCK: the unit of the start time in /proc/self/stat.</summary>
    private const int ClockTicksName = 2;

    public static TimeSpan SinceStart()
    {
        if (OperatingSystem.IsLinux() && FromProc() is { } since)
        {
            return since;
        }

        return DateTime.Now - Process.GetCurrentProcess().StartTime;
    }

    private static TimeSpan? FromProc()
    {
        try
        {
            // The start time is the 22nd field, in clock ticks after boot; the name (2nd) is in brackets and may hold spaces.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var started = long.Parse(fields[22 - 3], CultureInfo.InvariantCulture);
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            var ticks = Sysconf(ClockTicksName);
            return ticks > 0 ? TimeSpan.FromSeconds(uptime - ((double)started / ticks)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
            or IndexOutOfRangeException or ArgumentOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long Sysconf(int name);
}
