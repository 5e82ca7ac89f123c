using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The rlgl calls made for every vertex, without the usual managed-to-native transition: they only
/// write into raylib's vertex buffer and never block or call back, and a busy frame makes ten thousand
/// of them. The ordinary bindings are used when the exports cannot be found.
/// </summary>
internal static unsafe class FastRlgl
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> ColorFn;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoordFn;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> VertexFn;

#pragma warning disable CA1810 // The exports are looked up once, and only if they exist.
    static FastRlgl()
#pragma warning restore CA1810
    {
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "rlColor4ub", out var c)
            && NativeLibrary.TryGetExport(lib, "rlTexCoord2f", out var t)
            && NativeLibrary.TryGetExport(lib, "rlVertex2f", out var v))
        {
            ColorFn = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)c;
            TexCoordFn = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)t;
            VertexFn = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (ColorFn != null)
        {
            ColorFn(r, g, b, a);
        }
        else
        {
            Rlgl.Color4ub(r, g, b, a);
        }
    }

    /// <summary>One vertex: its texture coordinate, then its position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Vertex(float u, float v, float x, float y)
    {
        if (VertexFn != null)
        {
            TexCoordFn(u, v);
            VertexFn(x, y);
        }
        else
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }
}
