using Lumora.Desktop.Art;
using Lumora.Platform;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>The game's one TTF font, loaded large with mipmaps so that text stays crisp at every size.</summary>
public sealed unsafe class GameFont : IGlyphSource, ITextMasker, IDisposable
{
    public const string FontFile = "Assets/Fonts/Comfortaa-Bold.ttf";

    /// <summary>The few non-ASCII characters the game's drawn texts use.</summary>
    private const string Extra = "…×–—’‘“”•é";
    private readonly Dictionary<char, Glyph> glyphs = new();
    private readonly Font font;
    private readonly bool owned;
    private Font? maskFont;

    private GameFont(Font font, bool owned, float baseSize)
    {
        this.font = font;
        this.owned = owned;
        BaseSize = baseSize;
    }

    public float BaseSize { get; }

    public string Source { get; private set; } = "";

    /// <summary>Loads the font next to the program; without it, raylib's built-in font is used and the reason logged.</summary>
    public static GameFont Load(RaylibSink sink, int size = 96)
    {
        var path = Path.Combine(AppContext.BaseDirectory, FontFile);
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

        result.Prepare(sink, path, codepoints);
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

        var img = Raylib.ImageTextEx(f, text, f.BaseSize, 2f, Raylib_cs.Color.White);
        if (img.Width <= 0 || img.Height <= 0)
        {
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

    private void Prepare(RaylibSink sink, string path, int[] codepoints)
    {
        // The glyph atlas comes white with alpha; premultiply it so it blends like every other texture.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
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

        if (owned && File.Exists(path))
        {
            var f = Raylib.LoadFontEx(path, 160, codepoints, 95);
            if (f.GlyphCount > 0)
            {
                maskFont = f;
            }
        }
    }
}
