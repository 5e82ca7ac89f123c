/*
 * Follows one FrameRenderer over successive frames to check when it redraws its kept layer and
 * backdrop, when it copies them and when it draws straight to the target. LayerSink files each
 * quad under the surface open at the time, by the names that Lookup gives out. Tests change a
 * node, the renderer or a sink flag between calls to Frame, then compare the target, the kept
 * contents and the draw counters. Frames depend on those before them: a new board is drawn
 * straight first and reaches the layer on the second frame, so tests that need a filled layer call
 * Frame twice to begin with.
 */
using System.Numerics;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>The still part of the board is drawn into the sink's kept layer once and copied while it stays so; what moves is drawn over the copy.</summary>
public class KeptLayerTests
{
    /// <summary>Records what goes into the kept layer, the backdrop and the target, by picture name.</summary>
    private sealed class LayerSink : IQuadSink, ILayerSink
    {
        private bool inLayer;
        private bool inBackdrop;

        public List<string> Layer { get; } = new();

        public List<string> Target { get; } = new();

        public int LayerDraws { get; private set; }

        /// <summary>
        /// Set by BeginLayer; a test clears it to act out a layer that was lost while the scene
        /// stayed the same.
        /// </summary>
        public bool LayerFits { get; set; }

        public bool CanMakeLayer { get; set; } = true;

        /// <summary>
        /// Asks for the layer at once, without the straight frame that a changed view gets first.
        /// </summary>
        public bool LayerAtOnce { get; set; }

        /// <summary>
        /// False leaves the contents and the counter alone and tells the caller to draw straight.
        /// On success the old contents go first, so Layer never mixes two drawings.
        /// </summary>
        public bool BeginLayer(Color background)
        {
            if (!CanMakeLayer)
            {
                return false;
            }

            Layer.Clear();
            LayerDraws++;
            inLayer = true;
            LayerFits = true;
            return true;
        }

        public void EndLayer() => inLayer = false;

        public void DrawLayer() => Target.Add("layer");

        public List<string> Backdrop { get; } = new();

        public int BackdropDraws { get; private set; }

        public bool BackdropFits { get; set; }

        public bool BeginBackdrop(Color background)
        {
            if (!CanMakeLayer)
            {
                return false;
            }

            Backdrop.Clear();
            BackdropDraws++;
            inBackdrop = true;
            BackdropFits = true;
            return true;
        }

        public void EndBackdrop() => inBackdrop = false;

        /// <summary>
        /// The copy can start a layer being drawn or a frame drawn straight, so it is noted in
        /// whichever is open.
        /// </summary>
        public void DrawBackdrop() => (inLayer ? Layer : Target).Add("backdrop");

        public void Clear(Color color)
        {
        }

        /// <summary>
        /// The backdrop is tested first, so a quad sent while both are open is filed there. An
        /// entry holds the name and the centre x in whole pixels: a vertical move, a scale or a
        /// tint does not show in it, and tests of those go by the counters or by which list the
        /// picture is in.
        /// </summary>
        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false) =>
            (inBackdrop ? Backdrop : inLayer ? Layer : Target).Add($"{Names[texture]}@{(p0.X + p2.X) / 2f:F0}");

        public void PushClip(float x, float y, float w, float h) => (inLayer ? Layer : Target).Add("clip");

        public void PopClip() => (inLayer ? Layer : Target).Add("unclip");

        /// <summary>
        /// A quad's texture id is an index into this list, so entries must keep their place from
        /// frame to frame.
        /// </summary>
        public List<string> Names { get; } = new();
    }

    private sealed class Lookup(LayerSink sink) : ISpriteLookup
    {
        public TextureRegion Region(Sprite sprite)
        {
            var i = sink.Names.IndexOf(sprite.Name);
            if (i < 0)
            {
                sink.Names.Add(sprite.Name);
                i = sink.Names.Count - 1;
            }

            // Opaque is what lets a picture serve as the backdrop. The node named backdrop does
            // not qualify until Cover gives it this sprite.
            return new TextureRegion(i, 0f, 0f, 1f, 1f, Opaque: sprite.Name == "cover");
        }
    }

    private readonly GameHost host;
    private readonly SceneNode root;
    private readonly LayerSink sink = new();
    /// <summary>
    /// One renderer serves the whole test, since what it remembers between frames is the thing
    /// under test.
    /// </summary>
    private readonly FrameRenderer renderer;
    private readonly SceneNode ice;
    private readonly SceneNode cell;
    private readonly SceneNode candy;
    private readonly SceneNode neighbour;
    private readonly SceneNode backdrop;

    public KeptLayerTests()
    {
        (host, _) = HeadlessRun.Create();
        root = new SceneNode("root");
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>();
        host.AddRoot(root);
        renderer = new FrameRenderer(new Lookup(sink), null);
        // One cell's stack, every picture over the one before, and a piece in the next cell that overlaps none of them.
        backdrop = World("backdrop", 0f, -13);
        cell = World("cell", 0f, -2);
        ice = World("honey", 0f, -1);
        candy = World("candy", 0f, 0);
        World("frozen", 0f, 1);
        // Spans 421 to 499 pixels while the stack spans 321 to 399. Order 0 puts it before frozen
        // although it is added last.
        neighbour = World("candy2", 1f, 0);
    }

    private SceneNode World(string name, float x, int order, SceneNode? parent = null)
    {
        var node = (parent ?? root).AddChild(new SceneNode(name) { LocalPosition = new Vector3(x, 0f, 0f) });
        node.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(name, 78, 78);
            r.SortingOrder = order;
        });
        return node;
    }

    /// <summary>
    /// Empties the target but not Layer or Backdrop, whose contents outlive a frame. The list
    /// returned is the sink's own and the next call overwrites it, so copy it to keep several
    /// frames.
    /// </summary>
    private List<string> Frame()
    {
        sink.Target.Clear();
        renderer.Render(host, sink);
        return sink.Target;
    }

    private static readonly string[] Whole = ["backdrop@360", "cell@360", "honey@360", "candy@360", "candy2@460", "frozen@360"];

    [Fact]
    public void A_still_board_is_drawn_into_the_layer_once_and_then_only_copied()
    {
        // The first frame of a new board is drawn straight: it may be a scroll that changes again at once.
        Assert.Equal(Whole, Frame());
        Assert.Equal(0, sink.LayerDraws);
        // The second frame fills the layer and copies it at once, so the target sees the copy
        // alone.
        Assert.Equal(["layer"], Frame());
        Assert.Equal(Whole, sink.Layer);
        Assert.Equal(["layer"], Frame());
        Assert.Equal(1, sink.LayerDraws);
    }

    [Fact]
    public void A_moving_piece_is_drawn_over_the_copy_with_what_lies_over_it_and_joins_the_layer_once_it_rests()
    {
        Frame();
        Frame();
        candy.LocalScale = new Vector3(1.1f, 1.1f, 1f);

        // It has just started: this frame is drawn straight.
        Assert.Equal(Whole, Frame());
        Assert.Equal(1, sink.LayerDraws);
        for (var i = 0; i < 3; i++)
        {
            // A new scale on each pass keeps the piece moving. The first pass redraws the layer
            // without it, and the other two reuse that layer, so the count stays at 2.
            candy.LocalScale = new Vector3(1.2f + (i * 0.1f), 1.2f, 1f);
            // The frozen overlay lies over it, so it comes out too; what lies under it and the neighbour stay in.
            Assert.Equal(["layer", "candy@360", "frozen@360"], Frame());
            Assert.Equal(["backdrop@360", "cell@360", "honey@360", "candy2@460"], sink.Layer);
            Assert.Equal(2, sink.LayerDraws);
        }

        // Nothing changed before this frame, so the piece counts as at rest and one redraw takes
        // it back in, with no straight frame between.
        Assert.Equal(["layer"], Frame());
        Assert.Equal(3, sink.LayerDraws);
        Assert.Equal(Whole, sink.Layer);
    }

    [Fact]
    public void A_moving_piece_overlapping_nothing_after_it_comes_out_alone()
    {
        Frame();
        Frame();
        var frames = new List<string[]>();
        for (var i = 1; i <= 3; i++)
        {
            // Moves one pixel up per frame, so the recorded centre x stays at 460.
            neighbour.LocalPosition = new Vector3(1f, i * 0.01f, 0f);
            frames.Add([.. Frame()]);
        }

        // Drawn after the frozen overlay that follows it in order: they do not overlap, so the picture is the same.
        Assert.Equal(["layer", "candy2@460"], frames[^1]);
        Assert.Equal(["backdrop@360", "cell@360", "honey@360", "candy@360", "frozen@360"], sink.Layer);
        Assert.Equal(2, sink.LayerDraws);
    }

    [Fact]
    public void A_scrolling_view_is_drawn_straight_and_never_kept_and_a_screenshot_keeps_it_at_once()
    {
        for (var i = 0; i < 3; i++)
        {
            renderer.Offset = new Vector2(0f, i);
            Assert.Equal(Whole.Length, Frame().Count);
        }

        Assert.Equal(0, sink.LayerDraws);
        sink.LayerAtOnce = true;
        // The offset jumps from 2 to 0, a change that would otherwise cost a straight frame.
        renderer.Offset = Vector2.Zero;
        Assert.Equal(["layer"], Frame());
        Assert.Equal(1, sink.LayerDraws);
    }

    /// <summary>
    /// Each row gives what the layer must hold once redrawn. A tint leaves the names as they are,
    /// so its redraw shows in LayerDraws alone; scale 2 turns 360 into 720 and 460 into 920.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "overlay broken", ["backdrop@360", "cell@360", "candy@360", "candy2@460", "frozen@360"] },
        { "cell moved", ["backdrop@360", "cell@460", "honey@360", "candy@360", "candy2@460", "frozen@360"] },
        { "cell tinted", Whole },
        { "window resized", ["backdrop@720", "cell@720", "honey@720", "candy@720", "candy2@920", "frozen@720"] },
        { "layer lost", Whole },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_in_the_layer_draws_it_again(string change, string[] layer)
    {
        Frame();
        Frame();
        switch (change)
        {
            case "overlay broken": ice.SetActive(false); break;
            case "cell moved": cell.LocalPosition = new Vector3(1f, 0f, 0f); break;
            case "cell tinted": cell.GetBehaviour<SpriteRenderer>()!.Color = new Color(1f, 0.5f, 0.5f); break;
            case "window resized": renderer.Scale = 2f; break;
            case "layer lost": sink.LayerFits = false; break;
        }

        // A change in the scene or view costs one straight frame, with the counter still at 1. A
        // lost layer changes neither, so the very next frame redraws it and this step must be
        // skipped.
        if (change != "layer lost")
        {
            Assert.Equal(layer.Length, Frame().Count);
            Assert.Equal(1, sink.LayerDraws);
        }

        Assert.Equal(["layer"], Frame());
        Assert.Equal(2, sink.LayerDraws);
        Assert.Equal(layer, sink.Layer);
        Frame();
        Assert.Equal(2, sink.LayerDraws);
    }

    [Fact]
    public void Clipped_pictures_are_kept_inside_their_clip_and_the_layer_ends_at_the_first_particle()
    {
        var clipped = root.AddChild(new SceneNode("clipped"));
        clipped.AddBehaviour<WorldClip>(c => c.Max = new Vector2(1f, 1f));
        World("falling", 0f, -2, clipped);
        var fx = root.AddChild(new SceneNode("fx"));
        fx.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Config = new ParticleConfig { Count = 1, Lifetime = 100f, SizeStart = 0.2f, SizeEnd = 0.2f, Loop = true };
            // Ties with honey, which is earlier in the scene, so the particle comes right after
            // it. The candies and frozen stand still but must be drawn over the copy, or the
            // particle would cover them.
            e.SortingOrder = -1;
        }).Play();
        Frame();

        Assert.Equal(["layer", "particle@360", "candy@360", "candy2@460", "frozen@360"], Frame());
        Assert.Equal(["backdrop@360", "cell@360", "clip", "falling@360", "unclip", "honey@360"], sink.Layer);
    }

    [Fact]
    public void Without_a_layer_the_frame_is_drawn_whole_as_before()
    {
        sink.CanMakeLayer = false;

        Assert.Equal(Whole, Frame());
        // The second frame is the telling one: a layer would be filled here if BeginLayer allowed
        // it.
        Assert.Equal(Whole, Frame());
    }

    /// <summary>A display over the board: a bar with a label on it, and a badge in a clipping panel elsewhere.</summary>
    private (SceneNode Bar, SceneNode Label) Display()
    {
        // On screen the bar spans x 260 to 460 and y 320 to 360, with the label inside it and
        // drawn after it. The panel is centred on (560, 1140), clear of both, and its ScrollList
        // brings the clip around the badge.
        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        var bar = FrameRendererTests.Image(canvas, "bar", new Vector2(200, 40), new Vector3(0f, 300f, 0f));
        var label = FrameRendererTests.Image(canvas, "label", new Vector2(100, 20), new Vector3(0f, 300f, 0f));
        var panel = canvas.AddChild(new SceneNode("panel") { LocalPosition = new Vector3(200f, -500f, 0f) });
        panel.AddBehaviour<ScrollList>(l => l.Size = new Vector2(100, 100));
        FrameRendererTests.Image(panel, "badge", new Vector2(50, 50));
        return (bar, label);
    }

    private static readonly string[] WholeDisplay = ["bar@360", "label@360", "clip", "badge@560", "unclip"];

    [Fact]
    public void A_still_display_goes_into_the_layer_after_the_board_and_what_of_it_moves_is_drawn_over_everything()
    {
        var (bar, _) = Display();
        Assert.Equal([.. Whole, .. WholeDisplay], Frame());
        Assert.Equal(["layer"], Frame());
        Assert.Equal([.. Whole, .. WholeDisplay], sink.Layer);

        bar.LocalPosition = new Vector3(1f, 300f, 0f);
        Frame();
        for (var i = 2; i < 4; i++)
        {
            bar.LocalPosition = new Vector3(i, 300f, 0f);
            // The label lies over the moving bar, so it comes out with it; the badge does not, and stays.
            Assert.Equal(["layer", $"bar@{360 + i}", "label@360"], Frame());
            Assert.Equal([.. Whole, "clip", "badge@560", "unclip"], sink.Layer);
        }

        // At rest again it stays out, and the layer is not drawn again for it, until the display's quads change in number.
        var draws = sink.LayerDraws;
        Assert.Equal(["layer", "bar@363", "label@360"], Frame());
        Assert.Equal(draws, sink.LayerDraws);
        // The star ends at x 170, clear of the bar's left edge at 263, so all it does is add a
        // quad. That is enough to bring the bar and label back into the layer where they now rest.
        FrameRendererTests.Image(bar.Parent!, "star", new Vector2(20, 20), new Vector3(-200f, 0f, 0f));
        Frame();
        Assert.Equal(["layer"], Frame());
        Assert.Equal([.. Whole, "bar@363", "label@360", "clip", "badge@560", "unclip", "star@160"], sink.Layer);
    }

    /// <summary>
    /// What lies over an effect must be drawn after it and so cannot sit in a layer copied before
    /// it. The flash at y 3 covers screen y 301 to 379 and meets the bar at 320 to 360; at y -3 it
    /// is centred on 940.
    /// </summary>
    public static TheoryData<string, float, string[]> Effects => new()
    {
        // World y 3 is 300 pixels above the middle of the screen, where the bar and label are; y -3 is clear of the display.
        { "flash", 3f, ["layer", "flash@360", "bar@360", "label@360"] },
        { "flash", -3f, ["layer", "flash@360"] },
        { "burst", 3f, ["layer", "particle@360", "bar@360", "label@360"] },
        { "burst", -3f, ["layer", "particle@360"] },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_under_part_of_the_display_keeps_that_part_out_of_the_layer(string effect, float y, string[] frame)
    {
        Display();
        var fx = root.AddChild(new SceneNode(effect) { LocalPosition = new Vector3(0f, y, 0f) });
        if (effect == "flash")
        {
            // The flash stands still, yet at order 10 it is expected over the copy, as a particle
            // is, while frozen at order 1 is kept in the layer.
            World("flash", 0f, 10, fx).LocalPosition = Vector3.Zero;
        }
        else
        {
            fx.AddBehaviour<ParticleEmitter>(e =>
            {
                // Zero speed holds the particle on its emitter, so its place over or clear of the
                // bar is certain.
                e.Config = new ParticleConfig { Count = 1, Lifetime = 100f, SpeedMin = 0f, SpeedMax = 0f, SizeStart = 0.2f, SizeEnd = 0.2f, Loop = true };
                e.SortingOrder = 10;
            }).Play();
        }

        Frame();
        Frame();

        Assert.Equal(frame, Frame());
        // Two entries mean that nothing of the display came out, so the layer has it whole.
        // Otherwise the bar and label are missing from it and the badge stays.
        Assert.Equal(frame.Length == 2 ? [.. Whole, .. WholeDisplay] : [.. Whole, "clip", "badge@560", "unclip"], sink.Layer);
    }

    [Fact]
    public void Part_of_the_display_an_effect_has_passed_over_stays_out_of_the_layer_until_the_effects_are_over()
    {
        Display();
        var fx = root.AddChild(new SceneNode("fx") { LocalPosition = new Vector3(0f, 3f, 0f) });
        World("flash", 0f, 10, fx).LocalPosition = Vector3.Zero;
        Frame();
        Frame();
        var draws = sink.LayerDraws;

        // The flash no longer meets the bar, but taking the bar and label back would mean drawing
        // the layer again while the effect still plays. The unchanged counter shows that this is
        // put off.
        fx.LocalPosition = new Vector3(0f, -3f, 0f);
        Assert.Equal(["layer", "flash@360", "bar@360", "label@360"], Frame());
        Assert.Equal(draws, sink.LayerDraws);

        fx.SetActive(false);
        Frame();
        Assert.Equal(["layer"], Frame());
        Assert.Equal([.. Whole, .. WholeDisplay], sink.Layer);
    }

    /// <summary>The bottom picture made an opaque one as large as the canvas (a screen's background), as a level's is.</summary>
    private string[] Cover()
    {
        // The name makes Lookup report the picture as opaque and the size makes it fill the
        // canvas, so it can stand as the backdrop. Its order is still -13, and the list returned
        // is what follows it.
        backdrop.GetBehaviour<SpriteRenderer>()!.Sprite = new Sprite("cover", GameHost.ScreenWidth, GameHost.ScreenHeight);
        return ["cell@360", "honey@360", "candy@360", "candy2@460", "frozen@360"];
    }

    [Fact]
    public void A_picture_hiding_the_canvas_goes_into_the_backdrop_once_and_its_copy_stands_for_it_from_then_on()
    {
        var rest = Cover();
        Assert.Equal(["cover@360", .. rest], Frame());
        Assert.Equal(0, sink.BackdropDraws);

        Assert.Equal(["layer"], Frame());
        Assert.Equal(["cover@360"], sink.Backdrop);
        Assert.Equal(["backdrop", .. rest], sink.Layer);

        // A change in the layer: the frame drawn straight and the layer drawn again both start from the copy.
        cell.GetBehaviour<SpriteRenderer>()!.Color = new Color(1f, 0.5f, 0.5f);
        Assert.Equal(["backdrop", .. rest], Frame());
        Assert.Equal(["layer"], Frame());
        Assert.Equal(["backdrop", .. rest], sink.Layer);
        // The tint touched the cell alone, so one drawing of the backdrop has served both layers.
        Assert.Equal(1, sink.BackdropDraws);
    }

    /// <summary>
    /// A count of 2 means that the picture still hides the canvas but its copy had to be made anew.
    /// A count of 1 means that the copy is out of use and the layer holds the picture itself.
    /// </summary>
    public static TheoryData<string, string, int> BackdropChanges => new()
    {
        // change, the first frame after it, backdrops drawn in all
        { "picture grown", "cover@360", 2 },
        { "window resized", "cover@720", 2 },
        { "backdrop lost", "cover@360", 2 },
        { "picture faded", "cover@360", 1 },
        { "picture clipped", "clip", 1 },
    };

    [Theory]
    [MemberData(nameof(BackdropChanges))]
    public void A_change_to_the_bottom_picture_draws_the_backdrop_again_or_leaves_it_unused(string change, string first, int draws)
    {
        Cover();
        Frame();
        Frame();
        var picture = backdrop.GetBehaviour<SpriteRenderer>()!;
        switch (change)
        {
            // Larger than the canvas, it still hides everything, but the copy shows it at the old
            // size.
            case "picture grown": backdrop.LocalScale = new Vector3(1.1f, 1.1f, 1f); break;
            case "window resized": renderer.Scale = 2f; break;
            case "backdrop lost":
                // Let go (the screen copied it no more) while the layer stays; the next change in the layer needs it.
                sink.BackdropFits = false;
                cell.GetBehaviour<SpriteRenderer>()!.Color = new Color(1f, 0.5f, 0.5f);
                break;
            case "picture faded": picture.Color = new Color(1f, 1f, 1f, 0.5f); break;
            case "picture clipped":
                var clip = root.AddChild(new SceneNode("clip"));
                clip.AddBehaviour<WorldClip>(c => c.Max = new Vector2(20f, 20f));
                // Sorting goes by order before scene order, so the picture is still drawn first
                // under its new parent, now behind a clip entry.
                backdrop.SetParent(clip);
                break;
        }

        // Drawn again with the layer; a picture that no longer hides the canvas is drawn as it is.
        Assert.Equal(first, Frame()[0]);
        Assert.Equal(["layer"], Frame());
        Assert.Equal(draws, sink.BackdropDraws);
        Assert.Equal(draws == 2 ? "backdrop" : first, sink.Layer[0]);
        // Also catches a second copy further on in the layer, which would paint over the board.
        Assert.Equal(draws == 2 ? 1 : 0, sink.Layer.Count(q => q == "backdrop"));
    }
}
