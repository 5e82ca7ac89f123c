using Lumora.Desktop.Art;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// A larger copy of the game's font that text-art is painted from. Only a start that paints needs it, and only
/// while it paints; it uploads a texture, so it is loaded on the window's thread.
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
        var f = Raylib.LoadFontEx(path, Size, codepoints, codepoints.Length);
        if (f.GlyphCount <= 0)
        {
            Raylib.UnloadFont(f);
            return null;
        }

        return new TextArtFont(f);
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
                Raylib.UnloadFont(f);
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
