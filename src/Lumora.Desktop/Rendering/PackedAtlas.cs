namespace Lumora.Desktop.Rendering;

/// <summary>Pictures packed onto pages of premultiplied RGBA bytes, and where each one lies: what the art cache keeps.</summary>
public sealed class PackedAtlas
{
    public List<Page> Pages { get; } = new();

    public List<Entry> Entries { get; } = new();

    /// <summary>Where the pages can be read again once these bytes are let go (the art cache's file), if anywhere.</summary>
    public IPageSource? Source { get; set; }

    /// <summary>The font's finished glyph texture and where each glyph lies on it.</summary>
    public FontTexture? Font { get; set; }

    /// <summary>A page of <paramref name="Width"/> × <paramref name="Height"/> pixels, four bytes each, row by row from the top (then each smaller mipmap level).</summary>
    public readonly record struct Page(int Width, int Height, ReadOnlyMemory<byte> Pixels, int Mipmaps = 1)
    {
        /// <summary>The bytes of all of a page's levels.</summary>
        public static long Size(int width, int height, int mipmaps)
        {
            long total = 0;
            for (var level = 0; level < mipmaps; level++)
            {
                total += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
            }

            return total;
        }
    }

    /// <summary>
    /// A picture's box on its page, in pixels, and the part of the box worth drawing (from the box's corner): every
    /// texel outside it is fully transparent and so far from a visible one that no filtered sample reaches across.
    /// A visible part of no width is a picture with nothing to show.
    /// </summary>
    public readonly record struct Entry(string Name, int Page, int X, int Y, int Width, int Height, bool Opaque, int VisibleX, int VisibleY, int VisibleWidth, int VisibleHeight)
    {
        /// <summary>A box drawn whole.</summary>
        public static Entry Whole(string name, int page, int x, int y, int width, int height, bool opaque) => new(name, page, x, y, width, height, opaque, 0, 0, width, height);

        public bool VisibleInside => VisibleX >= 0 && VisibleY >= 0 && VisibleWidth >= 0 && VisibleHeight >= 0
            && VisibleX + VisibleWidth <= Width && VisibleY + VisibleHeight <= Height;
    }

    /// <summary>
    /// A font made ready to draw: its glyph texture (the mipmap levels one after another), the size it was made at
    /// and each character's glyph, so that a start with the cache reads no font file.
    /// </summary>
    public sealed record FontTexture(Page Page, float BaseSize, IReadOnlyList<FontGlyph> Glyphs);

    /// <summary>A character's glyph: its advance, its box against the pen in pixels at the base size, and its texture coordinates.</summary>
    public readonly record struct FontGlyph(char Value, float Advance, float OffsetX, float OffsetY, float Width, float Height, float U0, float V0, float U1, float V1);
}
