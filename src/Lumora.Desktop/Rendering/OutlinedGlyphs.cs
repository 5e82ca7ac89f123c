using System.Runtime.CompilerServices;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Each glyph's outline composed once into a page of its own: the glyph stamped at eight points around it, as outlined
/// text is drawn, so that the outline costs one quad a glyph instead of eight.
/// </summary>
public static class OutlinedGlyphs
{
    /// <summary>How far the outline stands out around a glyph, as a share of the font size (and so of the base size, in texels).</summary>
    public const float Reach = 0.06f;

    /// <summary>The eight points the outline stamps the glyph at, <paramref name="reach"/> away.</summary>
    public static float Offset(int n, float reach, bool y) => (y ? MathF.Sin(n * MathF.PI / 4f) : MathF.Cos(n * MathF.PI / 4f)) * reach;

    /// <summary>
    /// The outline page of <paramref name="alpha"/> (one byte a texel, <paramref name="width"/> across) and each glyph's box
    /// on it: a glyph's own box grown by the reach and a texel for the filter on every side.
    /// </summary>
    public static (byte[] Alpha, int Width, int Height, PackedAtlas.FontGlyph[] Glyphs) Build(
        byte[] alpha, int width, int height, IReadOnlyList<PackedAtlas.FontGlyph> shapes, float reach)
    {
        var pad = (int)MathF.Ceiling(reach) + 2;
        var boxes = new (int X, int Y, int W, int H, int Sx, int Sy)[shapes.Count];
        // Shelves, widest page a power of two that keeps it near square.
        var area = 0;
        for (var i = 0; i < shapes.Count; i++)
        {
            var (sx, sy, sw, sh) = Box(shapes[i], width, height);
            boxes[i] = (0, 0, sw + (2 * pad), sh + (2 * pad), sx, sy);
            area += boxes[i].W * boxes[i].H;
        }

        var pageW = 256;
        while (pageW * pageW < area * 1.3f)
        {
            pageW *= 2;
        }

        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < boxes.Length; i++)
        {
            if (x + boxes[i].W > pageW)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            boxes[i].X = x;
            boxes[i].Y = y;
            x += boxes[i].W;
            shelf = Math.Max(shelf, boxes[i].H);
        }

        var pageH = 1;
        while (pageH < y + shelf)
        {
            pageH *= 2;
        }

        var page = new byte[pageW * pageH];
        var source = alpha;
        Parallel.For(0, boxes.Length, i => Stamp(source, width, height, page, pageW, boxes[i], pad, reach));

        var glyphs = new PackedAtlas.FontGlyph[shapes.Count];
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var b = boxes[i];
            // The box is cut to whole texels; the glyph's own width in base-size units is kept, grown by the pad.
            var kx = s.Width / (Box(s, width, height).W);
            var ky = s.Height / (Box(s, width, height).H);
            glyphs[i] = new PackedAtlas.FontGlyph(
                s.Value, s.Advance, s.OffsetX - (pad * kx), s.OffsetY - (pad * ky), s.Width + (2 * pad * kx), s.Height + (2 * pad * ky),
                (float)b.X / pageW, (float)b.Y / pageH, (float)(b.X + b.W) / pageW, (float)(b.Y + b.H) / pageH);
        }

        return (page, pageW, pageH, glyphs);
    }

    private static (int X, int Y, int W, int H) Box(in PackedAtlas.FontGlyph g, int width, int height)
    {
        var x0 = (int)MathF.Round(g.U0 * width);
        var y0 = (int)MathF.Round(g.V0 * height);
        var x1 = (int)MathF.Round(g.U1 * width);
        var y1 = (int)MathF.Round(g.V1 * height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // Runs once at start-up, before the first frame: compiled fully at once rather than first in slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stamp(byte[] source, int width, int height, byte[] page, int pageW, (int X, int Y, int W, int H, int Sx, int Sy) b, int pad, float reach)
    {
        // A stamp's sample point is the texel's centre less its offset, so its whole-texel step and bilinear weights
        // are the same for every texel.
        Span<float> dx = stackalloc float[8];
        Span<float> dy = stackalloc float[8];
        Span<int> ix = stackalloc int[8];
        Span<int> iy = stackalloc int[8];
        Span<float> fx = stackalloc float[8];
        Span<float> fy = stackalloc float[8];
        for (var n = 0; n < 8; n++)
        {
            dx[n] = Offset(n, reach, false);
            dy[n] = Offset(n, reach, true);
            ix[n] = (int)MathF.Floor(-dx[n]);
            iy[n] = (int)MathF.Floor(-dy[n]);
            fx[n] = -dx[n] - ix[n];
            fy[n] = -dy[n] - iy[n];
        }

        var sw = b.W - (2 * pad);
        var sh = b.H - (2 * pad);
        for (var j = 0; j < b.H; j++)
        {
            for (var i = 0; i < b.W; i++)
            {
                var clear = 1f;
                for (var n = 0; n < 8; n++)
                {
                    // Where the stamp's quad is not, it adds nothing.
                    var x = i - pad + 0.5f - dx[n];
                    var y = j - pad + 0.5f - dy[n];
                    if (x < 0f || y < 0f || x > sw || y > sh)
                    {
                        continue;
                    }

                    var i0 = b.Sx + i - pad + ix[n];
                    var j0 = b.Sy + j - pad + iy[n];
                    var top = (At(source, width, height, i0, j0) * (1f - fx[n])) + (At(source, width, height, i0 + 1, j0) * fx[n]);
                    var bottom = (At(source, width, height, i0, j0 + 1) * (1f - fx[n])) + (At(source, width, height, i0 + 1, j0 + 1) * fx[n]);
                    clear *= 1f - (((top * (1f - fy[n])) + (bottom * fy[n])) / 255f);
                }

                page[((b.Y + j) * pageW) + b.X + i] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }
    }

    /// <summary><paramref name="level0"/> followed by its smaller levels down to one texel, each the mean of four, and how many levels there are.</summary>
    public static (byte[] Levels, int Count) MipChain(byte[] level0, int width, int height) => Mipmaps.Chain(level0, width, height, 1, pairwise: false);

    private static float At(byte[] source, int width, int height, int i, int j) =>
        i < 0 || j < 0 || i >= width || j >= height ? 0f : source[(j * width) + i];
}
