using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Lets a one-channel texture read as that channel in all four, so a picture whose colour equals its alpha (the
/// premultiplied white glyphs) takes a quarter of the memory and samples the same. raylib's GL loader keeps the
/// driver's entry points in exported pointers.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int Red = 0x1903;

    /// <summary>Whether the driver takes a swizzle; without it such pictures go up as RGBA.</summary>
    public static bool Available => Parameter() != null;

    /// <summary>Every channel of <paramref name="tex"/> (a one-channel texture) reads its red.</summary>
    public static void RedEverywhere(Texture2D tex)
    {
        var set = Parameter();
        if (set == null)
        {
            return;
        }

        var mask = stackalloc int[] { Red, Red, Red, Red };
        Rlgl.EnableTexture(tex.Id);
        set(Texture2D, SwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged[Cdecl]<int, int, int*, void> Parameter()
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out var slot))
        {
            return null;
        }

        return (delegate* unmanaged[Cdecl]<int, int, int*, void>)*(nint*)slot;
    }
}
