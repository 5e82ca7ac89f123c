using System.Runtime.CompilerServices;
using Lumora.Platform;

namespace Lumora.Desktop.Art;

/// <summary>A signed distance in pixels from a shape's edge: negative inside. Pixel centres are at (i + 0.5, j + 0.5), y down.</summary>
public delegate float Sdf(float x, float y);

/// <summary>The straight colour of a shape at a point, given the point's signed distance from the edge.</summary>
public delegate Color Paint(float x, float y, float d);

/// <summary>
/// A picture being painted on the CPU, stored premultiplied so that the GPU can blend it without dark
/// fringes. Shapes are signed distance functions, so every edge comes out anti-aliased.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Data = new float[Width * Height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA, row by row from the top.</summary>
    public float[] Data { get; }

    public float Cx => Width / 2f;

    public float Cy => Height / 2f;

    /// <summary>The smaller side, the unit most painters scale by.</summary>
    public float Unit => Math.Min(Width, Height);

    public void Fill(Sdf shape, Color color, float soft = 1f) => Fill(shape, (_, _, _) => color, soft);

    /// <summary>Paints a shape over what is there; <paramref name="soft"/> is the width of its edge in pixels.</summary>
    public void Fill(Sdf shape, Paint paint, float soft = 1f) => Fill(shape, paint, soft, 0, 0, Width, Height);

    /// <summary>As <see cref="Fill(Sdf, Paint, float)"/>, looking only at pixels inside the box (the shape lies within it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Sdf shape, Paint paint, float soft, float x0, float y0, float x1, float y1)
    {
        soft = MathF.Max(soft, 0.01f);
        // A pixel is touched only where the distance is below half the edge's width; the shape's own box of that
        // (with room for rounding) leaves out pixels that would come out untouched anyway.
        var reach = ShapeBox.Of(shape, soft / 2f).Grow(2f);
        var i0 = ToPixel(MathF.Floor(MathF.Max(x0, reach.X0)), Width);
        var i1 = ToPixel(MathF.Ceiling(MathF.Min(x1, reach.X1)), Width);
        var j0 = ToPixel(MathF.Floor(MathF.Max(y0, reach.Y0)), Height);
        var j1 = ToPixel(MathF.Ceiling(MathF.Min(y1, reach.Y1)), Height);
        if (i1 <= i0 || j1 <= j0)
        {
            return;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int j)
        {
            var y = j + 0.5f;
            var row = j * Width * 4;
            for (var i = i0; i < i1; i++)
            {
                var x = i + 0.5f;
                var d = shape(x, y);
                var cov = Coverage(d, soft);
                if (cov <= 0f)
                {
                    continue;
                }

                Blend(row + (i * 4), paint(x, y, d), cov);
            }
        }

        // Large pictures (backgrounds) are painted a band of rows per core.
        if ((long)(i1 - i0) * (j1 - j0) > 60_000)
        {
            Parallel.For(j0, j1, Row);
        }
        else
        {
            for (var j = j0; j < j1; j++)
            {
                Row(j);
            }
        }
    }

    /// <summary>Multiplies the alpha of everything painted so far by a shape's coverage (cuts a hole outside it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mask(Sdf shape, float soft = 1f)
    {
        for (var j = 0; j < Height; j++)
        {
            for (var i = 0; i < Width; i++)
            {
                var cov = Coverage(shape(i + 0.5f, j + 0.5f), soft);
                var k = ((j * Width) + i) * 4;
                Data[k] *= cov;
                Data[k + 1] *= cov;
                Data[k + 2] *= cov;
                Data[k + 3] *= cov;
            }
        }
    }

    /// <summary>Paints another picture over this one, scaled to fill it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(PixelImage other, float x, float y, float w, float h, float alpha = 1f)
    {
        for (var j = 0; j < Height; j++)
        {
            for (var i = 0; i < Width; i++)
            {
                var u = (i + 0.5f - x) / w * other.Width;
                var v = (j + 0.5f - y) / h * other.Height;
                if (u < 0 || v < 0 || u >= other.Width || v >= other.Height)
                {
                    continue;
                }

                other.Sample(u, v, out var r, out var g, out var b, out var a);
                var k = ((j * Width) + i) * 4;
                var inv = 1f - (a * alpha);
                Data[k] = (r * alpha) + (Data[k] * inv);
                Data[k + 1] = (g * alpha) + (Data[k + 1] * inv);
                Data[k + 2] = (b * alpha) + (Data[k + 2] * inv);
                Data[k + 3] = (a * alpha) + (Data[k + 3] * inv);
            }
        }
    }

    /// <summary>Bilinear sample of premultiplied channels at pixel coordinates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sample(float u, float v, out float r, out float g, out float b, out float a)
    {
        var fx = u - 0.5f;
        var fy = v - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        r = g = b = a = 0f;
        for (var n = 0; n < 4; n++)
        {
            var xi = Math.Clamp(x0 + (n & 1), 0, Width - 1);
            var yi = Math.Clamp(y0 + (n >> 1), 0, Height - 1);
            var w = ((n & 1) == 1 ? tx : 1f - tx) * ((n >> 1) == 1 ? ty : 1f - ty);
            var k = ((yi * Width) + xi) * 4;
            r += Data[k] * w;
            g += Data[k + 1] * w;
            b += Data[k + 2] * w;
            a += Data[k + 3] * w;
        }
    }

    public float AlphaAt(int x, int y) => Data[(((y * Width) + x) * 4) + 3];

    /// <summary>Premultiplied bytes, RGBA, for a texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToBytes()
    {
        var bytes = new byte[Data.Length];
        for (var k = 0; k < Data.Length; k++)
        {
            bytes[k] = (byte)Math.Clamp((int)((Data[k] * 255f) + 0.5f), 0, 255);
        }

        return bytes;
    }

    /// <summary>Whether every pixel is (all but) fully covered, so it can be drawn without blending.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsOpaque()
    {
        for (var k = 3; k < Data.Length; k += 4)
        {
            if (Data[k] < 0.999f)
            {
                return false;
            }
        }

        return true;
    }

    private static int ToPixel(float edge, int size) => (int)Math.Clamp(edge, 0f, size);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Coverage(float d, float soft)
    {
        if (soft <= 1f)
        {
            return Math.Clamp(0.5f - (d / soft), 0f, 1f);
        }

        var t = Math.Clamp(0.5f - (d / soft), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int k, Color c, float cov)
    {
        var a = Math.Clamp(c.A, 0f, 1f) * cov;
        var inv = 1f - a;
        Data[k] = (c.R * a) + (Data[k] * inv);
        Data[k + 1] = (c.G * a) + (Data[k + 1] * inv);
        Data[k + 2] = (c.B * a) + (Data[k + 2] * inv);
        Data[k + 3] = a + (Data[k + 3] * inv);
    }
}
