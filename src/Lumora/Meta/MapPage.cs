using System.Numerics;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>
/// One page of the map: a strip one and a half screens tall with a road that winds up it in one S,
/// twenty level buttons spaced evenly along the road (levels rise upwards), scenery beside the road,
/// and the "toproot" where the cloud bank settles on the page that ends the map. Every page has the
/// same shape, and the road leaves the top of a page where it enters the bottom of the next, so
/// recycled pages join seamlessly; only their theme differs.
/// </summary>
public static class MapPage
{
    public const float Width = 720f;

    /// <summary>A page's height: tall enough that a button's stars clear its neighbours on the road.</summary>
    public const float Height = 1920f;

    public const int ButtonsPerPage = 20;

    /// <summary>How far the road swings to either side of the centre line.</summary>
    public const float Swing = 260f;

    /// <summary>How much the road flattens where it crosses the page, so that it uses the width.</summary>
    public const float Flatten = 0.4f;

    public const float ButtonSize = 100f;

    public const float RoadWidth = 46f;

    public const float RoadEdge = 8f;

    /// <summary>The meadow strip under the first page.</summary>
    public const float FooterHeight = 220f;

    public static readonly Vector2 BushSize = new(300f, 176f);

    /// <summary>Where the cloud bank sits on its page: over the road beyond the last level.</summary>
    public static readonly Vector2 TopRoot = new(0f, 700f);

    private const int Samples = 4000;
    private const float RoadStep = 14f;
    private const float RoadPiece = 22f;

    private static readonly (Vector2 Point, float Along)[] Road = BuildRoad();

    /// <summary>The length of the road on one page, in pixels.</summary>
    public static float RoadLength { get; } = Road[^1].Along;

    /// <summary>The distance along the road from one level to the next.</summary>
    public static float Spacing => RoadLength / ButtonsPerPage;

    /// <summary>Button i's place on its page (page centre at 0, y up), and how far along the road it is.</summary>
    public static IReadOnlyList<(Vector2 Position, float Along)> Buttons { get; } = PlaceButtons();

    /// <summary>Bushes half off the page's sides, where the road has swung over to the other side.</summary>
    public static IReadOnlyList<Vector2> BushSpots { get; } = FindBushSpots();

    /// <summary>Scenery spots well clear of the road, the buttons and the bushes, in page coordinates.</summary>
    public static IReadOnlyList<Vector2> PropSpots { get; } = FindSpots(propClearance: 90f, spacing: 160f);

    /// <summary>The road at a distance along it (page coordinates) and its direction there.</summary>
    public static (Vector2 Point, Vector2 Direction) At(float along)
    {
        along = Math.Clamp(along, 0f, RoadLength);
        var lo = 0;
        var hi = Road.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Road[mid].Along < along)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = Road[lo];
        var b = Road[hi];
        var span = b.Along - a.Along;
        var t = span <= 0f ? 0f : (along - a.Along) / span;
        return (ExactMath.Lerp(a.Point, b.Point, t), Vector2.Normalize(b.Point - a.Point));
    }

    /// <summary>How close a point comes to the road.</summary>
    public static float DistanceToRoad(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < Road.Length; i += 8)
        {
            best = MathF.Min(best, Vector2.Distance(p, Road[i].Point));
        }

        return best;
    }

    /// <summary>
    /// A fresh page cell: the themed background, scenery, the road, the twenty buttons under "Buttons"
    /// (the cell's <c>btnListObj</c>), the "toproot", and the cell's behaviours.
    /// </summary>
    public static SceneNode Build()
    {
        var root = new SceneNode("LevelMap");
        var art = new MapPageArt();
        var cell = new mapCell();

        var background = UiKit.Image(root, "Background", "background_map", 0f, 0f, Width, Height);
        background.PreserveAspect = false;
        cell.curImage = background;
        art.background = background;
        art.wash = UiKit.Solid(UiKit.Node(root, "Wash"), Color.Clear, Width, Height);

        var scenery = UiKit.Node(root, "Scenery");
        foreach (var spot in BushSpots)
        {
            var bush = UiKit.Image(scenery, "Bush", "cloud", spot.X, spot.Y, BushSize.X, BushSize.Y);
            bush.PreserveAspect = false;
            art.bushes.Add(bush);
        }

        foreach (var spot in PropSpots)
        {
            var prop = UiKit.Image(scenery, "Prop", "white", spot.X, spot.Y, 64f, 64f);
            art.props.Add(prop);
        }

        // Where one theme gives way to the next, a hedge along the top edge hides the change of colour;
        // on the first page a row of bushes along the bottom edge lets the map grow out of the meadow.
        art.hedge = Hedge(root, "Hedge", Height / 2f);
        art.ground = Hedge(root, "Ground", -Height / 2f);

        var edge = UiKit.Node(root, "RoadEdge");
        var road = UiKit.Node(root, "Road");
        for (var along = RoadStep / 2f; along < RoadLength; along += RoadStep)
        {
            var (point, direction) = At(along);
            var angle = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
            var under = RoadPieceImage(edge, point, angle, RoadWidth + (2f * RoadEdge));
            var top = RoadPieceImage(road, point, angle, RoadWidth);
            art.road.Add((under, top, along));
        }

        cell.btnListObj = UiKit.Node(root, "Buttons");
        for (var i = 0; i < ButtonsPerPage; i++)
        {
            var (position, _) = Buttons[i];
            LevelButton.Build(cell.btnListObj, "Level" + (i + 1), position);
        }

        UiKit.Node(root, "toproot", TopRoot.X, TopRoot.Y);
        root.AddBehaviour(art);
        root.AddBehaviour(cell);
        return root;
    }

    /// <summary>The "top" template: a bank of clouds where the map ends, wider than the page so its sides never show.</summary>
    public static SceneNode BuildCloudBank()
    {
        var root = new SceneNode("CloudBank");
        (float X, float Y, float W, float H)[] clouds =
        [
            (-260f, -40f, 520f, 300f), (300f, -40f, 520f, 300f), (110f, -180f, 280f, 170f), (0f, 60f, 860f, 440f),
            (-200f, 230f, 640f, 360f), (220f, 250f, 640f, 360f), (0f, 380f, 820f, 420f),
        ];
        foreach (var (x, y, w, h) in clouds)
        {
            UiKit.Image(root, "Cloud", "cloud", x, y, w, h).PreserveAspect = false;
        }

        return root;
    }

    /// <summary>The meadow under the first page, where the road begins among bushes.</summary>
    public static SceneNode BuildFooter(SceneNode content, float top)
    {
        var footer = UiKit.Node(content, "Footer", 0f, -top - (FooterHeight / 2f));
        UiKit.Solid(footer, Color.FromRgb(0x6FD08C), Width, FooterHeight);
        var start = Road[0].Point;
        var lane = UiKit.Node(footer, "Road", start.X, (FooterHeight / 2f) - 75f);
        UiKit.Solid(UiKit.Node(lane, "Edge"), MapTheme.Meadow.RoadEdge, RoadWidth + (2f * RoadEdge), 150f);
        UiKit.Solid(UiKit.Node(lane, "Top"), MapTheme.Meadow.Road, RoadWidth, 150f);
        foreach (var (x, y) in new[] { (-300f, -40f), (-130f, -60f), (40f, -30f), (start.X, -50f), (390f, -60f) })
        {
            var bush = UiKit.Image(footer, "Bush", "cloud", x, y, 260f, 150f);
            bush.PreserveAspect = false;
            bush.Color = Color.FromRgb(0x3FAE4E);
        }

        return footer;
    }

    /// <summary>Bushes along an edge of the page, leaving a gap where the road crosses it on the right.</summary>
    private static SceneNode Hedge(SceneNode root, string name, float y)
    {
        var hedge = UiKit.Node(root, name, 0f, y);
        foreach (var (x, dy, w, h) in new[] { (-300f, 10f, 300f, 170f), (-120f, -10f, 280f, 160f), (60f, 14f, 240f, 150f), (380f, 0f, 170f, 120f) })
        {
            UiKit.Image(hedge, "Bush", "cloud", x, dy, w, h).PreserveAspect = false;
        }

        return hedge;
    }

    private static UiImage RoadPieceImage(SceneNode parent, Vector2 point, float angle, float width)
    {
        var piece = UiKit.Node(parent, "Piece", point.X, point.Y);
        piece.LocalRotation = angle;
        return UiKit.Solid(piece, Color.White, RoadPiece, width);
    }

    /// <summary>
    /// One S per page: x swings with the cosine, so the road enters and leaves each page at the right
    /// edge heading straight up, and y lingers where the road crosses the page.
    /// </summary>
    private static (Vector2 Point, float Along)[] BuildRoad()
    {
        var road = new (Vector2, float)[Samples + 1];
        var along = 0f;
        var previous = Vector2.Zero;
        for (var k = 0; k <= Samples; k++)
        {
            var theta = 2f * MathF.PI * k / Samples;
            var x = Swing * MathF.Cos(theta);
            var y = (Height / (2f * MathF.PI) * (theta + (Flatten * MathF.Sin(2f * theta)))) - (Height / 2f);
            var p = new Vector2(x, y);
            if (k > 0)
            {
                along += Vector2.Distance(p, previous);
            }

            road[k] = (p, along);
            previous = p;
        }

        return road;
    }

    /// <summary>Half a step in from each end, so the step from the last button of a page to the first of the next is the same.</summary>
    private static (Vector2, float)[] PlaceButtons()
    {
        var buttons = new (Vector2, float)[ButtonsPerPage];
        var spacing = Road[^1].Along / ButtonsPerPage;
        for (var i = 0; i < ButtonsPerPage; i++)
        {
            var along = (i + 0.5f) * spacing;
            buttons[i] = (At(along).Point, along);
        }

        return buttons;
    }

    private static List<Vector2> FindBushSpots()
    {
        var spots = new List<Vector2>();
        // Inside the page top to bottom: the page below is drawn later and would cut a bush across the seam.
        var reach = (Height / 2f) - (BushSize.Y / 2f) - 4f;
        for (var y = -reach; y <= reach + 1f; y += reach / 2f)
        {
            foreach (var x in new[] { -350f, 350f })
            {
                var p = new Vector2(x, y);
                if (DistanceToRoad(p) >= 190f)
                {
                    spots.Add(p);
                }
            }
        }

        return spots;
    }

    private static List<Vector2> FindSpots(float propClearance, float spacing)
    {
        var candidates = new List<(Vector2 Point, float Room)>();
        const float step = 24f;
        for (var y = (-Height / 2f) + 50f; y <= (Height / 2f) - 50f; y += step)
        {
            for (var x = -310f; x <= 310f; x += step)
            {
                var p = new Vector2(x, y);
                var room = DistanceToRoad(p);
                if (room < propClearance + (RoadWidth / 2f))
                {
                    continue;
                }

                var clear = BushSpots.All(b => Vector2.Distance(p, b) >= 170f);
                foreach (var (b, _) in Buttons)
                {
                    if (Vector2.Distance(p, b) < propClearance + (ButtonSize / 2f))
                    {
                        clear = false;
                        break;
                    }
                }

                if (clear)
                {
                    candidates.Add((p, room));
                }
            }
        }

        // The roomiest spots first, so that props spread out instead of lining up along the grid.
        candidates.Sort((a, b) => b.Room.CompareTo(a.Room));
        var spots = new List<Vector2>();
        foreach (var (c, _) in candidates)
        {
            if (spots.TrueForAll(s => Vector2.Distance(s, c) >= spacing))
            {
                spots.Add(c);
            }
        }

        spots.Sort((a, b) => a.Y.CompareTo(b.Y));
        return spots;
    }
}
