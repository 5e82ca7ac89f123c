using Lumora.Desktop.Art;
using Lumora.Platform;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>The game's one TTF font, loaded large with mipmaps so that text stays crisp at every size.</summary>
public sealed unsafe class GameFont : IGlyphSource, ITextMasker, IDisposable
{
    public const string FontFile = "Assets/Fonts/Comfortaa-Bold.ttf";

    /// <summary>
    /// The few non-ASCII characters the game's drawn texts use, and the currency signs and no-break space a store's
    /// local prices come with.
    /// </summary>
    private const string Extra = "…×–—’‘“”•é\u00a0¢£¥€₹₩₽₺₴₫₱";
    private readonly Dictionary<char, Glyph> glyphs = new();
    private readonly Font font;
    private readonly bool owned;
    private readonly Lock maskLock = new();
    private Font? maskFont;

    private GameFont(Font font, bool owned, float baseSize)
    {
        this.font = font;
        this.owned = owned;
        BaseSize = baseSize;
    }

    public float BaseSize { get; }

    public string Source { get; private set; } = "";

    /// <summary>The font file next to the program.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, FontFile);

    /// <summary>
    /// The finished glyph texture with its mipmaps, as the art cache keeps it: given to <see cref="Load"/> from the
    /// cache, or read back after a start that made it (null when it could not be read back).
    /// </summary>
    public PackedAtlas.Page? Texture { get; private set; }

    /// <summary>
    /// Loads the font next to the program; without it, raylib's built-in font is used and the reason logged.
    /// <paramref name="cached"/> is the finished glyph texture from an earlier start, used when it fits.
    /// </summary>
    public static GameFont Load(RaylibSink sink, PackedAtlas.Page? cached = null, int size = 96)
    {
        var path = FilePath;
        var codepoints = Enumerable.Range(32, 95).Concat(Extra.Select(c => (int)c)).ToArray();
        GameFont result;
        if (File.Exists(path))
        {
            var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                result = new GameFont(f, true, f.BaseSize) { Source = path };
            }
            else
            {
                Log.Error($"The font {path} could not be read; drawing text with the built-in font.");
                result = new GameFont(Raylib.GetFontDefault(), false, Raylib.GetFontDefault().BaseSize) { Source = "built-in" };
            }
        }
        else
        {
            Log.Error($"The font {path} is missing; drawing text with the built-in font.");
            result = new GameFont(Raylib.GetFontDefault(), false, Raylib.GetFontDefault().BaseSize) { Source = "built-in" };
        }

        result.Prepare(sink, cached);
        return result;
    }

    public bool TryGet(char c, out Glyph glyph)
    {
        if (glyphs.TryGetValue(c, out glyph))
        {
            return true;
        }

        return glyphs.TryGetValue('?', out glyph);
    }

    /// <summary>A coverage mask of a word for text-art, from a larger copy of the font.</summary>
    public TextMask? Render(string text)
    {
        if (maskFont is not { } f)
        {
            return null;
        }

        // Pictures are painted on every core, but raylib's text drawing keeps shared state: one word at a time.
        lock (maskLock)
        {
            return RenderMask(f, text);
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

    /// <summary>Lets go of the large copy used for text-art once the art is painted.</summary>
    public void ReleaseMaskFont()
    {
        if (maskFont is { } f)
        {
            Raylib.UnloadFont(f);
            maskFont = null;
        }
    }

    public void Dispose()
    {
        ReleaseMaskFont();
        if (owned)
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>
    /// Loads the larger copy of the font that text-art is painted from. Only a start that paints needs it, so it
    /// is not loaded with the font itself; it uploads a texture, so it is called on the window's thread.
    /// </summary>
    public void LoadMaskFont()
    {
        if (maskFont != null || !owned || !File.Exists(Source))
        {
            return;
        }

        var codepoints = Enumerable.Range(32, 95).ToArray();
        var f = Raylib.LoadFontEx(Source, 160, codepoints, codepoints.Length);
        if (f.GlyphCount > 0)
        {
            maskFont = f;
        }
    }

    private void Prepare(RaylibSink sink, PackedAtlas.Page? cached)
    {
        var tex = cached is { } page && page.Width == font.Texture.Width && page.Height == font.Texture.Height && owned
            ? Upload(page)
            : Premultiplied();
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var id = sink.Add(tex);
        float tw = tex.Width;
        float th = tex.Height;
        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            var region = new TextureRegion(id, (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
            var g = new Glyph(advance, info.OffsetX - pad, info.OffsetY - pad, rec.Width + (2 * pad), rec.Height + (2 * pad), region);
            if (info.Value is >= 0 and <= char.MaxValue)
            {
                glyphs[(char)info.Value] = g;
            }
        }
    }

    private Texture2D Upload(PackedAtlas.Page page)
    {
        Texture = page;
        fixed (byte* p = page.Pixels.Span)
        {
            var image = new Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = page.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private Texture2D Premultiplied()
    {
        // The glyph atlas comes white with alpha; premultiply it so it blends like every other texture.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        if (owned)
        {
            Texture = GlReadback.MipChain(tex);
        }

        return tex;
    }
}
