/*
 * Checks what FrameRenderer sends to an IQuadSink for scenes built by hand, with no real textures
 * involved. The constructor makes a headless host with a camera under one root node; a test hangs
 * nodes under that root, runs the host if time matters, and calls Render. RecordingSink turns the
 * calls it receives into named quads and an ordered event list. The names come from FakeSprites,
 * which also hands the renderer its texture ids, so both must share one instance. Expected numbers
 * are pixels on a 720 by 1280 canvas with y down, 100 to a world unit.
 */
using System.Numerics;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Desktop;

public class FrameRendererTests
{
    /// <summary>
    /// U0 and U1 are kept so that a test can tell a cropped picture from a squeezed one.
    /// </summary>
    private sealed record DrawnQuad(string What, Vector2 Center, Vector2 Size, Color Color, float U0, float U1);

    /// <summary>Records quads by the name of the picture each was drawn from.</summary>
    private sealed class RecordingSink(FakeSprites sprites) : IQuadSink
    {
        public List<DrawnQuad> Quads { get; } = new();

        /// <summary>
        /// Keeps the order among clears, clips and quads, which Quads alone would lose.
        /// </summary>
        public List<string> Events { get; } = new();

        public void Clear(Color color) => Events.Add("clear");

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false)
        {
            var name = sprites.NameOf(texture);
            // Opposite corners p0 and p2 give the centre and two neighbouring edges give the size,
            // so both hold for a rotated quad too. The corners must come in order round the quad:
            // with p1 and p2 swapped, the width would be the diagonal.
            Quads.Add(new DrawnQuad(name, (p0 + p2) / 2f, new Vector2(Vector2.Distance(p0, p1), Vector2.Distance(p1, p2)), premultiplied, u0, u1));
            Events.Add("quad " + name);
        }

        public void PushClip(float x, float y, float w, float h) => Events.Add($"clip {x:F0},{y:F0},{w:F0},{h:F0}");

        public void PopClip() => Events.Add("unclip");
    }

    /// <summary>One texture per picture name, spanning it whole.</summary>
    private sealed class FakeSprites : ISpriteLookup
    {
        private readonly List<string> names = new();

        /// <summary>
        /// Ids are positions in names, in order of first request. An id past the end gives "glyph"
        /// instead of throwing.
        /// </summary>
        public string NameOf(int texture) => texture < names.Count ? names[texture] : "glyph";

        public TextureRegion Region(Sprite sprite)
        {
            var i = names.IndexOf(sprite.Name);
            if (i < 0)
            {
                names.Add(sprite.Name);
                i = names.Count - 1;
            }

            // The region spans 0 to 1, so a quad's U1 reads directly as the share of the picture
            // shown.
            return new TextureRegion(i, 0f, 0f, 1f, 1f);
        }
    }

    private static readonly Sprite Piece = new("piece", 78, 78);

    private readonly FakeSprites sprites = new();
    private readonly GameHost host;
    private readonly SceneNode root;

    /// <summary>
    /// xUnit builds a new instance for each test, so the host, the scene and the texture ids start
    /// fresh.
    /// </summary>
    public FrameRendererTests()
    {
        (host, _) = HeadlessRun.Create();
        root = new SceneNode("root");
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>();
        host.AddRoot(root);
    }

    /// <summary>
    /// A new renderer and sink per call mean that nothing carries over from an earlier frame, and a
    /// list returned earlier stays as it was. RecordingSink is no ILayerSink, so the frame arrives
    /// as plain quads.
    /// </summary>
    private RecordingSink Render(float scale = 1f, Vector2 offset = default)
    {
        var sink = new RecordingSink(sprites);
        new FrameRenderer(sprites, null) { Scale = scale, Offset = offset }.Render(host, sink);
        return sink;
    }

    /// <summary>
    /// Without a parent the node goes under root. The position is local and in world units; among
    /// nodes of equal order, the order of these calls decides who is drawn first.
    /// </summary>
    private SceneNode World(string name, Vector3 at, int order, SceneNode? parent = null)
    {
        var node = (parent ?? root).AddChild(new SceneNode(name) { LocalPosition = at });
        node.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(name, 78, 78);
            r.SortingOrder = order;
        });
        return node;
    }

    private SceneNode CanvasNode(int sortOrder)
    {
        var node = root.AddChild(new SceneNode("Canvas" + sortOrder));
        node.AddBehaviour<Canvas>(c => c.SortOrder = sortOrder);
        return node;
    }

    /// <summary>
    /// Positions under a canvas count in pixels from its centre with y up, not in world units.
    /// Element and sprite get the same size, so the picture is not stretched.
    /// </summary>
    internal static SceneNode Image(SceneNode parent, string name, Vector2 size, Vector3 at = default)
    {
        var node = parent.AddChild(new SceneNode(name) { LocalPosition = at });
        node.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = new Sprite(name, size.X, size.Y, 1f);
            i.Size = size;
        });
        return node;
    }

    [Fact]
    public void World_sprites_and_particles_are_drawn_by_order_then_scene_order_and_canvases_after_them_by_sort_order()
    {
        // Canvas 2 is added before canvas 1, so scene order alone would put ui_top too early.
        var ui2 = CanvasNode(2);
        var ui1 = CanvasNode(1);
        Image(ui2, "ui_top", new Vector2(10, 10));
        Image(ui1, "ui_under", new Vector2(10, 10));
        World("ice", Vector3.Zero, 1);
        World("candy_a", Vector3.Zero, 0);
        // The emitter shares order 0 with both candies and sits between them in the scene, so its
        // particle must come out between theirs.
        var sparks = root.AddChild(new SceneNode("sparks")).AddBehaviour<ParticleEmitter>(e =>
        {
            e.Config = new ParticleConfig { Count = 1, Lifetime = 1f };
            e.SortingOrder = 0;
        });
        sparks.Play();
        World("honey", Vector3.Zero, -1);
        World("candy_b", Vector3.Zero, 0);
        // Three ways to be left out: an inactive node, a child of one, and a disabled renderer on
        // an active node.
        var off = World("hidden", Vector3.Zero, 5);
        World("hidden_child", Vector3.Zero, 5, off);
        off.SetActive(false);
        World("disabled", Vector3.Zero, 5).GetBehaviour<SpriteRenderer>()!.Enabled = false;

        var drawn = Render().Quads.Select(q => q.What);

        Assert.Equal(["honey", "candy_a", "particle", "candy_b", "ice", "ui_under", "ui_top"], drawn);
    }

    [Fact]
    public void Pieces_under_a_world_clip_are_drawn_inside_its_rectangle_and_others_are_not_clipped()
    {
        var pieces = root.AddChild(new SceneNode("pieces"));
        pieces.AddBehaviour<WorldClip>(c =>
        {
            c.Min = new Vector2(-1f, -1f);
            c.Max = new Vector2(1f, 2f);
        });
        // At y 3 the piece ends at screen y 379, above the clip's top edge at 440. It is still
        // expected as a quad: the renderer passes the rectangle on and leaves the cutting to the
        // sink.
        World("falling", new Vector3(0f, 3f, 0f), 0, pieces);
        World("effect", Vector3.Zero, 5);

        var events = Render().Events;

        // 100 pixels per unit: x -1..1 is 260..460, y 2..-1 is 440..740.
        Assert.Equal(["clear", "clip 260,440,200,300", "quad falling", "unclip", "quad effect"], events);
    }

    [Fact]
    public void A_world_sprite_lands_where_the_camera_and_the_letterbox_put_it()
    {
        // World y points up, so -2 lands at 640 + 200 = 840; the doubled x scale turns 78 pixels
        // into 156.
        World("candy", new Vector3(1f, -2f, 0f), 0).LocalScale = new Vector3(2f, 1f, 1f);

        var plain = Render().Quads.Single();
        var boxed = Render(0.5f, new Vector2(40f, 0f)).Quads.Single();

        // 100 pixels per unit, camera at the origin, screen centre (360, 640), y down.
        Assert.Equal(new Vector2(460f, 840f), plain.Center);
        Assert.Equal(new Vector2(156f, 78f), plain.Size);
        // The scale applies before the offset: 460 * 0.5 + 40 = 270. Scaling the offset as well
        // would give 250.
        Assert.Equal(new Vector2(270f, 420f), boxed.Center);
        Assert.Equal(new Vector2(78f, 39f), boxed.Size);
    }

    [Fact]
    public void An_animator_pose_moves_the_whole_subtree_of_its_node()
    {
        var tile = root.AddChild(new SceneNode("Tile"));
        var picture = World("candy", Vector3.Zero, 0, tile);
        // Sits 50 pixels right of the animated node, so it shows whether the pose's scale reaches
        // children: the distance must grow to 57.5.
        World("sparkle", new Vector3(0.5f, 0f, 0f), 0, picture);
        var animator = picture.AddBehaviour<Animator>(a => a.Controller = GameAnimations.Piece);

        animator.SetTrigger("Pressed");
        host.RunFor(0.5);
        var pressed = Render().Quads;
        animator.SetTrigger("Kill");
        host.RunFor(0.5);
        var killed = Render().Quads;

        Assert.Equal(78f * 1.15f, pressed[0].Size.X, 2);
        Assert.Equal(360f + (50f * 1.15f), pressed[1].Center.X, 2);
        // Killed pictures fade to nothing, so nothing is drawn at all.
        Assert.Empty(killed);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_colours_come_out_premultiplied()
    {
        var canvas = CanvasNode(0);
        var group = canvas.AddChild(new SceneNode("Group"));
        group.AddBehaviour<UiGroup>(g => g.Alpha = 0.5f);
        var inner = group.AddChild(new SceneNode("Inner"));
        inner.AddBehaviour<UiGroup>(g => g.Alpha = 0.5f);
        Image(inner, "faded", new Vector2(20, 20)).GetBehaviour<UiImage>()!.Color = new Color(1f, 0.5f, 0f, 0.8f);

        var q = Render().Quads.Single();

        // 0.8 * 0.5 * 0.5 = 0.2. Premultiplied, red is 1 * 0.2 and green 0.5 * 0.2 = 0.1.
        Assert.Equal(0.2f, q.Color.A, 4);
        Assert.Equal(0.2f, q.Color.R, 4);
        Assert.Equal(0.1f, q.Color.G, 4);
    }

    [Fact]
    public void A_clipping_element_clips_its_children_only_and_a_filled_image_shows_its_left_part()
    {
        var canvas = CanvasNode(0);
        var list = canvas.AddChild(new SceneNode("List") { LocalPosition = new Vector3(0f, 100f, 0f) });
        list.AddBehaviour<ScrollList>(l => l.Size = new Vector2(200, 100));
        Image(list, "cell", new Vector2(50, 50));
        // A sibling of the list, so the clip must be lifted before the bar is drawn.
        var bar = Image(canvas, "bar", new Vector2(400, 20)).GetBehaviour<UiImage>()!;
        bar.FillHorizontal = true;
        bar.FillAmount = 0.25f;

        var sink = Render();

        // The list's rectangle on screen: centred on x 360, y 640 - 100.
        Assert.Equal(["clear", "clip 260,490,200,100", "quad cell", "unclip", "quad bar"], sink.Events);
        var q = sink.Quads.Single(x => x.What == "bar");
        // The full bar starts at 360 - 200 = 160. A quarter of it is 100 wide with the left edge
        // in place, so the centre is 210; U1 falls to 0.25 with it, so the picture is cut, not
        // squeezed.
        Assert.Equal(100f, q.Size.X, 3);
        Assert.Equal(160f + 50f, q.Center.X, 3);
        Assert.Equal(0.25f, q.U1, 4);
    }

    public static TheoryData<int, int> Piles => new()
    {
        // Bursts of 20 at once, and how many particles of each are drawn.
        { 3, 20 },
        { 20, 20 },
        { 60, 8 },
    };

    /// <summary>
    /// The frame's total decides, not the size of one burst: the same 20 particles are drawn whole
    /// when 3 or 20 bursts play, but 60 bursts hold 1200 and only 480 are expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Piles))]
    public void A_pile_up_of_bursts_draws_a_share_of_each_and_an_ordinary_one_draws_them_all(int bursts, int eachDrawn)
    {
        var emitters = new List<ParticleEmitter>();
        for (var b = 0; b < bursts; b++)
        {
            var fx = root.AddChild(new SceneNode("fx") { LocalPosition = new Vector3(b * 0.01f, 0f, 0f) });
            var e = fx.AddBehaviour<ParticleEmitter>(e => e.Config = new ParticleConfig { Count = 20, Lifetime = 1f, SpeedMin = 1f, SpeedMax = 2f, Spread = 360f, SizeStart = 0.2f, SizeEnd = 0.2f });
            e.Play();
            emitters.Add(e);
        }

        // A quarter of the lifetime: the particles have spread out and none has expired.
        host.RunFor(0.25);
        var drawn = Render().Quads;

        Assert.Equal(bursts * eachDrawn, drawn.Count);
        if (bursts * 20 > FrameRenderer.ParticleBudget)
        {
            // About the budget: a small burst's share rounds to whole particles.
            Assert.InRange(drawn.Count, FrameRenderer.ParticleBudget * 0.8f, FrameRenderer.ParticleBudget * 1.25f);
            // What is left of a thinned burst is where those particles would have been: a subset, not a new pattern.
            foreach (var e in emitters.Skip(1))
            {
                // With the others inactive, the first burst is drawn whole. The host does not run
                // between the two renders, so positions can be compared directly.
                e.Node.SetActive(false);
            }

            var whole = Render().Quads.Select(q => q.Center).ToList();
            Assert.Equal(20, whole.Count);
            // The first emitter comes first in the scene, so its quads are at the front of drawn.
            Assert.All(drawn.Take(eachDrawn), q => Assert.Contains(whole, c => Vector2.Distance(c, q.Center) < 0.01f));
        }
    }

    [Fact]
    public void Particles_are_drawn_while_alive_and_not_after_their_lifetime()
    {
        var fx = root.AddChild(new SceneNode("fx") { LocalPosition = new Vector3(1f, 1f, 0f) });
        // Equal minimum and maximum speed makes the distance travelled the same in whatever
        // direction a particle flies.
        var emitter = fx.AddBehaviour<ParticleEmitter>(e => e.Config = new ParticleConfig { Count = 7, Lifetime = 0.5f, SpeedMin = 1f, SpeedMax = 1f, SizeStart = 0.2f, SizeEnd = 0.2f });
        emitter.Play();

        host.RunFor(0.25);
        var flying = Render().Quads;
        // Brings the particles' age to 0.75 seconds, past their lifetime of 0.5.
        host.RunFor(0.5);
        var after = Render().Quads;

        Assert.Equal(7, flying.Count);
        // Each moved 0.25 units from (1, 1): 25 pixels from (460, 540).
        Assert.All(flying, q => Assert.Equal(25f, Vector2.Distance(q.Center, new Vector2(460f, 540f)), 1));
        Assert.Empty(after);
    }
}
