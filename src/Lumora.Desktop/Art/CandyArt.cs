/*
 * Paints the pieces that lie on the board into a picture the caller supplies. A candy picks its
 * outline by colour number, then gets a shared body, optional stripes and a shared gloss, in that
 * order; a wrapped one has its wrapper painted beforehand. The colour bomb and the cherries reuse
 * the same body and gloss, while the other blockers and the watermelon build their own layers.
 * Fills blend over earlier ones, so each painter works from back to front. The hue table is the
 * only data shared between calls.
 */
using System.Numerics;
using Lumora.Platform;
using Lumora.Ui.Art;
using static Lumora.Desktop.Art.Paints;

namespace Lumora.Desktop.Art;

/// <summary>The board's pieces: six candies told apart by shape as well as colour, their specials, blockers and fruit.</summary>
public static class CandyArt
{
    /// <summary>Blue, green, orange, purple, red, yellow: the order of the game's colours.</summary>
    public static readonly Color[] Hues = GameSprites.CandyColors;

    /// <summary>
    /// Tells the candy painter what to add to the plain piece. A candy takes one value, so stripes
    /// and a wrapper are never painted together.
    /// </summary>
    public enum Special
    {
        None,
        StripedHorizontal,
        StripedVertical,
        Wrapped,
    }

    /// <summary>The outline of colour <paramref name="color"/>'s shape in a box centred on (cx, cy) with half size r.</summary>
    public static Sdf Shape(int color, float cx, float cy, float r) => color switch
    {
        // Blue: a drop.
        0 => Shapes.Drop(cx, cy + (r * 0.3f), r * 0.68f, r * 0.06f, r * 1.25f),
        // Green: a rounded square.
        1 => Shapes.RoundRect(cx, cy, r * 0.8f, r * 0.8f, r * 0.18f),
        // Orange: a ball.
        2 => Shapes.Circle(cx, cy, r * 0.82f),
        // Purple: a diamond.
        3 => Shapes.Polygon(
            [new Vector2(cx, cy - (r * 0.95f)), new Vector2(cx + (r * 0.8f), cy), new Vector2(cx, cy + (r * 0.95f)), new Vector2(cx - (r * 0.8f), cy)],
            r * 0.1f),
        // Red: a heart.
        4 => Shapes.Heart(cx, cy + (r * 0.02f), r * 1.7f),
        // Yellow: a five-pointed star.
        _ => Shapes.Polygon(Shapes.StarPoints(cx, cy + (r * 0.08f), r * 0.92f, r * 0.48f, 5), r * 0.08f),
    };

    /// <summary>
    /// The colour must be a valid index into the hue table; otherwise the lookup throws before
    /// anything is painted. The outline alone would not catch it, since it gives a star for any
    /// number outside 0 to 4.
    /// </summary>
    public static void Candy(PixelImage img, int color, Special special)
    {
        var cx = img.Cx;
        var cy = img.Cy;
        var r = img.Unit / 2f * 0.96f;
        var hue = Hues[color];
        if (special == Special.Wrapped)
        {
            // The wrapper uses the full r and goes down first. The candy then shrinks to 0.74 of
            // it, leaving the bows visible at both sides while covering their inner ends.
            Wrapper(img, hue, cx, cy, r);
            r *= 0.74f;
        }

        var shape = Shape(color, cx, cy, r);
        Body(img, shape, hue, cx, cy, r);
        if (special is Special.StripedHorizontal or Special.StripedVertical)
        {
            // Stripes sit over the body but under the gloss, so the highlight runs across them as
            // on one surface.
            Stripes(img, shape, special == Special.StripedHorizontal, cx, cy, r);
        }

        Gloss(img, shape, cx, cy, r);
    }

    /// <summary>A shadow, a dark outline, a lit body: the look every piece shares.</summary>
    public static void Body(PixelImage img, Sdf shape, Color hue, float cx, float cy, float r)
    {
        // The shadow is shifted down and blurred, so it shows mainly below the piece. Here r sets
        // the scale of shadow, rim and lighting; it need not equal the shape's own radius, and
        // round pieces pass a slightly larger one.
        img.Fill(shape.Move(0, r * 0.07f).Grow(r * 0.02f), new Color(0.1f, 0f, 0.15f, 0.35f), r * 0.16f);
        // Must come before the body, which covers all of it but a rim of about 0.055r.
        img.Fill(shape.Grow(r * 0.055f), Darken(hue, 0.55f));
        img.Fill(shape, Paints.Glossy(hue, cx, cy, r));
    }

    /// <summary>A bright glossy highlight at the top left, fading downwards, and a small hard glint.</summary>
    public static void Gloss(PixelImage img, Sdf shape, float cx, float cy, float r)
    {
        // Both highlights are cut by this shrunken outline, so they never touch the edge, even on
        // narrow shapes such as the diamond.
        var inner = shape.Grow(-r * 0.1f);
        var gx = cx - (r * 0.16f);
        var gy = cy - (r * 0.38f);
        var spot = Shapes.Ellipse(gx, gy, r * 0.5f, r * 0.27f).RotateAbout(gx, gy, -22f);
        var top = gy - (r * 0.3f);
        // Alpha starts at 0.9 at the top of the spot, is 0.55 at its centre and about 0.15 at 0.3r
        // below that. The lower limit of 0.12 stops it from vanishing.
        img.Fill(Shapes.Intersect(spot, inner), (_, y, _) => new Color(1f, 1f, 1f, Math.Clamp(0.95f - ((y - top) / (r * 0.6f) * 0.8f), 0.12f, 0.9f)), 1.5f);
        img.Fill(Shapes.Intersect(Shapes.Circle(cx - (r * 0.42f), cy - (r * 0.42f), r * 0.085f), inner), new Color(1f, 1f, 1f, 0.95f), 1.5f);
    }

    /// <summary>
    /// Lays three bands across the shape, at -0.42r, 0 and 0.42r from the centre. They are longer
    /// than the piece on purpose: the cut with the shape gives them ends that follow its outline.
    /// </summary>
    private static void Stripes(PixelImage img, Sdf shape, bool horizontal, float cx, float cy, float r)
    {
        var inside = shape.Grow(-r * 0.04f);
        for (var k = -1; k <= 1; k++)
        {
            var o = k * r * 0.42f;
            Sdf band = horizontal
                ? Shapes.RoundRect(cx, cy + o, r * 1.2f, r * 0.1f, r * 0.05f)
                : Shapes.RoundRect(cx + o, cy, r * 0.1f, r * 1.2f, r * 0.05f);
            // The shadow moves across the band, down for horizontal and right for vertical, so it
            // shows along one long side only.
            img.Fill(Shapes.Intersect(band.Move(horizontal ? 0 : r * 0.03f, horizontal ? r * 0.03f : 0).Grow(r * 0.02f), inside), new Color(0.2f, 0f, 0.1f, 0.25f), 2f);
            img.Fill(Shapes.Intersect(band, inside), (_, y, _) => Mix(Rgb(0xFFFFFF), Rgb(0xFFE9F4), (y - cy + r) / (2 * r)), 1f);
        }
    }

    private static void Wrapper(PixelImage img, Color hue, float cx, float cy, float r)
    {
        var wrap = Lighten(hue, 0.25f);
        // Side is -1 for the left bow and 1 for the right. Every sideways offset is multiplied by
        // it, so the two mirror each other.
        for (var side = -1; side <= 1; side += 2)
        {
            var tip = cx + (side * r * 0.98f);
            // The third corner is pulled 0.1r back towards the candy, which notches the outer edge
            // like twisted paper.
            var bow = Shapes.Polygon(
                [new Vector2(cx + (side * r * 0.3f), cy), new Vector2(tip, cy - (r * 0.62f)), new Vector2(tip + (side * r * -0.1f), cy), new Vector2(tip, cy + (r * 0.62f))],
                r * 0.07f);
            img.Fill(bow.Move(0, r * 0.06f), new Color(0.1f, 0f, 0.15f, 0.3f), r * 0.12f);
            img.Fill(bow.Grow(r * 0.05f), Darken(hue, 0.55f));
            // Lightest on the middle line and darker towards the upper and lower corners.
            img.Fill(bow, (x, y, d) => Mix(Lighten(wrap, 0.35f), Darken(wrap, 0.15f), MathF.Abs(y - cy) / (r * 0.7f)));
            // Pleats of the wrapper.
            for (var p = -1; p <= 1; p++)
            {
                // The pleats fan out from one point near the candy to three heights at the outer
                // edge.
                var pleat = Shapes.Capsule(cx + (side * r * 0.45f), cy, tip - (side * r * 0.06f), cy + (p * r * 0.42f), r * 0.025f);
                img.Fill(Shapes.Intersect(pleat, bow.Grow(-r * 0.03f)), new Color(1f, 1f, 1f, 0.55f), 1.5f);
            }
        }

    }

    public static void ColorBomb(PixelImage img)
    {
        var cx = img.Cx;
        var cy = img.Cy;
        var r = img.Unit / 2f * 0.9f;
        var ball = Shapes.Circle(cx, cy, r * 0.86f);
        Body(img, ball, Rgb(0x5A3420), cx, cy, r);
        // The fixed seed gives the same sprinkles on each call. The loop draws angle, distance and
        // turn in that order, so an added or moved draw shifts all the sprinkles after it.
        var rng = new Random(7);
        for (var k = 0; k < 26; k++)
        {
            var ang = rng.NextSingle() * MathF.PI * 2f;
            // The square root spreads sprinkles evenly over the disc; without it they would crowd
            // the centre. The furthest centre is 0.68r out, and with length and thickness a
            // sprinkle reaches at most 0.845r, inside the ball's 0.86r.
            var dist = MathF.Sqrt(rng.NextSingle()) * r * 0.68f;
            var x = cx + (MathF.Cos(ang) * dist);
            var y = cy + (MathF.Sin(ang) * dist);
            var turn = rng.NextSingle() * MathF.PI;
            var len = r * 0.11f;
            var s = Shapes.Capsule(x - (MathF.Cos(turn) * len), y - (MathF.Sin(turn) * len), x + (MathF.Cos(turn) * len), y + (MathF.Sin(turn) * len), r * 0.055f);
            // Goes through the six hues in turn, so all of them appear whatever the random numbers
            // are.
            var c = Hues[k % 6];
            img.Fill(s.Move(0, r * 0.03f), new Color(0f, 0f, 0f, 0.35f), 2f);
            img.Fill(s, Lighten(c, 0.15f));
        }

        Gloss(img, ball, cx, cy, r);
    }

    public static void Marshmallow(PixelImage img)
    {
        var cx = img.Cx;
        var cy = img.Cy;
        var r = img.Unit / 2f * 0.96f;
        // A flat ellipse melted onto the rounded block gives the puff its swollen top.
        var puff = Shapes.SmoothUnion(
            Shapes.RoundRect(cx, cy, r * 0.82f, r * 0.74f, r * 0.42f),
            Shapes.Ellipse(cx, cy - (r * 0.55f), r * 0.7f, r * 0.3f),
            r * 0.2f);
        img.Fill(puff.Move(0, r * 0.08f), new Color(0.2f, 0f, 0.2f, 0.3f), r * 0.16f);
        img.Fill(puff.Grow(r * 0.05f), Rgb(0xD48FB0));
        img.Fill(puff, (x, y, d) =>
        {
            var t = Math.Clamp((y - (cy - r)) / (2 * r), 0f, 1f);
            var c = Mix(Rgb(0xFFFFFF), Rgb(0xF7D4E4), t);
            // The pink is mixed in at 60% on the border and fades to nothing 0.2r inside, which
            // rounds the form.
            return Mix(c, Rgb(0xEDB3CC), Math.Clamp(1f + (d / (r * 0.2f)), 0f, 1f) * 0.6f);
        });
        // Twists of pink across the puff, like a braided marshmallow.
        for (var k = -1; k <= 1; k++)
        {
            // Each band turns about its own centre, so their spacing holds. They overshoot the
            // puff and are trimmed by the cut below.
            var band = Shapes.RoundRect(cx + (k * r * 0.5f), cy, r * 0.11f, r * 1.1f, r * 0.1f).RotateAbout(cx + (k * r * 0.5f), cy, 28f);
            img.Fill(Shapes.Intersect(band, puff.Grow(-r * 0.06f)), (x, y, _) => new Color(1f, 0.55f, 0.72f, 0.55f), 1.5f);
        }

        img.Fill(Shapes.Ellipse(cx - (r * 0.3f), cy - (r * 0.35f), r * 0.3f, r * 0.13f), new Color(1f, 1f, 1f, 0.85f), 3f);
    }

    public static void Chocolate(PixelImage img)
    {
        var cx = img.Cx;
        var cy = img.Cy;
        var r = img.Unit / 2f * 0.94f;
        var block = Shapes.RoundRect(cx, cy, r * 0.9f, r * 0.9f, r * 0.18f);
        img.Fill(block.Move(0, r * 0.06f), new Color(0f, 0f, 0f, 0.35f), r * 0.14f);
        img.Fill(block.Grow(r * 0.04f), Rgb(0x2C1509));
        img.Fill(block, Rgb(0x5B3019));
        // Four squares pressed into the bar, each lit from the top left.
        for (var iy = 0; iy < 2; iy++)
        {
            for (var ix = 0; ix < 2; ix++)
            {
                // The offset is -0.44r or 0.44r. With a half side of 0.36r this leaves a groove of
                // 0.16r between squares and 0.1r to the bar's edge.
                var sx = cx + ((ix - 0.5f) * r * 0.88f);
                var sy = cy + ((iy - 0.5f) * r * 0.88f);
                var sq = Shapes.RoundRect(sx, sy, r * 0.36f, r * 0.36f, r * 0.08f);
                // The light copy sticks out at the top left and the dark one at the bottom right.
                // The face must come last, so that only these thin bevels remain.
                img.Fill(sq.Move(-r * 0.03f, -r * 0.03f), Rgb(0x8A5230));
                img.Fill(sq.Move(r * 0.03f, r * 0.03f), Rgb(0x2E170B));
                img.Fill(sq, (x, y, _) => Mix(Rgb(0x7A4324), Rgb(0x4E2814), ((x - sx) + (y - sy) + r) / (2 * r)));
            }
        }

        img.Fill(Shapes.Ellipse(cx - (r * 0.45f), cy - (r * 0.55f), r * 0.25f, r * 0.08f), new Color(1f, 0.9f, 0.8f, 0.35f), 3f);
    }

    public static void Unbreakable(PixelImage img)
    {
        var cx = img.Cx;
        var cy = img.Cy;
        var r = img.Unit / 2f * 0.94f;
        var block = Shapes.RoundRect(cx, cy, r * 0.92f, r * 0.92f, r * 0.14f);
        img.Fill(block.Move(0, r * 0.06f), new Color(0f, 0f, 0f, 0.4f), r * 0.14f);
        img.Fill(block.Grow(r * 0.04f), Rgb(0x2C3038));
        img.Fill(block, (x, y, d) =>
        {
            var t = Math.Clamp(((x - cx) + (y - cy) + (2 * r)) / (4 * r), 0f, 1f);
            var c = Mix(Rgb(0xB8C0CC), Rgb(0x5E6673), t);
            // Darkens the border by up to 70%, fading out 0.16r inside, for a bevelled look.
            return Mix(c, Rgb(0x454B55), Math.Clamp(1f + (d / (r * 0.16f)), 0f, 1f) * 0.7f);
        });
        var plate = Shapes.RoundRect(cx, cy, r * 0.58f, r * 0.58f, r * 0.08f);
        img.Fill(plate.Move(r * 0.03f, r * 0.03f), Rgb(0x3A4049));
        img.Fill(plate, (x, y, _) => Mix(Rgb(0x9AA3B0), Rgb(0x7A838F), ((x - cx) + (y - cy) + r) / (2 * r)));
        var cross = Shapes.Union(
            Shapes.Capsule(cx - (r * 0.34f), cy - (r * 0.34f), cx + (r * 0.34f), cy + (r * 0.34f), r * 0.07f),
            Shapes.Capsule(cx - (r * 0.34f), cy + (r * 0.34f), cx + (r * 0.34f), cy - (r * 0.34f), r * 0.07f));
        // The pale copy shows just under the dark cross, which makes the cross look cut into the
        // plate.
        img.Fill(cross.Move(0, r * 0.03f), Rgb(0xC9D0DA));
        img.Fill(cross, Rgb(0x4A515C));
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // At 0.75r the bolts sit in the frame, between the plate's edge at 0.58r and the
            // block's at 0.92r.
            var bolt = Shapes.Circle(cx + (dx * r * 0.75f), cy + (dy * r * 0.75f), r * 0.08f);
            img.Fill(bolt.Move(0, r * 0.03f), new Color(0f, 0f, 0f, 0.5f), 2f);
            // The bright centre is moved 2 pixels up and left, so the bolts look lit from the same
            // side as the plate.
            img.Fill(bolt, Paints.Radial(cx + (dx * r * 0.75f) - 2, cy + (dy * r * 0.75f) - 2, r * 0.1f, Rgb(0xF2F4F7), Rgb(0x7D8591)));
        }
    }

    public static void Cherry(PixelImage img)
    {
        var cx = img.Cx;
        var cy = img.Cy;
        var r = img.Unit / 2f * 0.96f;
        var stemColor = Rgb(0x3D7A22);
        // Both stems end at the same upper point, so they join there. They are painted before the
        // berries, which hide their lower ends.
        var leftStem = Shapes.Capsule(cx - (r * 0.38f), cy + (r * 0.15f), cx + (r * 0.08f), cy - (r * 0.72f), r * 0.05f);
        var rightStem = Shapes.Capsule(cx + (r * 0.4f), cy + (r * 0.25f), cx + (r * 0.08f), cy - (r * 0.72f), r * 0.05f);
        img.Fill(Shapes.Union(leftStem, rightStem).Grow(r * 0.03f), Rgb(0x1E3D10));
        img.Fill(Shapes.Union(leftStem, rightStem), stemColor);
        // The overlap of two circles, one above the other, is a pointed lens: here about 0.54r
        // wide and 0.23r high.
        var leaf = Shapes.Intersect(Shapes.Circle(cx + (r * 0.34f), cy - (r * 0.95f), r * 0.38f), Shapes.Circle(cx + (r * 0.34f), cy - (r * 0.42f), r * 0.38f));
        img.Fill(leaf.Grow(r * 0.03f), Rgb(0x1E3D10));
        img.Fill(leaf, Paints.Vertical(Rgb(0x8FE05A), Rgb(0x3E9A28), cy - (r * 0.9f), cy - (r * 0.5f)));
        // The right berry comes second and slightly overlaps the left, so it appears in front.
        foreach (var (ox, oy) in new[] { (-0.38f, 0.38f), (0.4f, 0.48f) })
        {
            var bx = cx + (ox * r);
            var by = cy + (oy * r);
            var berry = Shapes.Circle(bx, by, r * 0.42f);
            Body(img, berry, Rgb(0xE0182E), bx, by, r * 0.46f);
            Gloss(img, berry, bx, by, r * 0.46f);
        }
    }

    public static void Watermelon(PixelImage img)
    {
        var cx = img.Cx;
        // Only the lower half of the disc is painted, so its centre is moved up to balance the
        // slice. In a 100-pixel square it spans from y = 36 to y = 83.
        var cy = img.Cy - (img.Unit * 0.14f);
        var r = img.Unit / 2f * 0.94f;
        var slice = Shapes.Intersect(Shapes.Circle(cx, cy, r), Shapes.Below(cy));
        img.Fill(slice.Move(0, r * 0.07f), new Color(0f, 0f, 0f, 0.35f), r * 0.14f);
        img.Fill(slice.Grow(r * 0.04f), Rgb(0x14501E));
        img.Fill(slice, Rgb(0x2E9E3A));
        // Rind, pale layer and flesh are half discs of radius r, 0.86r and 0.78r; each covers the
        // middle of the one before, so the order matters.
        img.Fill(Shapes.Intersect(Shapes.Circle(cx, cy, r * 0.86f), Shapes.Below(cy)), Rgb(0xE9F7C8));
        var flesh = Shapes.Intersect(Shapes.Circle(cx, cy, r * 0.78f), Shapes.Below(cy));
        img.Fill(flesh, Paints.Radial(cx, cy, r * 0.8f, Rgb(0xFF6B7A), Rgb(0xEE2F48)));
        for (var k = 0; k < 7; k++)
        {
            // Seven angles from 27 to 153 degrees. With y pointing down their sines are positive,
            // so the seeds fall below the cut edge.
            var ang = MathF.PI * (0.15f + (k * 0.7f / 6f));
            // Even seeds lie further out than odd ones, which makes two staggered arcs, both well
            // inside the flesh.
            var d = r * (k % 2 == 0 ? 0.45f : 0.3f);
            var sx = cx + (MathF.Cos(ang) * d);
            var sy = cy + (MathF.Sin(ang) * d * 0.9f);
            img.Fill(Shapes.Ellipse(sx, sy, r * 0.045f, r * 0.075f), Rgb(0x2A1010));
        }

        img.Fill(Shapes.Intersect(Shapes.Ellipse(cx - (r * 0.1f), cy + (r * 0.08f), r * 0.6f, r * 0.06f), Shapes.Below(cy)), new Color(1f, 1f, 1f, 0.35f), 3f);
    }
}
