/*
 * Paints the interface pictures (backdrops, panels, buttons, icons, badges, figures, text-art)
 * onto a PixelImage that the caller supplies. A picture is a stack of img.Fill calls from back to
 * front, usually soft shadow, darker or grown copy as a rim, body, then highlight, so the order of
 * calls is part of the picture. Shapes builds the distance shapes, Paints the colours, CandyArt
 * the glossy round bodies, and TextShape turns a rendered word into a shape. IconShape just
 * returns a shape, which Icon hands to Glyph to be drawn. Nothing is kept between calls except the
 * constant Shadow colour.
 */
using System.Numerics;
using Lumora.Platform;
using static Lumora.Desktop.Art.Paints;

namespace Lumora.Desktop.Art;

/// <summary>Screens and popups: backgrounds, panels, buttons, icons, stars, hearts, coins, boosters and characters.</summary>
public static class UiArt
{
    /// <summary>
    /// Dark purple at 35% opacity, shared by most pictures here so that they look lit alike. It is
    /// painted before the body it belongs to, normally as the same shape moved a few pixels down.
    /// </summary>
    private static readonly Color Shadow = new(0.15f, 0.02f, 0.2f, 0.35f);

    /// <summary>
    /// Layers a gradient, 26 faint discs and five light rays. The random numbers come from the seed
    /// alone, so the same seed, size and colours repeat the same picture.
    /// </summary>
    public static void Background(PixelImage img, Color top, Color bottom, Color bokeh, int seed)
    {
        // Everything reports a distance of -1000 at each point, so the gradient covers the whole
        // image with no edge in sight.
        img.Fill(Shapes.Everything, Paints.Vertical(top, bottom, 0, img.Height));
        var rng = new Random(seed);
        for (var k = 0; k < 26; k++)
        {
            // The four draws per disc must stay in this order: adding, removing or swapping one
            // shifts the random sequence and changes the discs that follow. Radii run from 20 to
            // 110 pixels, opacity from 0.04 to 0.12.
            var x = rng.NextSingle() * img.Width;
            var y = rng.NextSingle() * img.Height;
            var r = 20f + (rng.NextSingle() * 90f);
            var a = 0.04f + (rng.NextSingle() * 0.08f);
            // The box passed last reaches two radii from the centre, a full radius beyond the
            // disc's edge, which leaves room for the half radius of softness. A box cut tight to
            // the disc would show as straight edges in the blur.
            img.Fill(Shapes.Circle(x, y, r), Paints.Solid(bokeh.WithAlpha(a)), r * 0.5f, x - r - r, y - r - r, x + r + r, y + r + r);
        }

        // Soft diagonal light rays from the top.
        for (var k = 0; k < 5; k++)
        {
            // Rays start at -10%, 15%, 40%, 65% and 90% of the width, so the first begins off the
            // left side.
            var x0 = (k * img.Width / 4f) - (img.Width * 0.1f);
            // The ray is 90 pixels wide at the top and 140 at its foot, and leans right on the way
            // down. These offsets are fixed pixels, while its length follows the image height.
            var ray = Shapes.Polygon([new(x0, -10), new(x0 + 90, -10), new(x0 + 300, img.Height * 0.7f), new(x0 + 160, img.Height * 0.7f)]);
            // Opacity falls in a straight line from 0.05 at the top to zero at 70% of the height,
            // where the polygon ends, so the foot of the ray has no visible edge. The box adds 40
            // pixels around the ray's right, left and lower sides for its softness.
            img.Fill(ray, (_, y, _) => new Color(1f, 1f, 1f, 0.05f * (1f - (y / (img.Height * 0.7f)))), 30f, x0 - 40, -10, x0 + 340, (img.Height * 0.7f) + 40);
        }
    }

    /// <summary>
    /// Frame around the play board, see-through in the middle so that the backdrop stays visible
    /// behind the pieces.
    /// </summary>
    public static void BoardFrame(PixelImage img)
    {
        // The 8 pixel inset holds the outer half of the 6 pixel border, which reaches 3 pixels
        // past this edge, and part of the shadow.
        var frame = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 8, (img.Height / 2f) - 8, 36);
        img.Fill(frame.Move(0, 6), Shadow, 14);
        // At 55% opacity this tints what lies beneath it, including the shadow just painted,
        // instead of covering it.
        img.Fill(frame, new Color(0.12f, 0.06f, 0.3f, 0.55f));
        img.Fill(frame.Outline(6), Rgb(0xF3C6FF, 0.9f));
        // Shrinking by 6 and outlining by 2 gives a hairline from 5 to 7 pixels inside the edge.
        // The main border ends 3 pixels inside, so 2 pixels of the dark fill separate the two.
        img.Fill(frame.Grow(-6).Outline(2), new Color(1f, 1f, 1f, 0.25f));
    }

    /// <summary>A cream card with a coloured border and a soft shadow (popups).</summary>
    public static void Panel(PixelImage img, Color border, float radius)
    {
        // The insets leave room for the shadow; the vertical one is larger because the shadow is
        // moved down.
        var hw = (img.Width / 2f) - 10;
        var hh = (img.Height / 2f) - 12;
        var card = Shapes.RoundRect(img.Cx, img.Cy, hw, hh, radius);
        img.Fill(card.Move(0, 8), Shadow, 16);
        img.Fill(card, Paints.Vertical(Lighten(border, 0.15f), Darken(border, 0.2f), 0, img.Height));
        // The cream area is smaller than the card and sits 4 pixels low, so the coloured border is
        // 14 pixels at the sides, 20 at the top and 12 at the bottom. Its corner radius is 10 less
        // than the card's, so radius should be well above 10 for round inner corners.
        var inner = Shapes.RoundRect(img.Cx, img.Cy + 4, hw - 14, hh - 16, radius - 10);
        // The same shape 3 pixels higher is painted first; the cream fill covers all but a thin
        // dark line along the top, which makes the middle look sunk into the border.
        img.Fill(inner.Move(0, -3), Darken(border, 0.35f));
        img.Fill(inner, Paints.Vertical(Rgb(0xFFF9F0), Rgb(0xFBE7F0), 0, img.Height));
        // A light line from 1.5 to 4.5 pixels inside the card's edge, kept to the top 30% of the
        // height, as if lit from above.
        img.Fill(Shapes.Intersect(card.Grow(-3).Outline(3), Shapes.Above(img.Height * 0.3f)), new Color(1f, 1f, 1f, 0.35f));
    }

    /// <summary>
    /// Small status panel. Its two gradient colours are 92% opaque, so a little of the backdrop
    /// shows through, and the 4 pixel border reaches 2 pixels past the card into the 6 pixel inset.
    /// </summary>
    public static void HudPanel(PixelImage img)
    {
        var card = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 6, (img.Height / 2f) - 6, 26);
        img.Fill(card.Move(0, 4), Shadow, 10);
        img.Fill(card, Paints.Vertical(Rgb(0x6B4FC4, 0.92f), Rgb(0x4A338F, 0.92f), 0, img.Height));
        img.Fill(card.Outline(4), Rgb(0xF3C6FF));
    }

    /// <summary>
    /// A banner with two notched tails behind a central band. Word also falls back to it when it
    /// has no text mask to draw.
    /// </summary>
    public static void Ribbon(PixelImage img)
    {
        var w = img.Width;
        var h = img.Height;
        // The last point pulls the outer side in to 7% of the width at 61% of the height, midway
        // between the tail's top (30%) and foot (92%), which cuts the swallowtail notch. The right
        // tail mirrors these numbers, so change both together.
        var tail = Shapes.Polygon([new(4, h * 0.3f), new(w * 0.16f, h * 0.3f), new(w * 0.16f, h * 0.92f), new(4, h * 0.92f), new(w * 0.07f, h * 0.61f)]);
        var tailR = Shapes.Polygon([new(w - 4, h * 0.3f), new(w * 0.84f, h * 0.3f), new(w * 0.84f, h * 0.92f), new(w - 4, h * 0.92f), new(w * 0.93f, h * 0.61f)]);
        foreach (var t in new[] { tail, tailR })
        {
            img.Fill(t.Move(0, 4), Shadow, 8);
            img.Fill(t, Rgb(0xB8286B));
        }

        // The band starts 12% in from each side while the tails reach 16% in, so it must be
        // painted after them to hide their inner ends.
        var band = Shapes.RoundRect(img.Cx, h * 0.45f, w * 0.38f, h * 0.32f, 14);
        img.Fill(band.Move(0, 5), Shadow, 10);
        // The gradient limits are the band's own top and bottom: 0.45 - 0.32 = 0.13 and 0.45 +
        // 0.32 = 0.77 of the height.
        img.Fill(band, Paints.Vertical(Rgb(0xFF7EB6), Rgb(0xE03D86), h * 0.13f, h * 0.77f));
        img.Fill(Shapes.Intersect(band.Grow(-5).Outline(3), Shapes.Above(h * 0.45f)), new Color(1f, 1f, 1f, 0.4f));
    }

    /// <summary>A glossy pill button.</summary>
    public static void Button(PixelImage img, Color hue)
    {
        // The height loses more than the width because the pill needs a lip and a shadow below it.
        // With the pill raised by 2 and the lip lowered by 5, the lip ends 6 pixels above the
        // image's bottom.
        var hw = (img.Width / 2f) - 6;
        var hh = (img.Height / 2f) - 9;
        // A corner radius equal to the half height makes the ends half circles.
        var pill = Shapes.RoundRect(img.Cx, img.Cy - 2, hw, hh, hh);
        img.Fill(pill.Move(0, 7), Shadow, 8);
        // A dark copy 5 pixels lower shows beneath the pill as its thickness. It must come before
        // the rim and the face, which cover the rest of it.
        img.Fill(pill.Move(0, 5), Darken(hue, 0.45f));
        img.Fill(pill.Grow(2), Darken(hue, 0.5f));
        img.Fill(pill, Paints.Vertical(Lighten(hue, 0.3f), Darken(hue, 0.12f), img.Cy - hh, img.Cy + hh));
        var shine = Shapes.RoundRect(img.Cx, img.Cy - (hh * 0.45f), hw - (hh * 0.45f), hh * 0.38f, hh * 0.38f);
        // Opacity falls from 0.5 at the level of the pill's top to 0.15 at the middle. The shine
        // covers 0.83 to 0.07 of hh above the middle, so it shows about 0.44 at its top and 0.17
        // at its foot.
        img.Fill(shine, (_, y, _) => new Color(1f, 1f, 1f, 0.5f - ((y - (img.Cy - hh)) / hh * 0.35f)), 2f);
    }

    /// <summary>
    /// The round counterpart of Button, with the same layers: shadow, lowered dark copy as a lip, 2
    /// pixel rim, gradient face, pale ellipse on the upper half.
    /// </summary>
    public static void RoundButton(PixelImage img, Color hue)
    {
        var r = (img.Unit / 2f) - 6;
        var ball = Shapes.Circle(img.Cx, img.Cy - 2, r);
        img.Fill(ball.Move(0, 6), Shadow, 8);
        img.Fill(ball.Move(0, 4), Darken(hue, 0.45f));
        img.Fill(ball.Grow(2), Darken(hue, 0.5f));
        img.Fill(ball, Paints.Vertical(Lighten(hue, 0.3f), Darken(hue, 0.12f), img.Cy - r, img.Cy + r));
        img.Fill(Shapes.Ellipse(img.Cx, img.Cy - (r * 0.5f), r * 0.62f, r * 0.32f), new Color(1f, 1f, 1f, 0.4f), 2f);
    }

    public static void CloseButton(PixelImage img)
    {
        // The button paints its whole face, so it has to come before the cross.
        RoundButton(img, Rgb(0xF0435A));
        var r = img.Unit * 0.17f;
        // The extra -2 on each height follows the 2 pixels by which RoundButton raises its ball,
        // keeping the cross centred on the ball rather than on the image.
        Glyph(img, Shapes.Union(
            Shapes.Capsule(img.Cx - r, img.Cy - r - 2, img.Cx + r, img.Cy + r - 2, img.Unit * 0.06f),
            Shapes.Capsule(img.Cx - r, img.Cy + r - 2, img.Cx + r, img.Cy - r - 2, img.Unit * 0.06f)));
    }

    /// <summary>A white symbol with a dark outline and drop shadow, as every icon is drawn.</summary>
    public static void Glyph(PixelImage img, Sdf shape, Color? color = null)
    {
        var u = img.Unit;
        // The shadow grows by the same 4% as the outline, so it matches the outlined symbol and
        // peeks out below it. Callers must leave room around the shape: outline and shadow both
        // reach past it.
        img.Fill(shape.Move(0, u * 0.05f).Grow(u * 0.04f), new Color(0.1f, 0f, 0.2f, 0.4f), u * 0.06f);
        img.Fill(shape.Grow(u * 0.04f), Rgb(0x4A2370));
        // White is used when the caller gives no colour.
        img.Fill(shape, color ?? Color.White);
    }

    /// <summary>
    /// Builds the symbol as one distance shape without painting it, so the caller decides on colour
    /// and outline. The name is matched exactly, and an unknown one gives a plain disc rather than
    /// an error.
    /// </summary>
    public static Sdf IconShape(string name, float cx, float cy, float u)
    {
        // Parts are placed in fractions of half the size, so a coordinate of s from the centre is
        // the edge of the icon's square.
        var s = u * 0.5f;
        switch (name)
        {
            case "icon_settings":
                var teeth = new List<Sdf> { Shapes.Circle(cx, cy, s * 0.62f) };
                for (var k = 0; k < 8; k++)
                {
                    // Each tooth is built at the top and turned about the centre in steps of 45
                    // degrees. It spans 0.52 to 0.88 of s from the centre and so overlaps the 0.62
                    // disc, leaving no gap between tooth and wheel.
                    teeth.Add(Shapes.RoundRect(cx, cy - (s * 0.7f), s * 0.14f, s * 0.18f, s * 0.05f).RotateAbout(cx, cy, k * 45f));
                }

                // The hole is taken out last, from the finished wheel.
                return Shapes.Subtract(Shapes.Union(teeth.ToArray()), Shapes.Circle(cx, cy, s * 0.26f));
            case "icon_pause":
                return Shapes.Union(
                    Shapes.RoundRect(cx - (s * 0.3f), cy, s * 0.16f, s * 0.6f, s * 0.08f),
                    Shapes.RoundRect(cx + (s * 0.3f), cy, s * 0.16f, s * 0.6f, s * 0.08f));
            case "icon_play":
                return Shapes.Polygon([new(cx - (s * 0.42f), cy - (s * 0.6f)), new(cx + (s * 0.62f), cy), new(cx - (s * 0.42f), cy + (s * 0.6f))], s * 0.1f);
            case "icon_next":
                return Shapes.Union(
                    Shapes.Capsule(cx - (s * 0.6f), cy, cx + (s * 0.1f), cy, s * 0.16f),
                    Shapes.Polygon([new(cx, cy - (s * 0.55f)), new(cx + (s * 0.62f), cy), new(cx, cy + (s * 0.55f))], s * 0.08f));
            case "icon_replay":
                // A wedge from the centre to the upper right is cut from the ring, leaving the gap
                // that the arrowhead goes into.
                var arc = Shapes.Subtract(Shapes.Ring(cx, cy, s * 0.5f, s * 0.13f), Shapes.Polygon([new(cx, cy), new(cx + s, cy - (s * 1.2f)), new(cx + (s * 0.2f), cy - (s * 1.2f))]));
                // The arrowhead is centred at 0.5 of s above the middle, the ring's own radius, so
                // it sits on the band and points right into the gap.
                return Shapes.Union(arc, Shapes.Polygon([new(cx + (s * 0.05f), cy - (s * 0.82f)), new(cx + (s * 0.48f), cy - (s * 0.5f)), new(cx + (s * 0.05f), cy - (s * 0.18f))], s * 0.04f));
            case "icon_plus":
                return Shapes.Union(
                    Shapes.Capsule(cx - (s * 0.55f), cy, cx + (s * 0.55f), cy, s * 0.17f),
                    Shapes.Capsule(cx, cy - (s * 0.55f), cx, cy + (s * 0.55f), s * 0.17f));
            case "icon_leaderboard":
                // The three bars share a base line: centre plus half height is 0.6 of s for each
                // (0.2 + 0.4, -0.05 + 0.65, 0.32 + 0.28). Change both numbers together to alter a
                // bar's height without lifting its foot.
                return Shapes.Union(
                    Shapes.RoundRect(cx - (s * 0.5f), cy + (s * 0.2f), s * 0.2f, s * 0.4f, s * 0.05f),
                    Shapes.RoundRect(cx, cy - (s * 0.05f), s * 0.2f, s * 0.65f, s * 0.05f),
                    Shapes.RoundRect(cx + (s * 0.5f), cy + (s * 0.32f), s * 0.2f, s * 0.28f, s * 0.05f));
            case "icon_clock":
                // Hands at ten past two: the out-of-time popup's picture.
                return Shapes.Union(
                    Shapes.Ring(cx, cy, s * 0.58f, s * 0.12f),
                    Shapes.Capsule(cx, cy, cx, cy - (s * 0.36f), s * 0.09f),
                    Shapes.Capsule(cx, cy, cx + (s * 0.26f), cy - (s * 0.12f), s * 0.09f));
            case "icon_info":
                return Shapes.Union(Shapes.Circle(cx, cy - (s * 0.5f), s * 0.15f), Shapes.Capsule(cx, cy - (s * 0.1f), cx, cy + (s * 0.55f), s * 0.14f));
            case "icon_help":
                // Cutting away the ring's lower left leaves the question mark's hook. The band
                // then ends under the centre at -0.25 + 0.34 = 0.09 of s, where the short stem
                // starts at 0.08.
                var hook = Shapes.Subtract(Shapes.Ring(cx, cy - (s * 0.25f), s * 0.34f, s * 0.13f), Shapes.Polygon([new(cx, cy - (s * 0.2f)), new(cx - s, cy + (s * 0.1f)), new(cx - s, cy + s), new(cx, cy + s)]));
                return Shapes.Union(hook, Shapes.Capsule(cx, cy + (s * 0.08f), cx, cy + (s * 0.22f), s * 0.13f), Shapes.Circle(cx, cy + (s * 0.6f), s * 0.14f));
            case "icon_sound_on":
            case "icon_sound_off":
                // Both sound icons share this speaker, so it stays in place when the setting is
                // switched.
                var speaker = Shapes.Union(
                    Shapes.RoundRect(cx - (s * 0.5f), cy, s * 0.18f, s * 0.22f, s * 0.05f),
                    Shapes.Polygon([new(cx - (s * 0.45f), cy - (s * 0.2f)), new(cx - (s * 0.05f), cy - (s * 0.55f)), new(cx - (s * 0.05f), cy + (s * 0.55f)), new(cx - (s * 0.45f), cy + (s * 0.2f))], s * 0.05f));
                if (name == "icon_sound_off")
                {
                    return Shapes.Union(speaker, Shapes.Capsule(cx + (s * 0.2f), cy - (s * 0.25f), cx + (s * 0.65f), cy + (s * 0.25f), s * 0.09f), Shapes.Capsule(cx + (s * 0.2f), cy + (s * 0.25f), cx + (s * 0.65f), cy - (s * 0.25f), s * 0.09f));
                }

                // This triangle opening to the right trims the two rings to arcs. Whole rings
                // would run through the speaker.
                var cone = Shapes.Polygon([new(cx - (s * 0.1f), cy), new(cx + s, cy - s), new(cx + s, cy + s)]);
                return Shapes.Union(
                    speaker,
                    Shapes.Intersect(Shapes.Ring(cx - (s * 0.05f), cy, s * 0.35f, s * 0.08f), cone),
                    Shapes.Intersect(Shapes.Ring(cx - (s * 0.05f), cy, s * 0.62f, s * 0.08f), cone));
            case "icon_music_on":
            case "icon_music_off":
                // Two note heads, two stems and a slanted beam. The beam's sides lie at -0.27 and
                // 0.63 of s, the outer edges of the stems (-0.2 - 0.07 and 0.56 + 0.07), so the
                // corners meet.
                var note = Shapes.Union(
                    Shapes.Ellipse(cx - (s * 0.38f), cy + (s * 0.42f), s * 0.22f, s * 0.16f),
                    Shapes.Ellipse(cx + (s * 0.38f), cy + (s * 0.3f), s * 0.22f, s * 0.16f),
                    Shapes.Capsule(cx - (s * 0.2f), cy + (s * 0.4f), cx - (s * 0.2f), cy - (s * 0.45f), s * 0.07f),
                    Shapes.Capsule(cx + (s * 0.56f), cy + (s * 0.28f), cx + (s * 0.56f), cy - (s * 0.57f), s * 0.07f),
                    Shapes.Polygon([new(cx - (s * 0.27f), cy - (s * 0.55f)), new(cx + (s * 0.63f), cy - (s * 0.67f)), new(cx + (s * 0.63f), cy - (s * 0.42f)), new(cx - (s * 0.27f), cy - (s * 0.3f))]));
                // The off form is the same note with a diagonal bar joined to it; being one shape,
                // they share one outline.
                return name == "icon_music_off" ? Shapes.Union(note, Shapes.Capsule(cx - (s * 0.7f), cy - (s * 0.7f), cx + (s * 0.7f), cy + (s * 0.7f), s * 0.09f)) : note;
            default:
                return Shapes.Circle(cx, cy, s * 0.5f);
        }
    }

    /// <summary>
    /// The symbol is built at 92% of the image's unit, which leaves space for the outline and
    /// shadow that Glyph adds around it.
    /// </summary>
    public static void Icon(PixelImage img, string name) => Glyph(img, IconShape(name, img.Cx, img.Cy, img.Unit * 0.92f));

    /// <summary>
    /// A rating star, gold when earned and dull purple when not. Both states use the same shape and
    /// rim size, so one can replace the other without a jump.
    /// </summary>
    public static void Star(PixelImage img, bool on)
    {
        var r = img.Unit / 2f;
        // A five-tipped star reaches 0.86 of r up but about 0.70 down, so its centre is set
        // slightly low to balance it in the image. The rounding then adds 0.08 of r on each side.
        var star = Shapes.Polygon(Shapes.StarPoints(img.Cx, img.Cy + (r * 0.06f), r * 0.86f, r * 0.43f, 5), r * 0.08f);
        img.Fill(star.Move(0, r * 0.08f), Shadow, r * 0.14f);
        if (on)
        {
            img.Fill(star.Grow(r * 0.06f), Rgb(0xB45F00));
            img.Fill(star, Paints.Glossy(Rgb(0xFFC21A), img.Cx, img.Cy, r));
            // The gloss spot is limited to the star shrunk by a tenth of r, so it cannot spill
            // onto the rim.
            img.Fill(Shapes.Intersect(Shapes.Ellipse(img.Cx - (r * 0.15f), img.Cy - (r * 0.25f), r * 0.3f, r * 0.16f), star.Grow(-r * 0.1f)), new Color(1f, 1f, 0.9f, 0.75f), 2f);
        }
        else
        {
            img.Fill(star.Grow(r * 0.06f), Rgb(0x3E2A66, 0.8f));
            img.Fill(star, Paints.Vertical(Rgb(0x8B7BB0), Rgb(0x5E4E86), img.Cy - r, img.Cy + r));
        }
    }

    /// <summary>
    /// A life heart. Full and empty share the outline and differ in colours; the gloss spot is for
    /// the full one.
    /// </summary>
    public static void Heart(PixelImage img, bool full)
    {
        var r = img.Unit / 2f;
        var heart = Shapes.Heart(img.Cx, img.Cy, img.Unit * 0.8f);
        img.Fill(heart.Move(0, r * 0.08f), Shadow, r * 0.14f);
        img.Fill(heart.Grow(r * 0.07f), full ? Rgb(0x8A0A22) : Rgb(0x3E2A66, 0.8f));
        img.Fill(heart, full ? Paints.Glossy(Rgb(0xFF3355), img.Cx, img.Cy, r) : Paints.Solid(Rgb(0x7A6AA0)));
        if (full)
        {
            // The spot is turned about its own centre, its right end up, to follow the curve of
            // the left lobe, and cut to the heart.
            img.Fill(Shapes.Intersect(Shapes.Ellipse(img.Cx - (r * 0.38f), img.Cy - (r * 0.28f), r * 0.2f, r * 0.12f).RotateAbout(img.Cx - (r * 0.38f), img.Cy - (r * 0.28f), -35f), heart), new Color(1f, 1f, 1f, 0.7f), 2f);
        }
    }

    /// <summary>
    /// Takes its own centre and radius instead of the image's, so that CoinPile can stamp many onto
    /// one image. The rim and shadow reach past r, so leave a margin.
    /// </summary>
    public static void Coin(PixelImage img, float cx, float cy, float r)
    {
        var coin = Shapes.Circle(cx, cy, r);
        img.Fill(coin.Move(0, r * 0.1f), Shadow, r * 0.2f);
        img.Fill(coin.Grow(r * 0.06f), Rgb(0x9A5B00));
        img.Fill(coin, Paints.Glossy(Rgb(0xFFC31F), cx, cy, r));
        img.Fill(Shapes.Ring(cx, cy, r * 0.72f, r * 0.05f), Rgb(0xD98A00, 0.9f));
        var star = Shapes.Polygon(Shapes.StarPoints(cx, cy + (r * 0.04f), r * 0.45f, r * 0.22f, 5), r * 0.04f);
        // A darker star slightly down and right, then the pale one on top, makes the star look
        // raised.
        img.Fill(star.Move(r * 0.03f, r * 0.04f), Rgb(0xC07400));
        img.Fill(star, Rgb(0xFFE27A));
        img.Fill(Shapes.Intersect(Shapes.Ellipse(cx - (r * 0.3f), cy - (r * 0.45f), r * 0.35f, r * 0.14f), coin), new Color(1f, 1f, 1f, 0.6f), 2f);
    }

    /// <summary>
    /// Stacks coins in rows of four, three and two from the bottom up. A larger size gives more
    /// coins: size 1 gives 3, size 2 gives 5, size 4 gives 9.
    /// </summary>
    public static void CoinPile(PixelImage img, int size)
    {
        var r = img.Height * 0.22f;
        var count = 1 + (size * 2);
        // Seeding by size makes the small sideways jitter repeat, so a given size looks the same
        // each time.
        var rng = new Random(size + 3);
        var spots = new List<Vector2>();
        for (var k = 0; k < count; k++)
        {
            var row = k < 4 ? 0 : k < 7 ? 1 : k < 9 ? 2 : 3;
            var inRow = row switch { 0 => k, 1 => k - 4, 2 => k - 7, _ => k - 9 };
            // How many coins the row really holds, which may be fewer than its full number. With 5
            // coins, the fifth is alone in row 1, so across is 1 and it is centred above the four.
            var across = row switch { 0 => Math.Min(count, 4), 1 => Math.Min(count - 4, 3), 2 => Math.Min(count - 7, 2), _ => 1 };
            // Subtracting half of (across - 1) centres the row: four coins sit at -1.5, -0.5, 0.5
            // and 1.5 steps of 1.25 r. The jitter adds at most a tenth of r either way.
            var x = img.Cx + ((inRow - ((across - 1) / 2f)) * r * 1.25f) + ((rng.NextSingle() - 0.5f) * r * 0.2f);
            // Rows rise by 0.85 r, less than a coin's height, so each overlaps the one below.
            var y = img.Height - (r * 1.1f) - (row * r * 0.85f);
            spots.Add(new Vector2(x, y));
        }

        foreach (var p in spots)
        {
            // Coins are painted in the order they were placed, bottom row first, so upper coins
            // lie in front.
            Coin(img, p.X, p.Y, r);
        }
    }

    public static void Lollipop(PixelImage img)
    {
        var u = img.Unit;
        // The stick goes first because the candy disc must cover its upper end. The grown brown
        // copy beneath it is its outline.
        img.Fill(Shapes.Capsule(img.Cx + (u * 0.05f), img.Cy + (u * 0.08f), img.Cx + (u * 0.3f), img.Cy + (u * 0.44f), u * 0.055f).Grow(u * 0.02f), Rgb(0x8C6A4A));
        img.Fill(Shapes.Capsule(img.Cx + (u * 0.05f), img.Cy + (u * 0.08f), img.Cx + (u * 0.3f), img.Cy + (u * 0.44f), u * 0.055f), Rgb(0xFFF3E0));
        var cx = img.Cx - (u * 0.06f);
        var cy = img.Cy - (u * 0.1f);
        var r = u * 0.32f;
        var disc = Shapes.Circle(cx, cy, r);
        CandyArt.Body(img, disc, Rgb(0xFF5FA2), cx, cy, r);
        // The swirl: a spiral band.
        img.Fill(
            Shapes.Intersect(disc.Grow(-r * 0.08f), (x, y) =>
            {
                // Atan2 jumps from pi to -pi on the left side, but that changes the phase by
                // exactly one whole turn, which the remainder below removes, so the spiral has no
                // seam.
                var a = MathF.Atan2(y - cy, x - cx);
                var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
                // The phase gains one for each 0.42 r outwards and loses one per turn, which makes
                // a spiral. Adding 10 keeps the value positive, since % in C# keeps the sign of a
                // negative number.
                var phase = ((d / (r * 0.42f)) - (a / (2f * MathF.PI)) + 10f) % 1f;
                // Negative, and so inside the band, for phases from 0.28 to 0.72: the white takes
                // 44% of each turn. The factor brings the phase to the scale of pixels for edge
                // smoothing. The function has no bounds of its own; the disc it is intersected
                // with supplies them.
                return (MathF.Abs(phase - 0.5f) - 0.22f) * r * 0.3f;
            }),
            new Color(1f, 1f, 1f, 0.85f),
            1.2f);
        // Painted after the swirl so that the highlight lies over the stripes too.
        CandyArt.Gloss(img, disc, cx, cy, r);
    }

    /// <summary>
    /// A dark ball with a neck, fuse and spark at its upper right, set left of and below the centre
    /// to make room for them.
    /// </summary>
    public static void Bomb(PixelImage img)
    {
        var u = img.Unit;
        var cx = img.Cx - (u * 0.04f);
        var cy = img.Cy + (u * 0.08f);
        var r = u * 0.32f;
        var ball = Shapes.Circle(cx, cy, r);
        CandyArt.Body(img, ball, Rgb(0x3A3F55), cx, cy, r);
        // The neck is turned 40 degrees about its own centre, towards the fuse.
        img.Fill(Shapes.RoundRect(cx + (r * 0.55f), cy - (r * 0.75f), r * 0.22f, r * 0.16f, r * 0.05f).RotateAbout(cx + (r * 0.55f), cy - (r * 0.75f), 40f), Rgb(0x6B7190));
        img.Fill(Shapes.Capsule(cx + (r * 0.68f), cy - (r * 0.9f), cx + (r * 1.05f), cy - (r * 1.2f), u * 0.025f), Rgb(0xC9A26B));
        // Spark and white core share a centre just past the fuse's end; move the fuse and these
        // two have to follow.
        img.Fill(Shapes.Polygon(Shapes.StarPoints(cx + (r * 1.1f), cy - (r * 1.28f), u * 0.12f, u * 0.05f, 6)), Rgb(0xFFD23C));
        img.Fill(Shapes.Circle(cx + (r * 1.1f), cy - (r * 1.28f), u * 0.04f), Color.White);
        CandyArt.Gloss(img, ball, cx, cy, r);
    }

    public static void Switch(PixelImage img)
    {
        var u = img.Unit;
        var r = u * 0.4f;
        var disc = Shapes.Circle(img.Cx, img.Cy, r);
        CandyArt.Body(img, disc, Rgb(0x27B5A8), img.Cx, img.Cy, r);
        var s = r * 0.9f;
        var cx = img.Cx;
        var cy = img.Cy;
        // The lower arrow is this one turned by half a circle: the same offsets with both signs
        // flipped. A change to one needs the matching change in the other.
        var top = Shapes.Union(
            Shapes.Capsule(cx - (s * 0.55f), cy - (s * 0.25f), cx + (s * 0.3f), cy - (s * 0.25f), s * 0.1f),
            Shapes.Polygon([new(cx + (s * 0.25f), cy - (s * 0.55f)), new(cx + (s * 0.7f), cy - (s * 0.25f)), new(cx + (s * 0.25f), cy + (s * 0.05f))], s * 0.04f));
        var bottom = Shapes.Union(
            Shapes.Capsule(cx + (s * 0.55f), cy + (s * 0.25f), cx - (s * 0.3f), cy + (s * 0.25f), s * 0.1f),
            Shapes.Polygon([new(cx - (s * 0.25f), cy - (s * 0.05f)), new(cx - (s * 0.7f), cy + (s * 0.25f)), new(cx - (s * 0.25f), cy + (s * 0.55f))], s * 0.04f));
        // Both arrows go through Glyph as one shape, so the outline or shadow of one is not
        // painted over the other.
        Glyph(img, Shapes.Union(top, bottom));
        CandyArt.Gloss(img, disc, cx, cy, r);
    }

    public static void Avatar(PixelImage img, bool girl)
    {
        var u = img.Unit;
        var cx = img.Cx;
        var cy = img.Cy;
        // This disc is at once the coloured backdrop, the limit handed to Face for hair and head,
        // and the base of the white ring.
        var disc = Shapes.Circle(cx, cy, u * 0.47f);
        img.Fill(disc, Paints.Vertical(girl ? Rgb(0xFFB3D1) : Rgb(0x9AD0FF), girl ? Rgb(0xF06AA8) : Rgb(0x4C8EE6), 0, img.Height));
        Face(img, cx, cy + (u * 0.05f), u * 0.26f, girl, disc);
        // Comes last, so the ring, half inside the disc and half outside, lies over the portrait's
        // edge.
        img.Fill(disc.Outline(u * 0.04f), Color.White);
    }

    /// <summary>A round cartoon face; with pigtails and a bow for the girl, a quiff for the boy.</summary>
    public static void Face(PixelImage img, float cx, float cy, float r, bool girl, Sdf clip)
    {
        // The painting order below is the depth order: pigtails, head, hair, features, bow. The
        // clip limits pigtails, head, hair and the bow's loops; eyes, cheeks, mouth and the bow's
        // knot are painted without it.
        var hair = girl ? Rgb(0x7A3B1C) : Rgb(0x3B2A1E);
        var skin = Rgb(0xFFD9B8);
        if (girl)
        {
            // The sign mirrors the offset, giving one pigtail on each side of the head.
            foreach (var side in new[] { -1f, 1f })
            {
                var tail = Shapes.Circle(cx + (side * r * 1.1f), cy + (r * 0.15f), r * 0.42f);
                img.Fill(Shapes.Intersect(tail.Grow(r * 0.05f), clip), Darken(hair, 0.4f));
                img.Fill(Shapes.Intersect(tail, clip), hair);
            }
        }

        var face = Shapes.Circle(cx, cy, r);
        img.Fill(Shapes.Intersect(face.Grow(r * 0.05f), clip), Darken(skin, 0.4f));
        img.Fill(Shapes.Intersect(face, clip), Paints.Radial(cx - (r * 0.3f), cy - (r * 0.3f), r * 1.6f, Rgb(0xFFE6CF), Rgb(0xF2B58E)));
        // The hair is a disc slightly larger than the head, cut by a level hairline: 0.25 r above
        // the centre for the girl, 0.35 for the boy. The boy's quiff is an ellipse joined on,
        // right of the middle.
        var cap = girl
            ? Shapes.Intersect(Shapes.Circle(cx, cy - (r * 0.1f), r * 1.06f), Shapes.Above(cy - (r * 0.25f)))
            : Shapes.Union(Shapes.Intersect(Shapes.Circle(cx, cy - (r * 0.05f), r * 1.05f), Shapes.Above(cy - (r * 0.35f))), Shapes.Ellipse(cx + (r * 0.25f), cy - (r * 0.95f), r * 0.45f, r * 0.22f));
        img.Fill(Shapes.Intersect(cap.Grow(r * 0.05f), clip), Darken(hair, 0.4f));
        img.Fill(Shapes.Intersect(cap, clip), Paints.Vertical(Lighten(hair, 0.2f), hair, cy - r, cy));
        foreach (var side in new[] { -1f, 1f })
        {
            img.Fill(Shapes.Ellipse(cx + (side * r * 0.36f), cy + (r * 0.1f), r * 0.11f, r * 0.15f), Rgb(0x2A1A12));
            // The glint is shifted left in both eyes rather than mirrored, so the light seems to
            // come from one side.
            img.Fill(Shapes.Circle(cx + (side * r * 0.36f) - (r * 0.03f), cy + (r * 0.05f), r * 0.04f), Color.White);
            img.Fill(Shapes.Ellipse(cx + (side * r * 0.58f), cy + (r * 0.4f), r * 0.14f, r * 0.08f), new Color(1f, 0.45f, 0.55f, 0.5f), 2f);
        }

        // Below keeps the points lower on the screen (larger y), so what remains of the ring is
        // its bottom arc, a smile.
        img.Fill(Shapes.Intersect(Shapes.Ring(cx, cy + (r * 0.3f), r * 0.3f, r * 0.05f), Shapes.Below(cy + (r * 0.4f))), Rgb(0xB2443E));
        if (girl)
        {
            // Both loops of the bow meet at this point, and the knot painted last covers the join.
            var bx = cx + (r * 0.65f);
            var by = cy - (r * 0.75f);
            var bow = Shapes.Union(
                Shapes.Polygon([new(bx, by), new(bx - (r * 0.4f), by - (r * 0.25f)), new(bx - (r * 0.4f), by + (r * 0.25f))], r * 0.06f),
                Shapes.Polygon([new(bx, by), new(bx + (r * 0.4f), by - (r * 0.25f)), new(bx + (r * 0.4f), by + (r * 0.25f))], r * 0.06f));
            img.Fill(Shapes.Intersect(bow.Grow(r * 0.04f), clip), Rgb(0x9C1F52));
            img.Fill(Shapes.Intersect(bow, clip), Rgb(0xFF4F93));
            img.Fill(Shapes.Circle(bx, by, r * 0.1f), Rgb(0xFFB3D1));
        }
    }

    /// <summary>
    /// Widths follow the image's width and heights its height. Body, arms and head are painted in
    /// that order, so the head covers the shoulders.
    /// </summary>
    public static void GirlCharacter(PixelImage img)
    {
        var u = img.Width;
        var cx = img.Cx;
        // Centred at 86% of the height with a half height of 20%, the body runs from 66% to 106%,
        // so its lower corners fall outside the image and the figure looks cut off by the frame.
        var body = Shapes.RoundRect(cx, img.Height * 0.86f, u * 0.32f, img.Height * 0.2f, u * 0.2f);
        img.Fill(body.Move(0, 4), Shadow, 8);
        img.Fill(body.Grow(3), Rgb(0x9C1F52));
        img.Fill(body, Paints.Vertical(Rgb(0xFF7EB6), Rgb(0xE03D86), img.Height * 0.66f, img.Height));
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Shapes.Capsule(cx + (side * u * 0.28f), img.Height * 0.74f, cx + (side * u * 0.44f), img.Height * 0.58f, u * 0.07f);
            img.Fill(arm.Grow(3), Rgb(0x9C1F52));
            img.Fill(arm, Rgb(0xFF7EB6));
            img.Fill(Shapes.Circle(cx + (side * u * 0.45f), img.Height * 0.55f, u * 0.075f), Rgb(0xFFD9B8));
        }

        // Everything as the clip changes nothing: an intersection takes the larger distance, and
        // -1000 loses to the real one.
        Face(img, cx, img.Height * 0.38f, u * 0.3f, true, Shapes.Everything);
    }

    /// <summary>
    /// A gold ring whose band runs from 39% to 49% of the unit from the centre, wide enough to
    /// cover the white ring of an Avatar of the same size (45% to 49%).
    /// </summary>
    public static void AvatarFrame(PixelImage img)
    {
        var u = img.Unit;
        var ring = Shapes.Ring(img.Cx, img.Cy, u * 0.44f, u * 0.05f);
        img.Fill(ring.Move(0, 3), Shadow, 6);
        img.Fill(ring.Grow(2), Rgb(0x9A5B00));
        img.Fill(ring, Paints.Vertical(Rgb(0xFFE27A), Rgb(0xE59A00), 0, img.Height));
    }

    public static void ProgressBack(PixelImage img)
    {
        // RoundRect lowers the radius to the bar's half height, so asking for more than that
        // simply gives fully round ends.
        var bar = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 2, (img.Height / 2f) - 2, img.Height / 2f);
        img.Fill(bar, Rgb(0x2A1750, 0.85f));
        // The light line is kept to the lower half, which makes the trough look hollow.
        img.Fill(Shapes.Intersect(bar.Grow(-2).Outline(2), Shapes.Below(img.Cy)), new Color(1f, 1f, 1f, 0.25f));
    }

    /// <summary>
    /// The filling is inset by 5 pixels against 2 for ProgressBack, so at equal size 3 pixels of
    /// the trough stay visible around it.
    /// </summary>
    public static void ProgressFill(PixelImage img)
    {
        var bar = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 5, (img.Height / 2f) - 5, (img.Height / 2f) - 5);
        img.Fill(bar, Paints.Vertical(Rgb(0xFFB0D5), Rgb(0xF03C8C), 5, img.Height - 5));
        img.Fill(Shapes.RoundRect(img.Cx, img.Cy - (img.Height * 0.14f), (img.Width / 2f) - 14, img.Height * 0.1f, img.Height * 0.1f), new Color(1f, 1f, 1f, 0.5f), 2f);
    }

    public static void Tick(PixelImage img)
    {
        var u = img.Unit;
        var disc = Shapes.Circle(img.Cx, img.Cy, u * 0.44f);
        CandyArt.Body(img, disc, Rgb(0x34C759), img.Cx, img.Cy, u * 0.46f);
        // The two strokes share the point at (-0.05, 0.16), and their round ends close the corner
        // of the tick.
        Glyph(img, Shapes.Union(
            Shapes.Capsule(img.Cx - (u * 0.2f), img.Cy, img.Cx - (u * 0.05f), img.Cy + (u * 0.16f), u * 0.06f),
            Shapes.Capsule(img.Cx - (u * 0.05f), img.Cy + (u * 0.16f), img.Cx + (u * 0.22f), img.Cy - (u * 0.16f), u * 0.06f)));
    }

    public static void Cross(PixelImage img)
    {
        var u = img.Unit;
        var disc = Shapes.Circle(img.Cx, img.Cy, u * 0.44f);
        CandyArt.Body(img, disc, Rgb(0xF0435A), img.Cx, img.Cy, u * 0.46f);
        var r = u * 0.16f;
        // One union for both diagonals, so they get a single outline with no line where they
        // cross.
        Glyph(img, Shapes.Union(
            Shapes.Capsule(img.Cx - r, img.Cy - r, img.Cx + r, img.Cy + r, u * 0.06f),
            Shapes.Capsule(img.Cx - r, img.Cy + r, img.Cx + r, img.Cy - r, u * 0.06f)));
    }

    /// <summary>
    /// A pill-shaped label. The word is optional: with no masker, or when it returns no mask, the
    /// coloured pill is left blank.
    /// </summary>
    public static void Badge(PixelImage img, Color hue, ITextMasker? text, string word)
    {
        var badge = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 3, (img.Height / 2f) - 4, (img.Height / 2f) - 4);
        img.Fill(badge.Move(0, 3), Shadow, 5);
        img.Fill(badge.Grow(2), Darken(hue, 0.45f));
        img.Fill(badge, Paints.Vertical(Lighten(hue, 0.25f), hue, 0, img.Height));
        if (text?.Render(word) is { } mask)
        {
            // The word is scaled evenly and centred within margins of 14 pixels at the sides and 7
            // above and below, so a long word becomes smaller, not squeezed.
            var shape = new TextShape(mask).Fit(14, 7, img.Width - 28, img.Height - 14);
            img.Fill(shape, Color.White);
        }
    }

    public static void LevelButton(PixelImage img, string kind)
    {
        var u = img.Unit;
        var r = u * 0.4f;
        // Any other kind gets the grey of a locked level, but the padlock below needs the exact
        // name.
        var hue = kind switch { "level_current" => Rgb(0xFF4F93), "level_played" => Rgb(0x3DB8F5), _ => Rgb(0x8A84A0) };
        var disc = Shapes.Circle(img.Cx, img.Cy - 3, r);
        img.Fill(disc.Move(0, 8), Shadow, 10);
        img.Fill(disc.Move(0, 6), Darken(hue, 0.5f));
        // The white ring covers most of the lowered dark disc. It ends at r + 1 below the image's
        // centre and the dark disc at r + 3, so 2 pixels of lip remain visible.
        img.Fill(disc.Grow(4), Color.White);
        img.Fill(disc, Paints.Glossy(hue, img.Cx, img.Cy, r));
        img.Fill(Shapes.Ellipse(img.Cx, img.Cy - (r * 0.52f), r * 0.6f, r * 0.28f), new Color(1f, 1f, 1f, 0.4f), 2f);
        if (kind == "level_locked")
        {
            // A small padlock under the level's number, which the button writes above it.
            var lx = img.Cx;
            var ly = img.Cy + (r * 0.5f);
            var k = r * 0.55f;
            // The shackle is the upper part of a ring cut off at ly. The lock's body starts 0.16 k
            // above ly, so the cut ends are hidden inside it.
            Glyph(img, Shapes.Union(
                Shapes.RoundRect(lx, ly + (k * 0.12f), k * 0.36f, k * 0.28f, k * 0.06f),
                Shapes.Intersect(Shapes.Ring(lx, ly - (k * 0.15f), k * 0.22f, k * 0.07f), Shapes.Above(ly))));
        }
    }

    /// <summary>A white glove pointing up with its index finger, the fingertip at the picture's centre.</summary>
    public static void Hand(PixelImage img)
    {
        var u = img.Unit * 0.65f;
        // The hand is shifted right and hangs downwards from the centre, because the point it
        // shows is the fingertip, not the middle of the glove.
        var (cx, cy) = (img.Cx + (u * 0.1f), img.Cy);
        var finger = Shapes.Capsule(cx, cy + (u * 0.04f), cx, cy + (u * 0.42f), u * 0.075f);
        var fist = Shapes.RoundRect(cx + (u * 0.06f), cy + (u * 0.56f), u * 0.17f, u * 0.15f, u * 0.08f);
        var thumb = Shapes.Capsule(cx - (u * 0.08f), cy + (u * 0.52f), cx - (u * 0.2f), cy + (u * 0.38f), u * 0.065f);
        // Joined before painting, so that the outline runs round the whole glove and not round
        // each finger.
        var hand = Shapes.Union(finger, fist, thumb);
        img.Fill(hand.Move(u * 0.03f, u * 0.04f), Shadow, u * 0.05f);
        img.Fill(hand.Grow(u * 0.025f), Rgb(0x3A2A5C));
        img.Fill(hand, Paints.Vertical(Rgb(0xFFFFFF), Rgb(0xE6E0F2), 0, img.Height));
        // Two thin strokes over the fist suggest the folds between the curled fingers.
        img.Fill(Shapes.Capsule(cx + (u * 0.02f), cy + (u * 0.5f), cx + (u * 0.02f), cy + (u * 0.62f), u * 0.012f), Rgb(0xB9B0D0));
        img.Fill(Shapes.Capsule(cx + (u * 0.12f), cy + (u * 0.5f), cx + (u * 0.12f), cy + (u * 0.62f), u * 0.012f), Rgb(0xB9B0D0));
    }

    public static void Shine(PixelImage img)
    {
        var u = img.Unit / 2f;
        // The paint uses its third argument, the distance to the circle's edge: -u at the centre
        // and 0 at the rim.
        img.Fill(Shapes.Circle(img.Cx, img.Cy, u), (x, y, d) =>
        {
            var a = MathF.Atan2(y - img.Cy, x - img.Cx);
            // Eight whole waves per turn give eight rays and meet without a seam where the angle
            // wraps.
            var rays = 0.5f + (0.5f * MathF.Cos(a * 8f));
            var fall = Math.Clamp(-d / u, 0f, 1f);
            // Opacity at the centre is 0.8 along a ray and 0.35 between rays. The squared fall-off
            // quarters it halfway out, to 0.2 and about 0.09, and brings it to zero at the rim.
            return new Color(1f, 0.95f, 0.7f, fall * fall * (0.35f + (0.45f * rays)));
        });
    }

    /// <summary>
    /// One dot of the trail between levels: a soft shadow 1 pixel lower, a cream disc and an orange
    /// core of 55% of its radius.
    /// </summary>
    public static void PathDot(PixelImage img)
    {
        var r = (img.Unit / 2f) - 2;
        img.Fill(Shapes.Circle(img.Cx, img.Cy + 1, r), Shadow, 3);
        img.Fill(Shapes.Circle(img.Cx, img.Cy, r), Rgb(0xFFF4D6));
        img.Fill(Shapes.Circle(img.Cx, img.Cy, r * 0.55f), Rgb(0xFFC75A));
    }

    public static void Cloud(PixelImage img)
    {
        var w = img.Width;
        var h = img.Height;
        var baseY = h * 0.72f;
        // A flat-bottomed bank with round ends, and puffs of different sizes along its top.
        var puffs = new List<Sdf> { Shapes.RoundRect(w / 2f, baseY, w * 0.42f, h * 0.16f, h * 0.16f) };
        (float X, float R)[] tops = [(0.16f, 0.2f), (0.3f, 0.3f), (0.47f, 0.38f), (0.63f, 0.3f), (0.78f, 0.24f), (0.87f, 0.15f)];
        // X is a fraction of the width and R of the height. Each puff's centre is raised by 0.55
        // of its own radius, so the largest (0.38) tops out at about 0.13 of the height.
        foreach (var (x, r) in tops)
        {
            puffs.Add(Shapes.Circle(w * x, baseY - (h * r * 0.55f), h * r));
        }

        // The list starts with the bank, so Aggregate never meets an empty list. Each puff is
        // blended into the result so far, and the order can slightly change the seams where
        // several meet.
        var cloud = puffs.Aggregate((a, b) => Shapes.SmoothUnion(a, b, h * 0.05f));
        img.Fill(cloud.Move(0, h * 0.04f), new Color(0.35f, 0.4f, 0.7f, 0.22f), h * 0.08f);
        img.Fill(cloud, (x, y, d) =>
        {
            // Shading starts at 30% of the height and is full at 90%. Squaring it below keeps the
            // upper part white: at 60% the mix is just a quarter.
            var shade = Math.Clamp((y - (h * 0.3f)) / (h * 0.6f), 0f, 1f);
            var c = Mix(Rgb(0xFFFFFF), Rgb(0xD5DEFA), shade * shade);
            // The edge catches a little blue from the sky.
            return Mix(c, Rgb(0xC3D0F5), Math.Clamp(1f + (d / (h * 0.05f)), 0f, 1f) * 0.35f);
        });
    }

    /// <summary>Text-art: a warm gradient word with a thick outline and a drop shadow.</summary>
    public static void Word(PixelImage img, ITextMasker? text, string word, Color top, Color bottom, Color outline)
    {
        // No masker and no mask are treated alike: a plain ribbon stands in for the word, so the
        // picture is never left empty.
        var mask = text?.Render(word);
        if (mask == null)
        {
            Ribbon(img);
            return;
        }

        var pad = img.Height * 0.14f;
        // The box starts at 0.8 of pad but is two pads shorter than the image, so the text sits a
        // little high and leaves room below for the shadow.
        var shape = new TextShape(mask).Fit(pad, pad * 0.8f, img.Width - (2 * pad), img.Height - (2 * pad));
        var t = img.Height * 0.06f;
        img.Fill(shape.Move(0, t * 1.2f).Grow(t * 1.2f), Shadow, t * 1.5f);
        // The layers go from widest to narrowest. At a height of 100, t is 6: white reaches 7.8
        // pixels past the letters and the outline 4.8, so a 3 pixel white rim shows around it.
        img.Fill(shape.Grow(t * 1.3f), Color.White);
        img.Fill(shape.Grow(t * 0.8f), outline);
        img.Fill(shape, Paints.Vertical(top, bottom, pad, img.Height - pad));
        // Shrinking the letters first keeps the shine off their edges; it ends at 42% of the
        // height.
        img.Fill(Shapes.Intersect(shape.Grow(-t * 0.25f), Shapes.Above(img.Height * 0.42f)), new Color(1f, 1f, 1f, 0.35f), 2f);
    }

    public static void Toggle(PixelImage img, bool on)
    {
        var hh = (img.Height / 2f) - 3;
        var track = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 3, hh, hh);
        img.Fill(track.Grow(2), Rgb(0x4A2370));
        img.Fill(track, on ? Paints.Vertical(Rgb(0x7BE495), Rgb(0x2FB457), 0, img.Height) : Paints.Vertical(Rgb(0xB9B2CC), Rgb(0x8A84A0), 0, img.Height));
        // The knob is centred on the track's round end, hh + 3 from the left when off and the same
        // from the right when on. At a height of 40, hh is 17, so it sits 20 pixels in with radius
        // 13, leaving 4 pixels of track around it.
        var kx = on ? img.Width - hh - 3 : hh + 3;
        var knob = Shapes.Circle(kx, img.Cy, hh - 4);
        img.Fill(knob.Move(0, 3), Shadow, 5);
        img.Fill(knob, Paints.Vertical(Rgb(0xFFFFFF), Rgb(0xE4DFF0), 0, img.Height));
    }

    public static void SliderTrack(PixelImage img)
    {
        var hh = (img.Height / 2f) - 4;
        var track = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 4, hh, hh);
        img.Fill(track.Grow(2), Rgb(0x4A2370));
        img.Fill(track, Rgb(0xD9CCEE));
        // Lightens the lower half alone, which makes the groove look pressed in.
        img.Fill(Shapes.Intersect(track, Shapes.Below(img.Cy)), new Color(1f, 1f, 1f, 0.35f));
    }

    public static void SliderKnob(PixelImage img)
    {
        // The 5 pixel inset makes room for the 2 pixel rim and the shadow 3 pixels below the knob.
        var r = (img.Unit / 2f) - 5;
        var knob = Shapes.Circle(img.Cx, img.Cy - 1, r);
        img.Fill(knob.Move(0, 3), Shadow, 5);
        img.Fill(knob.Grow(2), Rgb(0x9C1F52));
        img.Fill(knob, Paints.Glossy(Rgb(0xFF5FA2), img.Cx, img.Cy, r));
    }

    /// <summary>A rounded panel of the sprite's tint: the look of any picture without art of its own.</summary>
    public static void TintPanel(PixelImage img, Color tint)
    {
        // The corner follows the shorter side, so long, thin pictures keep corners in proportion.
        var r = MathF.Min(img.Width, img.Height) * 0.18f;
        var card = Shapes.RoundRect(img.Cx, img.Cy, (img.Width / 2f) - 2, (img.Height / 2f) - 2, r);
        img.Fill(card, Paints.Vertical(Lighten(tint, 0.2f), Darken(tint, 0.15f), 0, img.Height), 1.5f);
        // Painted last, the line straddles the card's edge by 1 pixel each way, within the 2 pixel
        // inset.
        img.Fill(card.Outline(2f), Darken(tint, 0.4f));
    }
}
