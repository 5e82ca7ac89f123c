using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// raylib cannot recover when its window library finds no display (it crashes on the first drawing
/// call), so on Linux the X display is tried first and a clear message given when there is none.
/// </summary>
internal static unsafe class DisplayCheck
{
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

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            // Without Xlib to ask, leave it to raylib.
            return true;
        }

        var handle = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (handle == 0)
        {
            reason = $"The display {display} cannot be opened. On a machine without a screen, run under xvfb-run -a.";
            return false;
        }

        _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(handle);
        return true;
    }
}
