using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// A round picture — a flash, a ring — is drawn over a polygon around the circle it shows (less its clear hole),
/// cut to its visible box, instead of its whole square: the corners, and a ring's middle, are transparent, and a
/// software rasteriser pays for every pixel it blends. Every corner samples what the whole quad would there, so the
/// same pixels come out.
/// </summary>
public sealed partial class FrameRenderer
{
    /// <summary>
    /// Sides of the polygon around a round picture. More fit the circle closer, but each costs its own corners and
    /// triangles, and a software rasteriser pays more for a triangle set up than for the few pixels it saves.
    /// </summary>
    private const int RoundSides = 8;

    private static readonly Vector2 Half = new(0.5f);

    /// <summary>
    /// The quad from (left, top) to (right, bottom) drawn as a polygon around the region's circle (an annulus of
    /// quads around a hole). Positions and texture coordinates are fractions of the quad across and down, mapped
    /// to both the same way.
    /// </summary>
    private void EmitRound(IShapeSink sink, in TextureRegion region, Matrix3x2 m, float left, float top, float right, float bottom, Color color)
    {
        if (color.A < 0.002f && color.R < 0.002f && color.G < 0.002f && color.B < 0.002f)
        {
            return;
        }

        // Cut to the quad, not to the visible box within it: past the box the texels are clear, so the pixels there show
        // nothing, and a polygon kept whole costs fewer triangles.
        var box = new Box(0f, 0f, 1f, 1f);
        var frame = new Frame(region, m, left, top, right, bottom);

        // The corners' directions lie half a step off the axes, so that a side (not a corner) faces each edge of the
        // box; going round them turns the same way as a quad's top left, top right, bottom right, bottom left (y down).
        Span<Vector2> round = stackalloc Vector2[RoundSides];
        for (var k = 0; k < RoundSides; k++)
        {
            var (sin, cos) = MathF.SinCos((k + 0.5f) * MathF.Tau / RoundSides);
            round[k] = new Vector2(cos, sin);
        }

        // Corners outside the circle, and on the hole's circle: the sides pass outside the one and inside the other.
        var far = region.RoundOuter / MathF.Cos(MathF.PI / RoundSides);
        var near = region.RoundInner;
        Span<Vector2> clipped = stackalloc Vector2[RoundSides + 8];
        Span<Vector2> spare = stackalloc Vector2[RoundSides + 8];
        if (near <= 0f)
        {
            Span<Vector2> disc = stackalloc Vector2[RoundSides];
            for (var k = 0; k < RoundSides; k++)
            {
                disc[k] = Half + (far * round[k]);
            }

            EmitStrips(sink, region.Texture, frame, ClipToBox(disc, box, clipped, spare), color);
            return;
        }

        Span<Vector2> piece = stackalloc Vector2[4];
        for (var k = 0; k < RoundSides; k++)
        {
            var j = (k + 1) % RoundSides;
            piece[0] = Half + (near * round[k]);
            piece[1] = Half + (far * round[k]);
            piece[2] = Half + (far * round[j]);
            piece[3] = Half + (near * round[j]);
            EmitStrips(sink, region.Texture, frame, ClipToBox(piece, box, clipped, spare), color);
        }
    }

    /// <summary>
    /// A convex polygon in strips across it, two triangles to a quad: from both ends of its corner list inwards, so
    /// each piece is a band between two chords, not a sliver from one corner.
    /// </summary>
    private void EmitStrips(IShapeSink sink, int texture, in Frame frame, ReadOnlySpan<Vector2> polygon, Color color)
    {
        for (int lo = 0, hi = polygon.Length - 1; hi - lo >= 2; lo++, hi--)
        {
            // Corners in the polygon's own turning order: lo, lo + 1, hi - 1, hi (the same corner twice for a triangle).
            var (p0, t0) = frame.At(polygon[lo]);
            var (p1, t1) = frame.At(polygon[lo + 1]);
            var (p2, t2) = frame.At(polygon[hi - 1]);
            var (p3, t3) = frame.At(polygon[hi]);
            sink.Quad(texture, p0, p1, p2, p3, t0, t1, t2, t3, color);
            QuadCount++;
            PixelsCovered += MathF.Abs(((p2.X - p0.X) * (p3.Y - p1.Y)) - ((p3.X - p1.X) * (p2.Y - p0.Y))) / 2f;
        }
    }

    /// <summary>
    /// The convex polygon cut to the box, one side of the box after another. A side shared with a neighbouring piece
    /// is cut at the very same point in both, whichever way each runs along it, so no pixel between them is left out
    /// or drawn twice.
    /// </summary>
    private static ReadOnlySpan<Vector2> ClipToBox(ReadOnlySpan<Vector2> polygon, in Box box, Span<Vector2> output, Span<Vector2> spare)
    {
        var n = polygon.Length;
        polygon.CopyTo(output);
        for (var side = 0; side < 4 && n > 0; side++)
        {
            output[..n].CopyTo(spare);
            var kept = 0;
            for (var i = 0; i < n; i++)
            {
                var a = spare[i];
                var b = spare[(i + 1) % n];
                var inA = box.Inside(a, side);
                if (inA)
                {
                    output[kept++] = a;
                }

                if (inA != box.Inside(b, side))
                {
                    output[kept++] = box.Cross(a, b, side);
                }
            }

            n = kept;
        }

        return n >= 3 ? output[..n] : [];
    }

    /// <summary>The visible box, in fractions of the quad: left, top, right, bottom.</summary>
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        /// <summary>A corner a rounding error outside still counts as inside: cutting it would add only a sliver.</summary>
        public bool Inside(Vector2 p, int side) => side switch
        {
            0 => p.X >= Left - Slack,
            1 => p.Y >= Top - Slack,
            2 => p.X <= Right + Slack,
            _ => p.Y <= Bottom + Slack,
        };

        // Far less than a texel of any picture; the atlas keeps clear texels between its pictures besides.
        private const float Slack = 1e-4f;

        /// <summary>Where the segment crosses the side's line, worked out from its lesser end so both directions agree.</summary>
        public Vector2 Cross(Vector2 a, Vector2 b, int side)
        {
            if (b.X < a.X || (b.X == a.X && b.Y < a.Y))
            {
                (a, b) = (b, a);
            }

            if (side is 0 or 2)
            {
                var x = side == 0 ? Left : Right;
                return new Vector2(x, a.Y + ((b.Y - a.Y) * ((x - a.X) / (b.X - a.X))));
            }

            var y = side == 1 ? Top : Bottom;
            return new Vector2(a.X + ((b.X - a.X) * ((y - a.Y) / (b.Y - a.Y))), y);
        }
    }

    /// <summary>From fractions of the quad to target pixels and to texture coordinates, by the whole quad's linear maps.</summary>
    private readonly struct Frame
    {
        private readonly Matrix3x2 m;
        private readonly Vector2 origin;
        private readonly Vector2 extent;
        private readonly Vector2 texOrigin;
        private readonly Vector2 texPerFraction;

        public Frame(in TextureRegion region, Matrix3x2 m, float left, float top, float right, float bottom)
        {
            this.m = m;
            origin = new Vector2(left, top);
            extent = new Vector2(right - left, bottom - top);
            // The region's U0 lies CutLeft of the way across and U1 at 1 - CutRight; the same down for V.
            texPerFraction = new Vector2(
                (region.U1 - region.U0) / MathF.Max(1e-6f, 1f - region.CutLeft - region.CutRight),
                (region.V1 - region.V0) / MathF.Max(1e-6f, 1f - region.CutTop - region.CutBottom));
            texOrigin = new Vector2(region.U0, region.V0) - (new Vector2(region.CutLeft, region.CutTop) * texPerFraction);
        }

        public (Vector2 Position, Vector2 Tex) At(Vector2 f) =>
            (ExactMath.Transform(origin + (f * extent), m), texOrigin + (f * texPerFraction));
    }
}
