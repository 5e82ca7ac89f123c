using System.Globalization;

namespace Lumora.Desktop;

/// <summary>
/// raylib cannot recover when its window library finds no display (it crashes a moment later), so on
/// Linux the X display is looked for first and a clear message given when there is none. It is only
/// looked for, never connected to: when the game is a virtual screen's only client, a probe connection
/// that opens and closes makes the server reset and drop the window library's connection that follows.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The flag of a socket that accepts connections, in the table's Flags column.</summary>
    private const int AcceptingConnections = 0x10000;
    private const string SocketDirectory = "/tmp/.X11-unix/X";

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "There is no display to open the window on (DISPLAY is not set). On a machine without a screen, run under xvfb-run -a.";
            return false;
        }

        if (LocalDisplayNumber(display) is not { } number)
        {
            // A display over the network cannot be looked at without connecting; leave it to raylib.
            return true;
        }

        var socket = SocketDirectory + number.ToString(CultureInfo.InvariantCulture);
        if (!IsListening(socket, ReadUnixSockets()))
        {
            reason = $"The display {display} cannot be opened (no X server listens at {socket}). On a machine without a screen, run under xvfb-run -a.";
            return false;
        }

        return true;
    }

    /// <summary>The display number of a display on this machine (":1", ":1.0", "unix:1"), or null for any other form.</summary>
    internal static int? LocalDisplayNumber(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        var host = display[..colon];
        if (host.Length > 0 && host != "unix")
        {
            return null;
        }

        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var digits = dot < 0 ? rest : rest[..dot];
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>
    /// Whether a server listens on the socket path or its abstract twin, from the kernel's table of
    /// Unix sockets (/proc/net/unix, read as text as it stands). Without the table, the socket file is the answer.
    /// </summary>
    internal static bool IsListening(string socket, string? unixTable)
    {
        if (unixTable == null)
        {
            return File.Exists(socket);
        }

        foreach (var line in unixTable.Split('\n'))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Num RefCount Protocol Flags Type St Inode Path
            if (fields.Length < 8 || (fields[7] != socket && fields[7] != "@" + socket))
            {
                continue;
            }

            if (int.TryParse(fields[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var flags) && (flags & AcceptingConnections) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static string? ReadUnixSockets()
    {
        try
        {
            return File.ReadAllText("/proc/net/unix");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
