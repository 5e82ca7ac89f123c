using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Copies one framebuffer into another with the driver's blit, which a software rasteriser does as a plain copy
/// of rows rather than shading a screen-sized quad. raylib's GL loader keeps the entry points in exported pointers.
/// </summary>
internal static unsafe class FramebufferCopy
{
    private const int Framebuffer = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    // Resolved once per process from the loaded GL library; the same for every host.
    private static readonly delegate* unmanaged[Cdecl]<int, uint, void> Bind = (delegate* unmanaged[Cdecl]<int, uint, void>)Resolve("glad_glBindFramebuffer");
    private static readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> Blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)Resolve("glad_glBlitFramebuffer");

    public static bool Available => Bind != null && Blit != null;

    /// <summary>
    /// The whole of <paramref name="from"/> onto <paramref name="to"/> (0: the window), pixel for pixel; raylib lays
    /// rows out alike in both, so the copy is straight.
    /// </summary>
    public static void Copy(uint from, uint to, int width, int height)
    {
        Bind(ReadFramebuffer, from);
        Bind(DrawFramebuffer, to);
        Blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Bind(Framebuffer, to);
    }

    private static nint Resolve(string name)
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, name, out var slot))
        {
            return 0;
        }

        return *(nint*)slot;
    }
}
