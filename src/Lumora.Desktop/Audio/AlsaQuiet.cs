using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Audio;

/// <summary>
/// On Linux, ALSA prints a dozen lines to stderr when a machine has no sound card. The game reports
/// the missing device in its own single line, so ALSA's error printer is replaced by a silent one.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
            setHandler(&Ignore);
        }
    }

    // ALSA's handler takes printf-style arguments after these; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt)
    {
    }
}
