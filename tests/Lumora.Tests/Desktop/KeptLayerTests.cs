using System.Numerics;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>The unchanging bottom of a frame is drawn into the sink's kept layer once and copied while it stays the same.</summary>
public class KeptLayerTests
{
    /// <summary>Records what goes into the kept layer and what goes to the target, by picture name.</summary>
    private sealed class LayerSink : IQuadSink, ILayerSink
    {
        private bool inLayer;

        public List<string> Layer { get; } = new();

        public List<string> Target { get; } = new();

        public int LayerDraws { get; private set; }

        public bool LayerFits { get; set; }

        public bool CanMakeLayer { get; set; } = true;

        public bool LayerAtOnce { get; set; }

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

        public void Clear(Color color)
        {
        }

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false) =>
            (inLayer ? Layer : Target).Add($"{Names[texture]}@{(p0.X + p2.X) / 2f:F0}");

        public void PushClip(float x, float y, float w, float h) => Target.Add("clip");

        public void PopClip() => Target.Add("unclip");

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

            return new TextureRegion(i, 0f, 0f, 1f, 1f);
        }
    }

    private readonly GameHost host;
    private readonly SceneNode root;
    private readonly LayerSink sink = new();
    private readonly FrameRenderer renderer;
    private readonly SceneNode ice;
    private readonly SceneNode cell;

    public KeptLayerTests()
    {
        (host, _) = HeadlessRun.Create();
        root = new SceneNode("root");
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>();
        host.AddRoot(root);
        renderer = new FrameRenderer(new Lookup(sink), null);
        World("backdrop", 0f, -13);
        cell = World("cell", 0f, -2);
        ice = World("honey", 0f, -1);
        World("candy", 0f, 0);
        World("frozen", 0f, 1);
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

    private List<string> Frame()
    {
        sink.Target.Clear();
        renderer.Render(host, sink);
        return sink.Target;
    }

    private static readonly string[] Whole = ["backdrop@360", "cell@360", "honey@360", "candy@360", "frozen@360"];

    [Fact]
    public void A_still_board_draws_its_lower_layers_once_and_then_only_copies_them_under_the_pieces()
    {
        // The first frame of a new bottom is drawn whole: it may be a scroll that changes again at once.
        Assert.Equal(Whole, Frame());
        Assert.Equal(0, sink.LayerDraws);
        Assert.Equal(["layer", "candy@360", "frozen@360"], Frame());
        Assert.Equal(["backdrop@360", "cell@360", "honey@360"], sink.Layer);
        Assert.Equal(["layer", "candy@360", "frozen@360"], Frame());
        Assert.Equal(1, sink.LayerDraws);
    }

    [Fact]
    public void A_bottom_that_changes_every_frame_is_drawn_whole_and_never_kept_and_a_screenshot_keeps_it_at_once()
    {
        for (var i = 0; i < 3; i++)
        {
            cell.LocalPosition = new Vector3(i, 0f, 0f);
            Assert.Equal(Whole.Length, Frame().Count);
        }

        Assert.Equal(0, sink.LayerDraws);
        sink.LayerAtOnce = true;
        cell.LocalPosition = Vector3.Zero;
        Assert.Equal(["layer", "candy@360", "frozen@360"], Frame());
        Assert.Equal(1, sink.LayerDraws);
    }

    public static TheoryData<string, string[]> Changes => new()
    {
        { "overlay broken", ["backdrop@360", "cell@360"] },
        { "cell moved", ["backdrop@360", "cell@460", "honey@360"] },
        { "cell tinted", ["backdrop@360", "cell@360", "honey@360"] },
        { "window resized", ["backdrop@720", "cell@720", "honey@720"] },
        { "layer lost", ["backdrop@360", "cell@360", "honey@360"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_below_the_pieces_draws_the_layer_again(string change, string[] layer)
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

        if (change != "layer lost")
        {
            Assert.Equal(layer.Length + 2, Frame().Count);
            Assert.Equal(1, sink.LayerDraws);
        }

        Assert.Equal("layer", Frame()[0]);
        Assert.Equal(2, sink.LayerDraws);
        Assert.Equal(layer, sink.Layer);
        Frame();
        Assert.Equal(2, sink.LayerDraws);
    }

    [Fact]
    public void The_layer_stops_at_the_first_clipped_sprite_or_particle_and_what_follows_is_drawn_in_order()
    {
        var clipped = root.AddChild(new SceneNode("clipped"));
        clipped.AddBehaviour<WorldClip>(c => c.Max = new Vector2(1f, 1f));
        World("falling", 0f, -2, clipped);
        World("honey2", 0f, -1);
        Frame();

        Assert.Equal(["layer", "clip", "falling@360", "unclip", "honey@360", "honey2@360", "candy@360", "frozen@360"], Frame());
        Assert.Equal(["backdrop@360", "cell@360"], sink.Layer);
    }

    [Fact]
    public void Without_a_layer_the_frame_is_drawn_whole_as_before()
    {
        sink.CanMakeLayer = false;

        Assert.Equal(Whole, Frame());
        Assert.Equal(Whole, Frame());
    }
}
