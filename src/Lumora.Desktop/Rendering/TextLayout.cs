/*
 * Breaks a text into lines, then walks those lines once per pass to send one textured quad per
 * visible glyph to a sink. Draw first has Break fill the shared list of lines, since the block's
 * height and each pass depend on it; outline passes come next and the fill last, so the fill is
 * submitted over its outline. The list is reused by each call, so one instance can't serve two
 * draws at once.
 */
using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>Lays a UI text out in its rectangle (wrapped or not, aligned, centred vertically) and draws its glyphs as quads.</summary>
public sealed class TextLayout(IGlyphSource? font)
{
    private const float LineSpacing = 1.12f;
    /// <summary>
    /// Start is inclusive and End exclusive, as indexes into the text last broken; Width is already
    /// scaled.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> lines = new();

    /// <summary>Draws the text; returns the number of quads.</summary>
    public int Draw(IQuadSink sink, UiText t, Matrix3x2 m, float alpha)
    {
        if (font == null || string.IsNullOrEmpty(t.Text) || t.FontSize <= 0f)
        {
            return 0;
        }

        var (x, y, w, h) = t.LocalRect;
        var k = t.FontSize / font.BaseSize;
        // An infinite width turns wrapping off, leaving newlines as the only breaks.
        Break(t.Text, k, t.Wrap ? w : float.PositiveInfinity);
        var lineH = font.BaseSize * k * LineSpacing;
        var blockH = lines.Count * lineH;
        // Canvas space is y up; the block is centred in the rectangle.
        var top = y + (h / 2f) + (blockH / 2f);
        var quads = 0;
        if (t.Outline.A > 0f)
        {
            // The floor of 1.5 keeps small text's outline visible, and when it applies the
            // equality below fails, so the stamps are used.
            var o = MathF.Max(1.5f, t.FontSize * OutlinedGlyphs.Reach);
            var oc = FrameRenderer.Premultiply(t.Outline, alpha);
            // The composed outline is the eight stamps' union only when it reaches as far and covers fully: a stamp
            // that is partly clear lets its overlaps show darker, which one quad cannot.
            if (o == t.FontSize * OutlinedGlyphs.Reach && oc.A >= 0.999f && font.ComposesOutlines)
            {
                quads += Glyphs(sink, t, m, x, w, top, lineH, k, Vector2.Zero, oc, outlined: true);
            }
            else
            {
                // Each stamp redraws the whole text, so an outlined glyph costs nine quads with
                // its fill, against two when composed.
                for (var n = 0; n < 8; n++)
                {
                    var shift = new Vector2(OutlinedGlyphs.Offset(n, o, false), OutlinedGlyphs.Offset(n, o, true));
                    quads += Glyphs(sink, t, m, x, w, top, lineH, k, shift, oc);
                }
            }
        }

        quads += Glyphs(sink, t, m, x, w, top, lineH, k, Vector2.Zero, FrameRenderer.Premultiply(t.Color, alpha));
        return quads;
    }

    /// <summary>The width of a run of text at scale <paramref name="k"/>.</summary>
    public float Measure(string s, int start, int end, float k)
    {
        var wsum = 0f;
        for (var i = start; i < end; i++)
        {
            // A character the font lacks adds no width, just as Glyphs doesn't move the pen for
            // it; the two must agree or alignment drifts.
            if (font!.TryGet(s[i], out var g))
            {
                wsum += g.Advance * k;
            }
        }

        return wsum;
    }

    private int Glyphs(IQuadSink sink, UiText t, Matrix3x2 m, float x, float w, float top, float lineH, float k, Vector2 shift, Color color, bool outlined = false)
    {
        var quads = 0;
        var s = t.Text;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, lw) = lines[li];
            // A line wider than the rectangle isn't clipped: centred it sticks out equally on both
            // sides, right-aligned only on the left.
            var pen = t.Align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + ((w - lw) / 2f),
            };
            // Half the extra line spacing goes above the glyphs: at font size 20 a line is 22.4
            // high, so its glyphs start 1.2 below its top.
            var lineTop = top - (li * lineH) - ((lineH - (font!.BaseSize * k)) / 2f);
            for (var i = start; i < end; i++)
            {
                if (!font.TryGet(s[i], out var g))
                {
                    continue;
                }

                if (g.Width > 0 && g.Height > 0 && !char.IsWhiteSpace(s[i]))
                {
                    // Kept because TryGetOutline overwrites g; moving by the plain glyph's advance
                    // keeps outline and fill aligned.
                    var advance = g.Advance;
                    if (outlined && !font.TryGetOutline(s[i], out g))
                    {
                        pen += advance * k;
                        continue;
                    }

                    var gx = pen + (g.OffsetX * k) + shift.X;
                    var gy = lineTop - (g.OffsetY * k) + shift.Y;
                    var gw = g.Width * k;
                    var gh = g.Height * k;
                    var r = g.Region;
                    sink.Quad(
                        r.Texture,
                        ExactMath.Transform(new Vector2(gx, gy), m),
                        ExactMath.Transform(new Vector2(gx + gw, gy), m),
                        ExactMath.Transform(new Vector2(gx + gw, gy - gh), m),
                        ExactMath.Transform(new Vector2(gx, gy - gh), m),
                        r.U0,
                        r.V0,
                        r.U1,
                        r.V1,
                        color);
                    quads++;
                    pen += advance * k;
                    continue;
                }

                pen += g.Advance * k;
            }
        }

        return quads;
    }

    private void Break(string s, float k, float maxWidth)
    {
        lines.Clear();
        var lineStart = 0;
        // Runs one past the end so the last paragraph is added without a newline; "a\n" therefore
        // gives two lines, the second empty.
        for (var i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n')
            {
                continue;
            }

            WrapParagraph(s, lineStart, i, k, maxWidth);
            lineStart = i + 1;
        }
    }

    /// <summary>
    /// Greedy wrap at spaces: with characters 10 wide and a width of 50, "aa bb cc" becomes "aa bb"
    /// (exactly 50 still fits) and "cc".
    /// </summary>
    private void WrapParagraph(string s, int start, int end, float k, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth))
        {
            lines.Add((start, end, Measure(s, start, end, k)));
            return;
        }

        var lineStart = start;
        var lastBreak = -1;
        for (var i = start; i <= end; i++)
        {
            var atEnd = i == end;
            if (!atEnd && s[i] != ' ')
            {
                continue;
            }

            // Without an earlier space to cut at, a word that is too wide stays whole and
            // overflows.
            if (Measure(s, lineStart, i, k) > maxWidth && lastBreak > lineStart)
            {
                lines.Add((lineStart, lastBreak, Measure(s, lineStart, lastBreak, k)));
                lineStart = lastBreak + 1;
            }

            lastBreak = i;
            if (atEnd)
            {
                lines.Add((lineStart, end, Measure(s, lineStart, end, k)));
            }
        }
    }
}
