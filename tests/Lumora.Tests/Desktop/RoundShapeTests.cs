/*
 * Checks the band that ArtBook.Round gives for a round picture and the pieces FrameRenderer draws
 * for it. The first test measures the painted texels against the band. The second renders one
 * turned and scaled sprite into a recording sink, rebuilds the mapping of the whole quad
 * independently, and holds the pieces against it, first at their corners and then over a grid of
 * screen pixels.
 */
using System.Numerics;
using Lumora.Desktop.Art;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>Round pictures are drawn over the circle (or ring) they show, not their whole square.</summary>
public class RoundShapeTests
{
    private static readonly ArtBook Book = new(null);

    [Theory]
    [InlineData("flash")]
    [InlineData("ring")]
    public void Every_texel_of_a_round_picture_that_shows_lies_within_its_band(string name)
    {
        var (inner, outer) = ArtBook.Round(name)!.Value;
        var img = Book.Paint(GameSprites.Shared.Load(name));
        var bytes = img.ToBytes();
        var half = img.Width / 2f;
        float near = float.MaxValue, far = 0f;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                // Four zero bytes mean nothing shows. A texel with colour but no alpha still
                // counts.
                if (BitConverter.ToUInt32(bytes, ((y * img.Width) + x) * 4) != 0)
                {
                    // Distance from the picture's centre to the texel's centre, in half widths,
                    // the unit of the band: in a 100 px square, texel (99, 49) lies at about 0.99.
                    var d = MathF.Sqrt(MathF.Pow(x + 0.5f - half, 2f) + MathF.Pow(y + 0.5f - (img.Height / 2f), 2f)) / half;
                    near = MathF.Min(near, d);
                    far = MathF.Max(far, d);
                }
            }
        }

        Assert.True(near >= inner && far <= outer, $"{name} shows from {near} to {far} of its half width");
    }

    /// <summary>
    /// Tells the two Quad overloads apart: calls with one texture rectangle are only counted in
    /// Whole, calls with a texture point per corner are kept in Pieces. The test can then insist
    /// that no picture went out as a whole quad.
    /// </summary>
    private sealed class Recording : IShapeSink
    {
        public List<(Vector2[] P, Vector2[] T)> Pieces { get; } = new();

        public int Whole { get; private set; }

        public void Clear(Color color)
        {
        }

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false) => Whole++;

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color premultiplied) =>
            Pieces.Add(([p0, p1, p2, p3], [t0, t1, t2, t3]));

        public void PushClip(float x, float y, float w, float h)
        {
        }

        public void PopClip()
        {
        }
    }

    /// <summary>
    /// Drawn at a slant and a size of its own, a round picture's pieces cover every point of its quad where a filtered
    /// sample shows anything, leave out most of the rest, and sample at each corner what the whole quad samples there.
    /// </summary>
    [Theory]
    [InlineData("flash", 0.85f)]
    [InlineData("ring", 0.55f)]
    public void A_round_picture_is_drawn_over_what_shows_of_it_sampling_as_the_whole_quad(string name, float mostShare)
    {
        var sprite = GameSprites.Shared.Load(name);
        PackedAtlas? packed = null;
        var atlas = new SpriteAtlas(() => Book, [sprite], (_, _, _) => 0, null, p => packed = p);
        var (host, _) = HeadlessRun.Create();
        var root = new SceneNode("root");
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>();
        var node = root.AddChild(new SceneNode(name) { LocalScale = new Vector3(1.3f, 1.3f, 1f), LocalRotation = 20f });
        node.AddBehaviour<SpriteRenderer>(r => r.Sprite = sprite);
        host.AddRoot(root);
        var sink = new Recording();
        new FrameRenderer(atlas, null).Render(host, sink);
        Assert.Equal(0, sink.Whole);
        Assert.NotEmpty(sink.Pieces);

        // The whole quad: the picture's size in pixels (100 to the unit), scaled, turned and centred on the screen.
        var e = packed!.Entries.Single();
        var page = packed.Pages[e.Page];
        // Matrix3x2 products apply from left to right, so the quad is scaled and turned about its
        // own centre before it moves to the screen's centre. The inverse takes a screen point back
        // to the picture's pixels.
        var m = Matrix3x2.CreateScale(1.3f) * Matrix3x2.CreateRotation(-20f * MathF.PI / 180f) * Matrix3x2.CreateTranslation(360f, 640f);
        Matrix3x2.Invert(m, out var toQuad);
        Vector2 TexelAt(Vector2 screen)
        {
            var q = Vector2.Transform(screen, toQuad);
            var f = (q + new Vector2(e.Width / 2f, e.Height / 2f)) / new Vector2(e.Width, e.Height);
            // The quad's edges fall on the centres of the outermost texels, not on their outer
            // borders: for a width of 100, f.X = 0 gives 0.5, 0.5 gives 50 and 1 gives 99.5.
            return new Vector2(0.5f + (f.X * (e.Width - 1)), 0.5f + (f.Y * (e.Height - 1)));
        }

        foreach (var (p, t) in sink.Pieces)
        {
            for (var k = 0; k < 4; k++)
            {
                var s = TexelAt(p[k]);
                Assert.Equal((e.X + s.X) / page.Width, t[k].X, 5);
                Assert.Equal((e.Y + s.Y) / page.Height, t[k].Y, 5);
            }
        }

        bool Shows(Vector2 s)
        {
            // A filtered sample blends the four texels whose centres surround it: s.X = 10.2 uses
            // columns 9 and 10. Positions outside the picture are skipped, so a neighbour on the
            // atlas page cannot count as this picture showing.
            var (x0, y0) = ((int)MathF.Floor(s.X - 0.5f), (int)MathF.Floor(s.Y - 0.5f));
            for (var y = y0; y <= y0 + 1; y++)
            {
                for (var x = x0; x <= x0 + 1; x++)
                {
                    if (x >= 0 && y >= 0 && x < e.Width && y < e.Height
                        && page.Pixels.Span.Slice((((e.Y + y) * page.Width) + e.X + x) * 4, 4).IndexOfAnyExcept((byte)0) >= 0)
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
        {
            static float Cross(Vector2 o, Vector2 u, Vector2 v) => ((u.X - o.X) * (v.Y - o.Y)) - ((u.Y - o.Y) * (v.X - o.X));
            var (d1, d2, d3) = (Cross(a, b, q), Cross(b, c, q), Cross(c, a, q));
            // The point is inside unless the signs are mixed, which works for either winding. A
            // zero counts as inside, so points on an edge shared by two triangles are not reported
            // as missed.
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }

        // Splits each piece along the diagonal from corner 0 to corner 2.
        bool Drawn(Vector2 q) => sink.Pieces.Exists(piece => InTriangle(q, piece.P[0], piece.P[1], piece.P[2]) || InTriangle(q, piece.P[0], piece.P[2], piece.P[3]));

        // Counts pixel centres: shown those in the whole quad, drawn those under a piece, missed
        // those in the quad where a sample would show something but no piece lies. The scan is a
        // 680 px square about the screen's centre (360, 640).
        var (shown, drawn, missed) = (0, 0, 0);
        for (var y = 300f; y < 980f; y += 1f)
        {
            for (var x = 20f; x < 700f; x += 1f)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                var s = TexelAt(q);
                // Texel positions from 0.5 to size - 0.5 are exactly the span of the quad, as
                // TexelAt maps its edges there.
                var inQuad = s.X >= 0.5f && s.Y >= 0.5f && s.X <= e.Width - 0.5f && s.Y <= e.Height - 0.5f;
                var isDrawn = Drawn(q);
                shown += inQuad ? 1 : 0;
                drawn += isDrawn ? 1 : 0;
                missed += inQuad && Shows(s) && !isDrawn ? 1 : 0;
            }
        }

        Assert.Equal(0, missed);
        // Pixels drawn outside the quad count too, so pieces that spill over use up the allowed
        // share. At 0.55, a quad of 10,000 pixels must have fewer than 5,500 drawn.
        Assert.True(drawn < shown * mostShare, $"{name}: {drawn} of the quad's {shown} pixels drawn");
    }
}
