/*
 * Decodes a PNG file into four bytes per pixel so that tests can look at single pixels. Read walks
 * the chunks, takes size and format from IHDR, joins the IDAT data and inflates it, then passes
 * the rows to Unfilter. Unfilter undoes the prediction of each row and widens RGB to RGBA, so Rgba
 * has one layout for both kinds of source.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumora.Tests.Desktop;

/// <summary>Just enough of PNG to read a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Rows follow each other from the top, four bytes a pixel: in a picture 10 wide, (3, 2)
        // starts at byte 92.
        var k = ((y * Width) + x) * 4;
        return (Rgba[k], Rgba[k + 1], Rgba[k + 2]);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // In IHDR, byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA)
                // and byte 12 the interlace method.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                {
                    throw new InvalidDataException("Only 8-bit RGB or RGBA PNG without interlacing is read here.");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are slices of one zlib stream, so they are joined before
                // anything is inflated.
                idat.Write(data);
            }

            // Length, type and checksum take four bytes each beside the data: a 13-byte IHDR moves
            // pos from 8 to 33.
            pos += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row is preceded by one byte naming its filter, hence the stride + 1.
            var filter = raw[y * (stride + 1)];
            var src = (y * (stride + 1)) + 1;
            for (var x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above-left are read from pixels already
                // decoded, so rows and bytes must be handled in this order. Outside the picture
                // they count as 0.
                int a = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                var p = a + b - c;
                // Filter 4 takes the neighbour nearest to a + b - c: for a = 10, b = 20, c = 12
                // the sum is 18, the distances are 8, 2 and 6, and b is chosen.
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                    _ => 0,
                };
                pixels[(y * stride) + x] = (byte)(raw[src + x] + predictor);
            }
        }

        if (channels == 4)
        {
            return pixels;
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[(i * 4) + 1] = pixels[(i * 3) + 1];
            rgba[(i * 4) + 2] = pixels[(i * 3) + 2];
            rgba[(i * 4) + 3] = 255;
        }

        return rgba;
    }
}
