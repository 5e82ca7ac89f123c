/*
 * Checks that ShapeBox.Of returns a box holding what a shape reaches, and that PixelImage.Fill
 * gives the same pixels whether or not it has such a box to go by. Both checks run over the shapes
 * in Cases, which cover the basic forms, their combinations and their transforms. The last test
 * covers shapes with no limit of their own.
 */
using Lumora.Desktop.Art;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>A fill looks only inside the box a shape says it reaches: the box must hold every pixel the shape can touch.</summary>
public class ShapeBoxTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, and Cases uses Star, so this
    /// must stay above it.
    /// </summary>
    private static readonly Sdf Star = Shapes.Polygon(Shapes.StarPoints(50, 52, 30, 14, 5), 3f);

    /// <summary>
    /// Evaluated when read, after Cases is filled, so it may stand above it. The theory gets only
    /// the names and looks the shapes up.
    /// </summary>
    public static TheoryData<string> Kinds => new(Cases.Keys);

    private static readonly Dictionary<string, Sdf> Cases = new()
    {
        ["circle"] = Shapes.Circle(40, 55, 18),
        ["ring"] = Shapes.Ring(60, 40, 20, 4),
        ["ellipse, long across"] = Shapes.Ellipse(50, 50, 38, 9),
        ["round rect"] = Shapes.RoundRect(50, 45, 30, 12, 8),
        ["capsule"] = Shapes.Capsule(20, 80, 75, 25, 6),
        ["star, rounded"] = Star,
        ["drop"] = Shapes.Drop(50, 60, 22, 2, 34),
        ["union"] = Shapes.Union(Shapes.Circle(25, 25, 10), Shapes.Capsule(60, 70, 85, 40, 5)),
        ["smooth union"] = Shapes.SmoothUnion(Shapes.Circle(35, 50, 14), Shapes.Circle(62, 50, 12), 14),
        ["intersect"] = Shapes.Intersect(Shapes.Circle(50, 50, 30), Shapes.Below(55)),
        ["subtract"] = Shapes.Subtract(Shapes.RoundRect(50, 50, 30, 30, 6), Shapes.Circle(50, 50, 12)),
        ["shrunk outline"] = Star.Grow(-4f).Outline(3f),
        ["grown, moved"] = Shapes.Ellipse(40, 40, 6, 20).Grow(5).Move(12, -7),
        ["scaled"] = Star.ScaleAbout(50, 50, 0.6f),
        ["rotated"] = Shapes.Ellipse(50, 50, 35, 7).RotateAbout(48, 52, 33f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_point_below_the_level_lies_inside_the_box(string kind)
    {
        var shape = Cases[kind];
        // A point belongs to the shape at a level when its value is below it. For a true distance,
        // level 4 also takes in points up to 4 units beyond the outline, so the box has to grow
        // with the level.
        foreach (var level in new[] { 0f, 0.5f, 4f, 15f })
        {
            var box = ShapeBox.Of(shape, level);
            Assert.True(box.IsFinite, $"{kind} says nothing of where it reaches");
            // 240 samples a side, reaching 40 units beyond a 100 px picture, so that the outward
            // reach at the higher levels is sampled too.
            for (var y = -40f; y < 140f; y += 0.75f)
            {
                for (var x = -40f; x < 140f; x += 0.75f)
                {
                    if (shape(x, y) < level)
                    {
                        Assert.True(x >= box.X0 && x <= box.X1 && y >= box.Y0 && y <= box.Y1, $"{kind} at level {level} reaches ({x}, {y}) outside {box}");
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(30f)]
    public void A_fill_paints_the_same_pixels_as_one_that_looks_everywhere(float soft)
    {
        foreach (var (kind, shape) in Cases)
        {
            var bounded = new PixelImage(100, 100);
            var everywhere = new PixelImage(100, 100);
            Paint paint = (x, y, d) => new Color(x / 100f, y / 100f, 0.5f, 0.8f);
            bounded.Fill(shape, paint, soft);
            // The lambda hides where the shape came from: a plain function gets ShapeBox.All, as
            // the last test shows, so this fill has no smaller box to rely on.
            everywhere.Fill((x, y) => shape(x, y), paint, soft);
            Assert.True(bounded.Data.AsSpan().SequenceEqual(everywhere.Data), $"{kind} with an edge of {soft} px");
        }
    }

    [Fact]
    public void A_shape_written_as_a_plain_function_reaches_everywhere()
    {
        Assert.Equal(ShapeBox.All, ShapeBox.Of((x, y) => x - y, 0f));
        // A union reaches as far as its widest part, while an intersection reaches no further than
        // its narrowest. The circle of radius 1 therefore bounds the second case, with 5 leaving
        // some slack.
        Assert.Equal(ShapeBox.All, ShapeBox.Of(Shapes.Union(Shapes.Circle(0, 0, 1), Shapes.Everything), 0f));
        Assert.False(ShapeBox.Of(Shapes.Intersect(Shapes.Everything, Shapes.Circle(0, 0, 1)), 0f).X1 > 5f);
    }
}
