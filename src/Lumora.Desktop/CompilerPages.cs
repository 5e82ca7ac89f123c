using System.Globalization;
using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// Lets go of the resident code of the GL driver's shader compiler (LLVM, which a software or AMD driver runs when
/// a screen first draws something new): 40-55 MB that steady drawing never touches again. Only pages that are the
/// library file's own (never written, so no private copy exists) are let go: the kernel maps them again from the
/// file the next time a shader is compiled.
/// </summary>
internal static partial class CompilerPages
{
    private const int DontNeed = 4;

    /// <summary>Returns the bytes of address space advised (0 where there is no such library or no /proc).</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        List<(nint Start, nuint Length)> ranges;
        try
        {
            ranges = Ranges(File.ReadLines("/proc/self/smaps"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        long total = 0;
        foreach (var (start, length) in ranges)
        {
            if (Madvise(start, length, DontNeed) == 0)
            {
                total += (long)length;
            }
        }

        return total;
    }

    /// <summary>The ranges of <paramref name="smaps"/> (a process's /proc smaps) that may be let go.</summary>
    internal static List<(nint Start, nuint Length)> Ranges(IEnumerable<string> smaps)
    {
        var ranges = new List<(nint Start, nuint Length)>();
        (nint Start, nuint Length)? candidate = null;
        foreach (var line in smaps)
        {
            // A field reads "Name: value"; a mapping's line starts with its range, and its only colon comes later.
            var colon = line.IndexOf(':');
            if (colon < 0 || colon > line.IndexOf(' '))
            {
                candidate = Header(line);
            }
            else if (candidate is { } c && line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                // A page the process wrote (relocations) would be lost, not read again: such ranges stay.
                if (long.TryParse(line.AsSpan(10).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kb) && kb == 0)
                {
                    ranges.Add(c);
                }

                candidate = null;
            }
        }

        return ranges;
    }

    /// <summary>The range of a mapping line when it maps the compiler library, privately and never writable; else null.</summary>
    private static (nint Start, nuint Length)? Header(string line)
    {
        // "7f12a000-7f12b000 r-xp 00000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
        var dash = line.IndexOf('-');
        var space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash || line.Length < space + 5 || !line.Contains("/libLLVM", StringComparison.Ordinal))
        {
            return null;
        }

        var perms = line.AsSpan(space + 1, 4);
        if (perms[0] != 'r' || perms[1] == 'w' || perms[3] != 'p'
            || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
            || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
            || end <= start)
        {
            return null;
        }

        return ((nint)start, (nuint)(end - start));
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);
}
