/*
 * Paints board cell backgrounds, the honey, syrup and ice layers, and white effect sprites into a
 * picture the caller supplies. Nothing is kept between calls; a method only adds to the image it
 * is given. Sizes are fractions of half the picture's smaller side, except in the beam, which
 * measures across and along its own width and height. Fills blend over what is already there, so
 * layers go from back to front and reordering them changes the result.
 */
using Lumora.Platform;
using static Lumora.Desktop.Art.Paints;

namespace Lumora.Desktop.Art;

/// <summary>Cell backgrounds, the overlays that sit under or over a candy, and the white effect sprites that effects tint.</summary>
public static class BoardArt
{
    /// <summary>
    /// The cell stops at 0.96 of the half side, so in a 100-pixel square 2 pixels stay clear on
    /// each side. Both tones have alpha 0.82, which lets whatever is drawn behind the cell show
    /// through.
    /// </summary>
    public static void Cell(PixelImage img, bool light)
    {
        var r = img.Unit / 2f;
        var cell = Shapes.RoundRect(img.Cx, img.Cy, r * 0.96f, r * 0.96f, r * 0.2f);
        var top = light ? Rgb(0x8E7BD6, 0.82f) : Rgb(0x5B47A8, 0.82f);
        var bottom = light ? Rgb(0x7A66C4, 0.82f) : Rgb(0x4A3893, 0.82f);
        img.Fill(cell, Paints.Vertical(top, bottom, 0, img.Height));
        // A soft inner shadow along the edge makes the cell read as a shallow dip in the board.
        img.Fill(Shapes.Intersect(cell.Grow(-r * 0.03f).Outline(r * 0.12f), cell), new Color(0.1f, 0.05f, 0.3f, 0.22f), r * 0.1f);
    }

    /// <summary>A bright rounded frame around a cell: the chosen piece, or the keyboard's cursor.</summary>
    public static void Outline(PixelImage img, Color color, float width, float size)
    {
        var r = img.Unit / 2f;
        // Both size and width are fractions of r: with a 100-pixel picture, size 0.9 sets the
        // frame 45 pixels from the centre.
        var frame = Shapes.RoundRect(img.Cx, img.Cy, r * size, r * size, r * 0.28f).Outline(r * width * 2f);
        // The wider, blurred dark copy must go down first; it keeps a pale frame readable on a
        // pale background.
        img.Fill(frame.Grow(r * 0.05f), new Color(0f, 0f, 0f, 0.35f), r * 0.08f);
        img.Fill(frame, color, 1.2f);
    }

    /// <summary>Honey: thick amber under the candy, with a honeycomb showing at the edges and drips.</summary>
    public static void Honey(PixelImage img)
    {
        var r = img.Unit / 2f;
        var cx = img.Cx;
        var cy = img.Cy;
        // The smooth union melts the two drips into the pool instead of leaving hard creases where
        // the circles meet it.
        var pool = Shapes.SmoothUnion(
            Shapes.RoundRect(cx, cy, r * 0.95f, r * 0.9f, r * 0.32f),
            Shapes.Union(Shapes.Circle(cx - (r * 0.5f), cy + (r * 0.92f), r * 0.12f), Shapes.Circle(cx + (r * 0.35f), cy + (r * 0.96f), r * 0.09f)),
            r * 0.18f);
        // The grown copy goes under the pool, so only a thin brown rim of 0.04r stays visible.
        img.Fill(pool.Grow(r * 0.04f), Rgb(0x9A5A00));
        img.Fill(pool, Paints.Vertical(Rgb(0xFFD257), Rgb(0xF09A12), cy - r, cy + r));
        // Honeycomb cells.
        var h = r * 0.3f;
        // Columns are 0.45r apart and rows about 0.52r, so three steps each way pass the pool's
        // edge and leave no bare strip.
        for (var row = -3; row <= 3; row++)
        {
            for (var col = -3; col <= 3; col++)
            {
                var hx = cx + (col * h * 1.5f);
                // Odd columns drop by 0.866h, half the row step of 1.73h, so the cells interlock.
                // In C# -3 % 2 is -1, not 0, so negative odd columns shift too.
                var hy = cy + (row * h * 1.73f) + (col % 2 == 0 ? 0 : h * 0.866f);
                var hex = Shapes.Polygon(Shapes.RegularPoints(hx, hy, h * 0.82f, 6, MathF.PI / 6f));
                // Cutting with a slightly shrunken pool keeps the comb lines off the rim and drops
                // cells that fall outside.
                img.Fill(Shapes.Intersect(hex.Outline(r * 0.07f), pool.Grow(-r * 0.05f)), new Color(0.75f, 0.42f, 0f, 0.45f), 1.5f);
            }
        }

        img.Fill(Shapes.Ellipse(cx - (r * 0.45f), cy - (r * 0.62f), r * 0.3f, r * 0.1f), new Color(1f, 1f, 0.9f, 0.6f), 3f);
    }

    /// <summary>Syrup: a glossy pink pool under the candy; the second strength is darker and doubled.</summary>
    public static void Syrup(PixelImage img, bool strong)
    {
        var r = img.Unit / 2f;
        var cx = img.Cx;
        var cy = img.Cy;
        var light = strong ? Rgb(0xE0559A) : Rgb(0xFF9CCB);
        var dark = strong ? Rgb(0x9C1F62) : Rgb(0xE6609F);
        var blob = Shapes.SmoothUnion(
            Shapes.RoundRect(cx, cy, r * 0.94f, r * 0.94f, r * 0.4f),
            Shapes.Union(Shapes.Circle(cx + (r * 0.55f), cy + (r * 0.9f), r * 0.14f), Shapes.Circle(cx - (r * 0.2f), cy + (r * 0.97f), r * 0.1f)),
            r * 0.2f);
        // The rim is derived from the dark tone, so it follows the chosen strength.
        img.Fill(blob.Grow(r * 0.04f), Darken(dark, 0.3f));
        img.Fill(blob, Paints.Vertical(light, dark, cy - r, cy + r));
        if (strong)
        {
            // The inner ring marks the second strength by form as well as colour. It goes on
            // before the highlights so that they stay on top.
            img.Fill(Shapes.RoundRect(cx, cy, r * 0.72f, r * 0.72f, r * 0.34f).Outline(r * 0.08f), new Color(1f, 0.75f, 0.88f, 0.55f), 2f);
        }

        img.Fill(Shapes.Ellipse(cx - (r * 0.4f), cy - (r * 0.62f), r * 0.34f, r * 0.1f), new Color(1f, 1f, 1f, 0.65f), 3f);
        img.Fill(Shapes.Circle(cx + (r * 0.62f), cy - (r * 0.55f), r * 0.08f), new Color(1f, 1f, 1f, 0.6f), 2f);
    }

    /// <summary>Ice over the candy: see-through blue with bright edges and cracks.</summary>
    public static void Ice(PixelImage img)
    {
        var r = img.Unit / 2f;
        var cx = img.Cx;
        var cy = img.Cy;
        var block = Shapes.RoundRect(cx, cy, r * 0.96f, r * 0.96f, r * 0.16f);
        img.Fill(block, (x, y, d) =>
        {
            // d is negative inside, so this is 1 at the border and 0 from 0.22r inwards. The alpha
            // below then runs from 0.73 at the border to 0.28 in the middle, where the candy has
            // to show.
            var edge = Math.Clamp(1f + (d / (r * 0.22f)), 0f, 1f);
            // Runs along the diagonal: 0 at the top left corner, 0.5 at the centre, 1 at the
            // bottom right.
            var diag = Math.Clamp(((x - cx) + (y - cy) + (2 * r)) / (4 * r), 0f, 1f);
            return new Color(Mix(Rgb(0xD8F4FF), Rgb(0x7CC8F0), diag).R, Mix(Rgb(0xD8F4FF), Rgb(0x7CC8F0), diag).G, Mix(Rgb(0xD8F4FF), Rgb(0x7CC8F0), diag).B, 0.28f + (edge * 0.45f));
        });
        img.Fill(block.Outline(r * 0.06f), new Color(1f, 1f, 1f, 0.85f), 1.5f);
        img.Fill(Shapes.Capsule(cx - (r * 0.7f), cy - (r * 0.2f), cx - (r * 0.2f), cy - (r * 0.7f), r * 0.05f), new Color(1f, 1f, 1f, 0.75f), 1.5f);
        img.Fill(Shapes.Capsule(cx - (r * 0.55f), cy + (r * 0.05f), cx - (r * 0.05f), cy - (r * 0.45f), r * 0.03f), new Color(1f, 1f, 1f, 0.6f), 1.5f);
        var crack = new Color(1f, 1f, 1f, 0.55f);
        // The three cracks start from the same point, so they read as one break; move that point
        // in all of them together.
        img.Fill(Shapes.Capsule(cx + (r * 0.15f), cy + (r * 0.2f), cx + (r * 0.7f), cy + (r * 0.05f), r * 0.02f), crack, 1.2f);
        img.Fill(Shapes.Capsule(cx + (r * 0.15f), cy + (r * 0.2f), cx + (r * 0.4f), cy + (r * 0.75f), r * 0.02f), crack, 1.2f);
        img.Fill(Shapes.Capsule(cx + (r * 0.15f), cy + (r * 0.2f), cx - (r * 0.1f), cy + (r * 0.6f), r * 0.02f), crack, 1.2f);
    }

    /// <summary>A frozen cell over the candy: frost at the edges, snowflakes in the corners, the candy still clear in the middle.</summary>
    public static void Frozen(PixelImage img)
    {
        var r = img.Unit / 2f;
        var cx = img.Cx;
        var cy = img.Cy;
        var block = Shapes.RoundRect(cx, cy, r * 0.97f, r * 0.97f, r * 0.24f);
        img.Fill(block, (x, y, d) =>
        {
            var edge = Math.Clamp(1f + (d / (r * 0.35f)), 0f, 1f);
            // Squaring the edge value keeps the frost close to the border: alpha is 0.78 there,
            // 0.33 halfway into the band and 0.18 in the middle.
            return new Color(0.86f, 0.95f, 1f, 0.18f + (edge * edge * 0.6f));
        }, 1f);
        img.Fill(block.Outline(r * 0.05f), new Color(0.95f, 1f, 1f, 0.9f), 1.5f);
        foreach (var (dx, dy) in new[] { (-1, -1), (1, 1) })
        {
            Snowflake(img, cx + (dx * r * 0.62f), cy + (dy * r * 0.62f), r * 0.26f);
        }
    }

    /// <summary>
    /// Three bars through the centre, 60 degrees apart, give six arms, so half a turn is enough.
    /// The size is the length of one arm.
    /// </summary>
    private static void Snowflake(PixelImage img, float x, float y, float size)
    {
        var c = new Color(1f, 1f, 1f, 0.9f);
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.PI / 3f;
            var dx = MathF.Cos(a) * size;
            var dy = MathF.Sin(a) * size;
            img.Fill(Shapes.Capsule(x - dx, y - dy, x + dx, y + dy, size * 0.1f), c, 1.2f);
        }

        img.Fill(Shapes.Circle(x, y, size * 0.2f), c, 1.2f);
    }

    /// <summary>
    /// A round dot whose alpha grows with depth: 0 at the edge, about 0.41 halfway in, 1 at the
    /// centre.
    /// </summary>
    public static void Particle(PixelImage img) =>
        img.Fill(Shapes.Circle(img.Cx, img.Cy, img.Unit * 0.48f), (x, y, d) => new Color(1f, 1f, 1f, MathF.Pow(Math.Clamp(-d / (img.Unit * 0.48f), 0f, 1f), 1.3f)), 1f);

    public static void Spark(PixelImage img)
    {
        var u = img.Unit / 2f;
        // The faint glow, at most 0.35 alpha, lies under the star so the star's thin points stay
        // solid white.
        img.Fill(Shapes.Circle(img.Cx, img.Cy, u), (x, y, d) => new Color(1f, 1f, 1f, 0.35f * MathF.Pow(Math.Clamp(-d / u, 0f, 1f), 2f)), 1f);
        var star = Shapes.Polygon(Shapes.StarPoints(img.Cx, img.Cy, u * 0.98f, u * 0.16f, 4), 0.5f);
        img.Fill(star, Color.White, 1.2f);
    }

    public static void StarParticle(PixelImage img)
    {
        var u = img.Unit / 2f;
        img.Fill(Shapes.Polygon(Shapes.StarPoints(img.Cx, img.Cy + (u * 0.06f), u * 0.94f, u * 0.42f, 5), u * 0.05f), Color.White, 1.2f);
    }

    /// <summary>
    /// A lopsided four-cornered splinter. Alpha falls from about 0.90 at its left corner to 0.66 at
    /// its right, which suggests a lit side even after tinting.
    /// </summary>
    public static void Shard(PixelImage img)
    {
        var u = img.Unit / 2f;
        img.Fill(
            Shapes.Polygon([new(img.Cx, img.Cy - (u * 0.95f)), new(img.Cx + (u * 0.5f), img.Cy + (u * 0.2f)), new(img.Cx + (u * 0.1f), img.Cy + (u * 0.95f)), new(img.Cx - (u * 0.55f), img.Cy + (u * 0.1f))]),
            (x, y, _) => new Color(1f, 1f, 1f, 0.55f + (0.45f * Math.Clamp((img.Cx - x + u) / (2 * u), 0f, 1f))),
            1.2f);
    }

    /// <summary>
    /// A beam: a white core fading to glow across its width, and fading out at its two ends. The glow dies out well
    /// inside the picture's edges, so the clear rows there are not drawn at all.
    /// </summary>
    public static void Beam(PixelImage img, bool horizontal)
    {
        var across = horizontal ? img.Height : img.Width;
        var along = horizontal ? img.Width : img.Height;
        // The shape covers the whole picture, so the alpha worked out here alone forms the beam.
        img.Fill(Shapes.Everything, (x, y, _) =>
        {
            var a = horizontal ? y : x;
            var b = horizontal ? x : y;
            // 0 on the centre line and 1 at either long edge.
            var t = MathF.Abs((a / across) - 0.5f) * 2f;
            // Fades over 8% of the length at each end: in a 200-pixel beam that is 16 pixels, with
            // half strength 8 pixels in.
            var ends = Math.Clamp(MathF.Min(b, along - b) / (along * 0.08f), 0f, 1f);
            var glow = MathF.Exp(-t * t * 11f) * 0.75f;
            // Solid up to t = 0.22, then a straight drop to 0 at about 0.39; beyond that only the
            // glow is left.
            var core = t < 0.22f ? 1f : MathF.Max(0f, 1f - ((t - 0.22f) * 6f));
            return new Color(1f, 1f, 1f, MathF.Min(1f, glow + core) * ends);
        });
    }

    public static void RingSprite(PixelImage img)
    {
        var u = img.Unit / 2f;
        img.Fill(Shapes.Circle(img.Cx, img.Cy, u), (x, y, d) =>
        {
            // t is 0 on a circle of radius 0.88u, where the ring is brightest, and reaches 1 at
            // the rim, where alpha is down to about 0.08. The same fall on the inner side leaves
            // the centre clear.
            var t = (d + (u * 0.12f)) / (u * 0.12f);
            return new Color(1f, 1f, 1f, MathF.Exp(-t * t * 2.5f));
        }, 1f);
    }

    /// <summary>
    /// Like the particle, but it fills the full half side and falls off faster: alpha is about 0.29
    /// halfway in, against 0.41.
    /// </summary>
    public static void Flash(PixelImage img)
    {
        var u = img.Unit / 2f;
        img.Fill(Shapes.Circle(img.Cx, img.Cy, u), (x, y, d) => new Color(1f, 1f, 1f, MathF.Pow(Math.Clamp(-d / u, 0f, 1f), 1.8f)), 1f);
    }
}
