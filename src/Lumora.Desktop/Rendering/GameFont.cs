using Lumora.Platform;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>The game's one TTF font, loaded large with mipmaps so that text stays crisp at every size.</summary>
public sealed unsafe class GameFont : IGlyphSource
{
    public const string FontFile = "Assets/Fonts/Comfortaa-Bold.ttf";

    /// <summary>
    /// The few non-ASCII characters the game's drawn texts use, and the currency signs and no-break space a store's
    /// local prices come with.
    /// </summary>
    private const string Extra = "…×–—’‘“”•é\u00a0¢£¥€₹₩₽₺₴₫₱";

    /// <summary>The size the glyphs are made at: large, so that the mipmaps keep text crisp at every size.</summary>
    private const int Size = 96;
    private readonly Dictionary<char, Glyph> glyphs = new();
    private readonly Dictionary<char, Glyph> outlines = new();
    private Task<ComposedOutlines>? composing;
    private RaylibSink? outlineSink;

    private GameFont(float baseSize, string source)
    {
        BaseSize = baseSize;
        Source = source;
    }

    public float BaseSize { get; }

    public string Source { get; }

    /// <summary>The font file next to the program.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, FontFile);

    /// <summary>
    /// The font file's glyph texture, made without the window (so on a worker): what a start without the art cache
    /// draws text from. Null when the file is missing or cannot be read.
    /// </summary>
    public static PackedAtlas.FontTexture? Bake() =>
        File.Exists(FilePath) ? FontBaker.Bake(FilePath, Size, [.. Enumerable.Range(32, 95), .. Extra.Select(c => (int)c)]) : null;

    /// <summary>
    /// <paramref name="texture"/> with its alpha worked out (a worker's part of <see cref="Load"/>): when every texel is
    /// white, the one byte a texel that the upload and the outlines take.
    /// </summary>
    public static Prepared? Prepare(PackedAtlas.FontTexture? texture) => texture == null ? null : new Prepared(texture, WhiteAlpha(texture.Page.Pixels.Span));

    /// <summary>
    /// The game's font from <paramref name="prepared"/> (the art cache's texture, or <see cref="Bake"/>'s); without it,
    /// raylib's built-in font is used and the reason logged.
    /// </summary>
    public static GameFont Load(RaylibSink sink, Prepared? prepared)
    {
        var path = FilePath;
        if (prepared == null)
        {
            Log.Error(File.Exists(path)
                ? $"The font {path} could not be read; drawing text with the built-in font."
                : $"The font {path} is missing; drawing text with the built-in font.");
            return BuiltIn(sink);
        }

        var (texture, alpha) = prepared;
        var font = new GameFont(texture.BaseSize, path);
        font.Use(sink, Upload(texture.Page, alpha), texture.Glyphs);
        font.UseOutlines(sink, texture.Page, alpha, texture.Glyphs);
        return font;
    }

    private static GameFont BuiltIn(RaylibSink sink)
    {
        var f = Raylib.GetFontDefault();
        var result = new GameFont(f.BaseSize, "built-in");
        result.Use(sink, Premultiplied(f.Texture), Shapes(f, f.Texture));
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

    public bool ComposesOutlines
    {
        get
        {
            if (composing is { IsCompleted: true } done)
            {
                composing = null;
                if (done.IsCompletedSuccessfully && outlineSink != null)
                {
                    UploadOutlines(outlineSink, done.Result);
                }
                else if (done.Exception is { } e)
                {
                    Log.Error($"The text outlines could not be composed; stamping them: {e.InnerException?.Message}");
                }

                outlineSink = null;
            }

            return outlines.Count > 0;
        }
    }

    public bool TryGetOutline(char c, out Glyph outline)
    {
        if (outlines.TryGetValue(c, out outline))
        {
            return true;
        }

        return !glyphs.ContainsKey(c) && outlines.TryGetValue('?', out outline);
    }

    /// <summary>Each glyph of a raylib font as a box on <paramref name="tex"/> (the font's texture or a copy of the same size).</summary>
    private static PackedAtlas.FontGlyph[] Shapes(Font font, Texture2D tex) =>
        FontBaker.Shapes(font.Glyphs, font.Recs, font.GlyphCount, font.GlyphPadding, tex.Width, tex.Height);

    private void Use(RaylibSink sink, Texture2D tex, IReadOnlyList<PackedAtlas.FontGlyph> shapes)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var id = sink.Add(tex);
        foreach (var g in shapes)
        {
            glyphs[g.Value] = new Glyph(g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height, new TextureRegion(id, g.U0, g.V0, g.U1, g.V1));
        }
    }

    /// <summary>
    /// Composes the glyphs' outlines from the glyph page's first level on a worker, off the way to the first frame;
    /// until they are uploaded (at the first outlined text after they are done) outlines are stamped, which looks the same.
    /// </summary>
    private void UseOutlines(RaylibSink sink, PackedAtlas.Page page, byte[]? alpha, IReadOnlyList<PackedAtlas.FontGlyph> shapes)
    {
        var texels = page.Width * page.Height;
        if (page.Pixels.Length < texels * 4)
        {
            return;
        }

        // The first level's alpha: the white levels' plane begins with it.
        var a = alpha;
        if (a == null)
        {
            a = new byte[texels];
            var rgba = page.Pixels.Span;
            for (var i = 0; i < texels; i++)
            {
                a[i] = rgba[(i * 4) + 3];
            }
        }

        var size = BaseSize * OutlinedGlyphs.Reach;
        outlineSink = sink;
        // Only the sizes go to the worker: the page's bytes are the cache file's, which the first frame's collection
        // is to let go of while this may still be composing.
        var (width, height) = (page.Width, page.Height);
        composing = Task.Run(() =>
        {
            var (outline, w, h, boxes) = OutlinedGlyphs.Build(a, width, height, shapes, size);
            var (levels, count) = OutlinedGlyphs.MipChain(outline, w, h);
            return new ComposedOutlines(levels, count, w, h, boxes);
        });
    }

    private void UploadOutlines(RaylibSink sink, ComposedOutlines c)
    {
        var (levels, count, w, h, boxes) = c;
        Texture2D tex;
        if (TextureSwizzle.Available)
        {
            fixed (byte* p = levels)
            {
                tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = count, Format = PixelFormat.UncompressedGrayscale });
            }

            if (tex.Id != 0)
            {
                TextureSwizzle.RedEverywhere(tex);
            }
        }
        else
        {
            var white = new byte[levels.Length * 4];
            for (var i = 0; i < levels.Length; i++)
            {
                white.AsSpan(i * 4, 4).Fill(levels[i]);
            }

            fixed (byte* p = white)
            {
                tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }

        if (tex.Id == 0)
        {
            return;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var id = sink.Add(tex);
        foreach (var g in boxes)
        {
            outlines[g.Value] = new Glyph(g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height, new TextureRegion(id, g.U0, g.V0, g.U1, g.V1));
        }
    }

    /// <summary>The glyph levels, one byte a texel when they are white (every channel equal to alpha: <paramref name="alpha"/>), as they are.</summary>
    private static Texture2D Upload(PackedAtlas.Page page, byte[]? alpha)
    {
        if (TextureSwizzle.Available && alpha != null)
        {
            fixed (byte* p = alpha)
            {
                var image = new Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = page.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
                var tex = Raylib.LoadTextureFromImage(image);
                if (tex.Id != 0)
                {
                    TextureSwizzle.RedEverywhere(tex);
                    return tex;
                }
            }
        }

        fixed (byte* p = page.Pixels.Span)
        {
            var image = new Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = page.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>Each texel's alpha, or null when some texel's colour differs from it.</summary>
    private static byte[]? WhiteAlpha(ReadOnlySpan<byte> rgba)
    {
        var a = new byte[rgba.Length / 4];
        for (var i = 0; i < a.Length; i++)
        {
            var k = i * 4;
            var v = rgba[k + 3];
            if (rgba[k] != v || rgba[k + 1] != v || rgba[k + 2] != v)
            {
                return null;
            }

            a[i] = v;
        }

        return a;
    }

    private static Texture2D Premultiplied(Texture2D source)
    {
        // The glyph atlas comes white with alpha; premultiply it so it blends like every other texture.
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        return tex;
    }

    /// <summary>A glyph texture and, when it is white, its alpha (see <see cref="Prepare"/>).</summary>
    public sealed record Prepared(PackedAtlas.FontTexture Texture, byte[]? Alpha);

    private sealed record ComposedOutlines(byte[] Levels, int Count, int Width, int Height, PackedAtlas.FontGlyph[] Boxes);
}
