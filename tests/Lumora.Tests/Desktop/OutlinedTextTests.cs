using System.Numerics;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>An outlined glyph's outline is composed once and drawn as one quad, where that looks the same as eight stamps.</summary>
public class OutlinedTextTests
{
    private const float Reach = 96f * OutlinedGlyphs.Reach;

    /// <summary>A page of two glyphs side by side: a filled square with a clear rim, then an empty glyph.</summary>
    private static (byte[] Page, PackedAtlas.FontGlyph[] Shapes) TwoGlyphs()
    {
        const int w = 64, h = 32;
        var page = new byte[w * h];
        for (var y = 10; y < 22; y++)
        {
            for (var x = 10; x < 22; x++)
            {
                page[(y * w) + x] = 255;
            }
        }

        var shapes = new[]
        {
            new PackedAtlas.FontGlyph('a', 30f, 0f, 0f, 32f, 32f, 0f, 0f, 0.5f, 1f),
            new PackedAtlas.FontGlyph(' ', 30f, 0f, 0f, 32f, 32f, 0.5f, 0f, 1f, 1f),
        };
        return (page, shapes);
    }

    [Fact]
    public void The_composed_outline_covers_the_glyph_grown_by_the_reach_and_nothing_of_its_neighbours()
    {
        var (source, shapes) = TwoGlyphs();
        var (page, pw, ph, boxes) = OutlinedGlyphs.Build(source, 64, 32, shapes, Reach);

        // The empty glyph's cell stays clear, though the filled one is next to it in the source.
        var empty = boxes[1];
        for (var y = (int)(empty.V0 * ph); y < (int)(empty.V1 * ph); y++)
        {
            for (var x = (int)(empty.U0 * pw); x < (int)(empty.U1 * pw); x++)
            {
                Assert.Equal(0, page[(y * pw) + x]);
            }
        }

        // The filled square's outline: solid within the reach of its edge (along the axes, where a stamp lies), clear
        // well beyond it, and its box grown around the glyph's by the same amount on every side.
        var a = boxes[0];
        var grow = a.Width - 32f;
        Assert.True(grow / 2f > Reach, $"box grown by {grow / 2f}, the outline reaches {Reach}");
        Assert.Equal(a.OffsetX, -grow / 2f);
        Assert.Equal(a.OffsetY, -grow / 2f);
        int ox = (int)(a.U0 * pw), oy = (int)(a.V0 * ph), pad = (int)(grow / 2f);
        byte At(int x, int y) => page[((oy + pad + y) * pw) + ox + pad + x];
        Assert.True(At(16, 16) == 255 && At(10 - (int)Reach + 1, 16) > 250 && At(22 + (int)Reach - 2, 16) > 250, "solid within the reach");
        Assert.Equal(0, At(10 - (int)Reach - 2, 16));
        Assert.Equal(0, At(16, 22 + (int)Reach + 1));
    }

    /// <summary>Columns: font size, the text's alpha, the outline's own alpha, and quads drawn per glyph.</summary>
    public static TheoryData<float, float, float, int> Labels => new()
    {
        { 40f, 1f, 1f, 2 },
        // Fading, or a partly clear rim: the stamps' overlaps show darker, so they are stamped as before.
        { 40f, 0.5f, 1f, 9 },
        { 40f, 1f, 0.8f, 9 },
        // Small text's outline reaches further than its share of the size.
        { 20f, 1f, 1f, 9 },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void An_opaque_outline_is_one_quad_a_glyph_around_where_its_eight_stamps_were(float size, float alpha, float rimAlpha, int perGlyph)
    {
        var text = new SceneNode("label").AddBehaviour<UiText>(t =>
        {
            t.Text = "ab c";
            t.FontSize = size;
            t.Size = new Vector2(300f, 60f);
            t.Outline = Color.FromRgb(0x3A1560, rimAlpha);
        });

        var composed = new Recording();
        new TextLayout(new Font(composes: true)).Draw(composed, text, Matrix3x2.Identity, alpha);
        var stamped = new Recording();
        new TextLayout(new Font(composes: false)).Draw(stamped, text, Matrix3x2.Identity, alpha);

        Assert.Equal(3 * perGlyph, composed.Quads.Count);
        Assert.Equal(27, stamped.Quads.Count);
        if (perGlyph == 2)
        {
            // Outlines first, on their own page, then the fills exactly as stamped text draws them.
            Assert.All(composed.Quads.Take(3), q => Assert.Equal(2, q.Texture));
            Assert.Equal(stamped.Quads.Skip(24), composed.Quads.Skip(3));
            for (var g = 0; g < 3; g++)
            {
                var box = composed.Quads[g];
                for (var n = 0; n < 8; n++)
                {
                    var stamp = stamped.Quads[(n * 3) + g];
                    Assert.True(box.Min.X <= stamp.Min.X && box.Min.Y <= stamp.Min.Y && box.Max.X >= stamp.Max.X && box.Max.Y >= stamp.Max.Y, $"glyph {g}, stamp {n}");
                }
            }
        }
        else
        {
            Assert.Equal(stamped.Quads, composed.Quads);
        }
    }

    private sealed class Font(bool composes) : IGlyphSource
    {
        public float BaseSize => 96f;

        public bool ComposesOutlines => composes;

        public bool TryGet(char c, out Glyph glyph)
        {
            glyph = new Glyph(50f, 2f, 4f, 40f, 80f, new TextureRegion(1, 0f, 0f, 0.5f, 1f));
            return true;
        }

        public bool TryGetOutline(char c, out Glyph outline)
        {
            const float pad = 8f;
            outline = new Glyph(50f, 2f - pad, 4f - pad, 40f + (2 * pad), 80f + (2 * pad), new TextureRegion(2, 0f, 0f, 0.5f, 1f));
            return composes;
        }
    }

    private sealed class Recording : IQuadSink
    {
        public List<(int Texture, Vector2 Min, Vector2 Max)> Quads { get; } = new();

        public void Clear(Color color)
        {
        }

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false) =>
            Quads.Add((texture, Vector2.Min(p0, p2), Vector2.Max(p0, p2)));

        public void PushClip(float x, float y, float w, float h)
        {
        }

        public void PopClip()
        {
        }
    }
}
