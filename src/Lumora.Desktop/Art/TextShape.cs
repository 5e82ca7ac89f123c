namespace Lumora.Desktop.Art;

/// <summary>Coverage of a line of text, one value per pixel, as a font rasteriser gave it.</summary>
public sealed record TextMask(int Width, int Height, float[] Alpha);

/// <summary>Turns a string into a coverage mask; the desktop uses the game's font, tests may have none.</summary>
public interface ITextMasker
{
    TextMask? Render(string text);
}

/// <summary>Text as a signed distance shape, so that text-art gets the same outlines and shadows as any shape.</summary>
public sealed class TextShape
{
    private const float Far = 1e10f;
    private readonly float[] field;

    public TextShape(TextMask mask)
    {
        Width = mask.Width;
        Height = mask.Height;
        var inside = new float[Width * Height];
        var outside = new float[Width * Height];
        for (var k = 0; k < inside.Length; k++)
        {
            var solid = mask.Alpha[k] >= 0.5f;
            inside[k] = solid ? 0f : Far;
            outside[k] = solid ? Far : 0f;
        }

        Transform(inside, Width, Height);
        Transform(outside, Width, Height);
        field = new float[Width * Height];
        for (var k = 0; k < field.Length; k++)
        {
            field[k] = mask.Alpha[k] >= 0.5f ? -(MathF.Sqrt(outside[k]) - 0.5f) : MathF.Sqrt(inside[k]) - 0.5f;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The text centred in a box, as large as fits.</summary>
    public Sdf Fit(float x, float y, float w, float h)
    {
        var k = MathF.Min(w / Width, h / Height);
        var ox = x + ((w - (Width * k)) / 2f);
        var oy = y + ((h - (Height * k)) / 2f);
        return (px, py) => At(((px - ox) / k) - 0.5f, ((py - oy) / k) - 0.5f) * k;
    }

    private float At(float u, float v)
    {
        var cu = Math.Clamp(u, 0f, Width - 1);
        var cv = Math.Clamp(v, 0f, Height - 1);
        var extra = MathF.Sqrt(((u - cu) * (u - cu)) + ((v - cv) * (v - cv)));
        var x0 = (int)cu;
        var y0 = (int)cv;
        var x1 = Math.Min(x0 + 1, Width - 1);
        var y1 = Math.Min(y0 + 1, Height - 1);
        var tx = cu - x0;
        var ty = cv - y0;
        var top = (field[(y0 * Width) + x0] * (1 - tx)) + (field[(y0 * Width) + x1] * tx);
        var bottom = (field[(y1 * Width) + x0] * (1 - tx)) + (field[(y1 * Width) + x1] * tx);
        return (top * (1 - ty)) + (bottom * ty) + extra;
    }

    // Exact squared Euclidean distance transform, one dimension at a time (Felzenszwalb and Huttenlocher).
    private static void Transform(float[] grid, int w, int h)
    {
        var n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                f[y] = grid[(y * w) + x];
            }

            OneDim(f, h, d, v, z);
            for (var y = 0; y < h; y++)
            {
                grid[(y * w) + x] = d[y];
            }
        }

        for (var y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, f, 0, w);
            OneDim(f, w, d, v, z);
            Array.Copy(d, 0, grid, y * w, w);
        }
    }

    private static void OneDim(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = ((f[q] + (q * q)) - (f[v[k]] + (v[k] * v[k]))) / ((2 * q) - (2 * v[k]));
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (q * q)) - (f[v[k]] + (v[k] * v[k]))) / ((2 * q) - (2 * v[k]));
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            d[q] = ((q - v[k]) * (q - v[k])) + f[v[k]];
        }
    }
}
