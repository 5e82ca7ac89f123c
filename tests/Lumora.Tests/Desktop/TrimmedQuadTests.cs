/*
 * Follows the trimming of transparent edges from texels to drawn quads. VisibleBox is tried on
 * tiny hand-written pictures, then the regions of a painted atlas are compared with the texels on
 * its pages. Last, FrameRenderer gets hand-made regions from CutSprites, and the quads it sends to
 * Recording are compared with positions worked out by hand. In a region the cuts are fractions of
 * the whole picture, while U0 to V1 already belong to the part left after cutting.
 */
using System.Numerics;
using Lumora.Desktop.Art;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>Pictures with transparent edges are drawn over their visible part only, sampling what the whole quad would.</summary>
public class TrimmedQuadTests
{
    private static readonly ArtBook Book = new(null);

    /// <summary>
    /// The expected box is x, y, width, height. A texel at (2, 2) with one more on each side gives
    /// (1, 1, 3, 3); the glow at (4, 1) has no column to its right, so its box is (3, 0, 2, 3).
    /// </summary>
    public static TheoryData<string, string, (int, int, int, int)> Boxes => new()
    {
        // Rows of a 5 × 4 picture: '.' a texel of all zeros, 'a' one with alpha, 'g' one with colour but no alpha (a glow added on).
        { "nothing", ".....|.....|.....|.....", (0, 0, 0, 0) },
        { "one texel in the middle", ".....|.....|..a..|.....", (1, 1, 3, 3) },
        { "a corner texel keeps the box inside the picture", "a....|.....|.....|.....", (0, 0, 2, 2) },
        { "colour without alpha is visible", ".....|....g|.....|.....", (3, 0, 2, 3) },
        { "the far ends of a diagonal", ".a...|.....|.....|....a", (0, 0, 5, 4) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_visible_box_holds_every_texel_not_fully_transparent_and_one_more_around_it(string what, string rows, (int, int, int, int) expected)
    {
        // The width is taken from the first row, so the rows of a picture must be equally long.
        var lines = rows.Split('|');
        var (w, h) = (lines[0].Length, lines.Length);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var k = ((y * w) + x) * 4;
                switch (lines[y][x])
                {
                    case 'a':
                        // The faintest alpha there is: the box must count any value but zero as
                        // visible.
                        rgba[k + 3] = 1;
                        break;
                    case 'g':
                        rgba[k + 1] = 3;
                        break;
                }
            }
        }

        Assert.True(expected == SpriteAtlas.VisibleBox(rgba, w, h), what);
    }

    [Fact]
    public void A_painted_picture_is_cut_only_where_its_texels_are_transparent_and_its_corners_sample_the_whole_quads_coordinates()
    {
        string[] names = ["ring", "flash", "beam_h", GameSprites.Candy(0), "hand", "coins_0", "cell_none", "background_game"];
        var sprites = names.Select(n => GameSprites.Shared.Load(n)).ToList();
        PackedAtlas? packed = null;
        var atlas = new SpriteAtlas(() => Book, sprites, (_, _, _) => 0, null, p => packed = p);
        var cut = 0;
        foreach (var e in packed!.Entries)
        {
            var page = packed.Pages[e.Page];
            var r = atlas.Region(sprites.Single(s => s.Name == e.Name));
            // A visible width of zero marks a picture with nothing to show. Its region must say so
            // through Blank, and the checks below have no visible part to work on.
            if (e.VisibleWidth == 0)
            {
                Assert.True(r.Blank);
                continue;
            }

            var pixels = page.Pixels;
            // Takes x and y within the picture and adds the entry's place on the page, as the
            // page's rows run across all the pictures packed on it.
            bool Clear(int x, int y) => pixels.Span.Slice((((e.Y + y) * page.Width) + e.X + x) * 4, 4).IndexOfAnyExcept((byte)0) < 0;

            // The texel just outside the visible part, and every one beyond it, is transparent: a filtered sample
            // at the cut edge or outside it reads nothing.
            for (var y = 0; y < e.Height; y++)
            {
                for (var x = 0; x < e.Width; x++)
                {
                    // Leaves out the box's own outermost texels, because these must be transparent
                    // too: with VisibleX = 3 and VisibleWidth = 5 the box covers columns 3 to 7,
                    // and only 4 to 6 may show.
                    var inside = x > e.VisibleX && x < e.VisibleX + e.VisibleWidth - 1 && y > e.VisibleY && y < e.VisibleY + e.VisibleHeight - 1;
                    // Where the box touches the picture's border there is no room for a
                    // transparent margin, so the texels there may show.
                    var edgeOfPicture = (x == 0 && e.VisibleX == 0) || (y == 0 && e.VisibleY == 0)
                        || (x == e.Width - 1 && e.VisibleX + e.VisibleWidth == e.Width) || (y == e.Height - 1 && e.VisibleY + e.VisibleHeight == e.Height);
                    Assert.True(inside || edgeOfPicture || Clear(x, y), $"{e.Name} shows at {x},{y} outside its visible part");
                }
            }

            // Where the quad is cut, the whole quad's texture coordinates would have been the same.
            float WholeU(float f) => ((e.X + 0.5f) / page.Width) + (f * (e.Width - 1f) / page.Width);
            float WholeV(float f) => ((e.Y + 0.5f) / page.Height) + (f * (e.Height - 1f) / page.Height);
            // Fraction 0 lies on the centre of the first texel and 1 on that of the last. With X =
            // 10, Width = 101 and a page 200 wide, a left cut of 0.25 gives (10.5 + 25) / 200 =
            // 0.1775.
            Assert.Equal(WholeU(r.CutLeft), r.U0, 6);
            Assert.Equal(WholeU(1f - r.CutRight), r.U1, 6);
            Assert.Equal(WholeV(r.CutTop), r.V0, 6);
            Assert.Equal(WholeV(1f - r.CutBottom), r.V1, 6);
            cut += r.CutLeft + r.CutTop + r.CutRight + r.CutBottom > 0f ? 1 : 0;
        }

        var background = atlas.Region(GameSprites.Shared.Load("background_game"));
        Assert.Equal(0f, background.CutLeft + background.CutTop + background.CutRight + background.CutBottom);
        // Without this the loop would also pass if no picture were cut at all, since zero cuts
        // agree with the whole quad.
        Assert.True(cut >= 4, $"only {cut} pictures cut");
    }

    /// <summary>Hands out one region per picture name, as the test sets it.</summary>
    private sealed class CutSprites : ISpriteLookup
    {
        public Dictionary<string, TextureRegion> Regions { get; } = new();

        /// <summary>
        /// A name the test has not set throws, so a sprite drawn by mistake does not go unnoticed.
        /// </summary>
        public TextureRegion Region(Sprite sprite) => Regions[sprite.Name];
    }

    private sealed class Recording : IQuadSink
    {
        /// <summary>
        /// Two opposite corners are enough here, as the quads in these tests are upright.
        /// </summary>
        public List<(Vector2 P0, Vector2 P2, Vector4 Uv)> Quads { get; } = new();

        public void Clear(Color color)
        {
        }

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false) =>
            Quads.Add((p0, p2, new Vector4(u0, v0, u1, v1)));

        public void PushClip(float x, float y, float w, float h)
        {
        }

        public void PopClip()
        {
        }
    }

    /// <summary>
    /// Builds the least that FrameRenderer needs here: a host and a root with a camera. Tests add
    /// their own nodes to the returned root before rendering.
    /// </summary>
    private static (GameHost Host, SceneNode Root) Scene()
    {
        var (host, _) = HeadlessRun.Create();
        var root = new SceneNode("root");
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>();
        host.AddRoot(root);
        return (host, root);
    }

    [Fact]
    public void A_cut_sprite_is_drawn_over_its_visible_part_only_and_a_blank_one_not_at_all()
    {
        var (host, root) = Scene();
        var lookup = new CutSprites();
        // The cuts take 25 px from the left and right, 10 from the top and 30 from the bottom of a
        // 100 px picture. The texture coordinates must arrive unchanged, because they already
        // describe the cut part.
        lookup.Regions["glow"] = new TextureRegion(0, 0.3f, 0.4f, 0.6f, 0.7f, false, CutLeft: 0.25f, CutTop: 0.1f, CutRight: 0.25f, CutBottom: 0.3f);
        // Cutting the full width leaves nothing to draw.
        lookup.Regions["empty"] = new TextureRegion(0, 0f, 0f, 0f, 0f, false, CutLeft: 1f);
        foreach (var name in new[] { "glow", "empty" })
        {
            root.AddChild(new SceneNode(name)).AddBehaviour<SpriteRenderer>(r => r.Sprite = new Sprite(name, 100, 100));
        }

        var sink = new Recording();
        new FrameRenderer(lookup, null).Render(host, sink);

        // A 100 px picture centred on the screen (360, 640): its top left at (310, 590).
        var (p0, p2, uv) = Assert.Single(sink.Quads);
        Assert.Equal(new Vector2(335f, 600f), p0);
        Assert.Equal(new Vector2(385f, 660f), p2);
        Assert.Equal(new Vector4(0.3f, 0.4f, 0.6f, 0.7f), uv);
    }

    /// <summary>
    /// Fill is measured over the whole bar, not its visible part, which runs from 40 to 320 px. At
    /// 0.5 the fill ends at 200 px, so u is (200 - 40) / 280 × 0.7 = 0.4. At 0.05 it ends at 20 px,
    /// before anything shows, and at 0.9 it would end at 360, so the visible end at 320 limits it.
    /// </summary>
    public static TheoryData<float, float?, float?> Fills => new()
    {
        // A 400 px bar whose first tenth and last fifth are transparent; its visible part's u runs 0 to 0.7.
        { 0.05f, null, null },
        { 0.5f, 200f, 0.4f },
        { 0.9f, 320f, 0.7f },
        { 1f, 320f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_bar_is_drawn_from_its_visible_start_to_where_the_fill_ends(float fill, float? right, float? u1)
    {
        var (host, root) = Scene();
        var lookup = new CutSprites();
        lookup.Regions["bar"] = new TextureRegion(0, 0f, 0f, 0.7f, 1f, false, CutLeft: 0.1f, CutRight: 0.2f);
        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        canvas.AddChild(new SceneNode("bar") { LocalPosition = new Vector3(-160f, 0f, 0f) }).AddBehaviour<UiImage>(i =>
        {
            i.Sprite = new Sprite("bar", 400, 20, 1f);
            i.Size = new Vector2(400, 20);
            i.FillHorizontal = true;
            i.FillAmount = fill;
        });

        var sink = new Recording();
        new FrameRenderer(lookup, null).Render(host, sink);

        // A null right edge stands for a fill that ends before the visible part, where no quad may
        // be sent.
        if (right == null)
        {
            Assert.Empty(sink.Quads);
            return;
        }

        // The bar's left edge lies at 360 - 160 - 200 = 0.
        var (p0, p2, uv) = Assert.Single(sink.Quads);
        // The left tenth of 400 px is cut, and the fill does not move this edge.
        Assert.Equal(40f, p0.X, 3);
        Assert.Equal(right.Value, p2.X, 3);
        Assert.Equal(0f, uv.X);
        Assert.Equal(u1!.Value, uv.Z, 5);
    }
}
