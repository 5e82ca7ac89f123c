using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The game font's glyph texture made from the font file without the GPU: glyphs rasterised and packed as raylib
/// loads a font, premultiplied, and every mipmap level made here. Nothing in it needs the window, so a start without
/// the art cache makes it on a worker while the window opens.
/// </summary>
public static unsafe class FontBaker
{
    /// <summary>Space around each glyph on the page, as raylib loads a TTF font.</summary>
    public const int GlyphPadding = 4;

    /// <summary>The finished texture and glyphs of the font file at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static PackedAtlas.FontTexture? Bake(string path, int size, int[] codepoints)
    {
        if (!Pack(path, size, codepoints, out var glyphs, out var recs, out var atlas))
        {
            return null;
        }

        try
        {
            if (atlas.Data == null || recs == null || atlas.Width <= 0 || atlas.Height <= 0)
            {
                return null;
            }

            var shapes = Shapes(glyphs, recs, codepoints.Length, GlyphPadding, atlas.Width, atlas.Height);
            // White with alpha, premultiplied so that it blends like every other texture.
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&atlas);
            var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 4);
            var (levels, count) = Mipmaps.Chain(level0, atlas.Width, atlas.Height, 4, pairwise: true);
            return new PackedAtlas.FontTexture(new PackedAtlas.Page(atlas.Width, atlas.Height, levels, count), size, shapes);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            if (recs != null)
            {
                Raylib.MemFree(recs);
            }

            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>
    /// The font file's glyphs rasterised and packed onto one image, as raylib loads a font; false when the file cannot be
    /// read or holds no font. Otherwise the caller checks the image and frees all three.
    /// </summary>
    internal static bool Pack(string path, int size, int[] codepoints, out GlyphInfo* glyphs, out Rectangle* recs, out Image atlas)
    {
        glyphs = null;
        recs = null;
        atlas = default;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return false;
        }

        Rectangle* packed = null;
        atlas = Raylib.GenImageFontAtlas(glyphs, &packed, codepoints.Length, size, GlyphPadding, 0);
        recs = packed;
        return true;
    }

    /// <summary>Each of a font's glyphs as a box on its page of <paramref name="width"/> × <paramref name="height"/>, its padding included.</summary>
    internal static PackedAtlas.FontGlyph[] Shapes(GlyphInfo* glyphs, Rectangle* recs, int count, int pad, float width, float height)
    {
        var shapes = new List<PackedAtlas.FontGlyph>(count);
        for (var i = 0; i < count; i++)
        {
            var info = glyphs[i];
            var rec = recs[i];
            if (info.Value is < 0 or > char.MaxValue)
            {
                continue;
            }

            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            shapes.Add(new PackedAtlas.FontGlyph(
                (char)info.Value, advance, info.OffsetX - pad, info.OffsetY - pad, rec.Width + (2 * pad), rec.Height + (2 * pad),
                (rec.X - pad) / width, (rec.Y - pad) / height, (rec.X + rec.Width + pad) / width, (rec.Y + rec.Height + pad) / height));
        }

        return [.. shapes];
    }
}
