using System.Runtime.CompilerServices;

namespace Lumora.Desktop.Rendering;

/// <summary>Mipmap levels made on the CPU: the driver's own mipmap pass is slow in software and needs the window's thread.</summary>
public static class Mipmaps
{
    /// <summary>
    /// <paramref name="level0"/> (<paramref name="channels"/> bytes a texel) followed by its smaller levels down to one
    /// texel, and how many levels there are. Each texel is the rounded mean of the four under it, or with
    /// <paramref name="pairwise"/> the rounded mean of each row's pair and then of the two: the filter of Mesa's software
    /// driver, texel for texel, so that what is made here is what that driver made before.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (byte[] Levels, int Count) Chain(ReadOnlySpan<byte> level0, int width, int height, int channels, bool pairwise)
    {
        var total = 0;
        var count = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            count++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var levels = new byte[total];
        level0[..(width * height * channels)].CopyTo(levels);
        int from = 0, pw = width, ph = height, to = width * height * channels;
        while (pw > 1 || ph > 1)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            var row = pw * channels;
            for (var y = 0; y < h; y++)
            {
                var r0 = from + (Math.Min(ph - 1, 2 * y) * row);
                var r1 = from + (Math.Min(ph - 1, (2 * y) + 1) * row);
                var o = to + (y * w * channels);
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(pw - 1, 2 * x) * channels;
                    var x1 = Math.Min(pw - 1, (2 * x) + 1) * channels;
                    for (var c = 0; c < channels; c++)
                    {
                        int a = levels[r0 + x0 + c], b = levels[r0 + x1 + c], d = levels[r1 + x0 + c], e = levels[r1 + x1 + c];
                        levels[o + (x * channels) + c] = (byte)(pairwise ? (((a + b + 1) >> 1) + ((d + e + 1) >> 1) + 1) >> 1 : (a + b + d + e + 2) >> 2);
                    }
                }
            }

            from = to;
            to += w * h * channels;
            pw = w;
            ph = h;
        }

        return (levels, count);
    }
}
