using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// A texture and the part of it a picture covers, in texture coordinates. When the picture's edges are fully
/// transparent only its visible part is drawn: U0..V1 are that part's, and the cuts say which fraction of the
/// picture's quad lies outside it on each side. A round picture (a disc, or a ring around a clear hole) also says
/// how far from the quad's centre anything of it can be sampled, inside and out, as fractions of the quad's width.
/// </summary>
public readonly record struct TextureRegion(int Texture, float U0, float V0, float U1, float V1, bool Opaque = false,
    float CutLeft = 0f, float CutTop = 0f, float CutRight = 0f, float CutBottom = 0f, float RoundInner = 0f, float RoundOuter = 0f)
{
    /// <summary>Whether the picture shows only inside a circle (around a hole, when <see cref="RoundInner"/> is above 0).</summary>
    public bool Round => RoundOuter > 0f;

    /// <summary>Whether nothing of the picture is visible at all.</summary>
    public bool Blank => CutLeft + CutRight >= 1f || CutTop + CutBottom >= 1f;
}

/// <summary>Where a frame's textured quads go: the window through raylib, or a recording in a test.</summary>
public interface IQuadSink
{
    void Clear(Color color);

    /// <summary>
    /// A quad in target pixels: top left, top right, bottom right, bottom left; the colour is premultiplied.
    /// An opaque quad hides what is under it, so it may be drawn without blending.
    /// </summary>
    void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false);

    /// <summary>Draws only inside this rectangle of target pixels (intersected with any clip already in force).</summary>
    void PushClip(float x, float y, float w, float h);

    void PopClip();
}

/// <summary>Finds the texture region of a picture, painting it on first use when it was not in the atlas.</summary>
public interface ISpriteLookup
{
    TextureRegion Region(Sprite sprite);
}

/// <summary>One glyph of the game's font, in the font's own pixels.</summary>
public readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, TextureRegion Region);

/// <summary>The font's metrics: glyphs by character, at the size the font was loaded.</summary>
public interface IGlyphSource
{
    float BaseSize { get; }

    bool TryGet(char c, out Glyph glyph);

    /// <summary>Whether <see cref="TryGetOutline"/> has the font's glyphs.</summary>
    bool ComposesOutlines => false;

    /// <summary>
    /// The glyph's outline composed once (see <see cref="OutlinedGlyphs"/>), its box grown around the glyph's; false when
    /// the font has none and the outline is stamped glyph by glyph.
    /// </summary>
    bool TryGetOutline(char c, out Glyph outline)
    {
        outline = default;
        return false;
    }
}
