using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Reads every mipmap level of a texture back from the driver, so that the art cache can keep the levels the
/// driver made and a later start need not make them again. raylib reads back only the first level; its GL
/// loader keeps the driver's entry points in exported pointers.
/// </summary>
internal static unsafe class GlReadback
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    public static PackedAtlas.Page? MipChain(Texture2D tex)
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "glad_glGetTexImage", out var getSlot)
            || !NativeLibrary.TryGetExport(lib, "glad_glPixelStorei", out var storeSlot)
            || tex.Format != PixelFormat.UncompressedR8G8B8A8 || tex.Mipmaps < 1)
        {
            return null;
        }

        var getTexImage = (delegate* unmanaged[Cdecl]<int, int, int, int, void*, void>)*(nint*)getSlot;
        var pixelStore = (delegate* unmanaged[Cdecl]<int, int, void>)*(nint*)storeSlot;
        if (getTexImage == null || pixelStore == null)
        {
            return null;
        }

        var bytes = new byte[PackedAtlas.Page.Size(tex.Width, tex.Height, tex.Mipmaps)];
        Rlgl.EnableTexture(tex.Id);
        pixelStore(PackAlignment, 1);
        fixed (byte* p = bytes)
        {
            long offset = 0;
            for (var level = 0; level < tex.Mipmaps; level++)
            {
                getTexImage(Texture2D, level, Rgba, UnsignedByte, p + offset);
                offset += PackedAtlas.Page.Size(Math.Max(1, tex.Width >> level), Math.Max(1, tex.Height >> level), 1);
            }
        }

        Rlgl.DisableTexture();
        return new PackedAtlas.Page(tex.Width, tex.Height, bytes, tex.Mipmaps);
    }
}
