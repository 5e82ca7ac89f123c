using Lumora.Desktop.Art;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// A larger copy of the game's font that text-art is painted from. Only a start that paints needs it, and only
/// while it paints. It is made as raylib loads a font but without the texture, which text-art never draws from, so it
/// needs no window and is loaded on a worker.
/// </summary>
public sealed unsafe class TextArtFont : ITextMasker, IDisposable
{
    private const int Size = 160;
    private readonly Lock maskLock = new();
    private Font? font;

    private TextArtFont(Font font) => this.font = font;

    /// <summary>The font file's copy, or null when the file is missing or cannot be read (text-art then falls back to plain art).</summary>
    public static TextArtFont? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var codepoints = Enumerable.Range(32, 95).ToArray();
        if (!FontBaker.Pack(path, Size, codepoints, out var glyphs, out var recs, out var atlas))
        {
            return null;
        }

        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        // Each glyph's picture cut from the packed page, as raylib keeps them for drawing text into images.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.UnloadImage(atlas);
        return new TextArtFont(new Font
        {
            BaseSize = Size,
            GlyphCount = codepoints.Length,
            GlyphPadding = FontBaker.GlyphPadding,
            Recs = recs,
            Glyphs = glyphs,
            // Once the window is open raylib measures text only in fonts that have a texture; this one is drawn into
            // images alone, so it names one that is never drawn from nor unloaded.
            Texture = new Texture2D { Id = uint.MaxValue },
        });
    }

    /// <summary>A coverage mask of a word.</summary>
    public TextMask? Render(string text)
    {
        // Pictures are painted on every core, but raylib's text drawing keeps shared state: one word at a time.
        lock (maskLock)
        {
            return font is { } f ? RenderMask(f, text) : null;
        }
    }

    public void Dispose()
    {
        lock (maskLock)
        {
            if (font is { } f)
            {
                // No texture to unload: only the glyphs and their boxes.
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
                font = null;
            }
        }
    }

    private static TextMask? RenderMask(Font f, string text)
    {
        var img = Raylib.ImageTextEx(f, text, f.BaseSize, 2f, Raylib_cs.Color.White);
        if (img.Width <= 0 || img.Height <= 0)
        {
            Raylib.UnloadImage(img);
            return null;
        }

        var colors = Raylib.LoadImageColors(img);
        var alpha = new float[img.Width * img.Height];
        for (var k = 0; k < alpha.Length; k++)
        {
            alpha[k] = colors[k].A / 255f;
        }

        var mask = new TextMask(img.Width, img.Height, alpha);
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        return mask;
    }
}
