using System.Numerics;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Lumora.Ui;

namespace Lumora.Tests.Meta;

/// <summary>The level map opened on a headless game with the given saves and last chosen level.</summary>
internal static class MapFixture
{
    public const string ScoreGoal = """{ "$type": "Brightleaf.Game.Common.ReachScoreGoal", "score": 4200 }""";
    public const string CandyGoal = """{ "$type": "Brightleaf.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 12 }""";
    public const string IceGoal = """{ "$type": "Brightleaf.Game.Common.CollectElementGoal", "elementType": "Ice", "amount": 9 }""";

    public static (GameHost Host, HeadlessBackend Backend, LevelScene Map) Open(int next = 0, int sel = 0, Action<MemoryPrefsStore>? saves = null, int frames = 1)
    {
        var prefs = new MemoryPrefsStore();
        if (next != 0)
        {
            prefs.SetInt("next_level", next);
        }

        saves?.Invoke(prefs);
        var (host, backend) = UiFixture.Create(prefs);
        host.AddRoot(PuzzleMatchManager.BuildNode());
        PuzzleMatchManager.instance!.lastSelectedLevel = sel;
        host.Scenes.Load(LevelScene.SceneName);
        host.RunFrames(frames);
        return (host, backend, LevelScene.Inst!);
    }

    /// <summary>A level file of one cell with these goals, laid over the game's resources.</summary>
    public static void AddLevel(GameHost host, int fileId, params string[] goals) =>
        host.Resources.AddText("Levels/" + fileId, $$"""
            { "id": {{fileId}}, "width": 1, "height": 1, "tiles": [{}], "limitType": "Moves", "limit": 20,
              "goals": [{{string.Join(", ", goals)}}], "availableColors": ["Blue", "Green", "Red"],
              "score1": 1000, "score2": 2000, "score3": 3000 }
            """);

    /// <summary>The page cells the list keeps alive now, by the page index each shows.</summary>
    public static Dictionary<int, mapCell> Pages(LevelScene map) =>
        map.scrollRect.VisibleCells.ToDictionary(c => c.Index, c => c.Node.GetBehaviour<mapCell>()!);

    public static List<LevelButton> Buttons(mapCell page) => page.btnListObj.Children.Select(c => c.GetBehaviour<LevelButton>()!).ToList();

    /// <summary>The shown button of a level, if its page is alive.</summary>
    public static LevelButton? Button(LevelScene map, int level) =>
        Pages(map).Values.SelectMany(Buttons).FirstOrDefault(b => b.numLevel == level && b.Node.ActiveInHierarchy);

    /// <summary>Where a node is on the screen's canvas (origin at the centre, y up).</summary>
    public static Vector2 OnCanvas(SceneNode node) => Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(node));

    /// <summary>The node is inside the map's view, under the header strip, with a margin to spare.</summary>
    public static bool InView(SceneNode node, float margin = 50f)
    {
        var p = OnCanvas(node);
        var half = GameHost.ScreenHeight / 2f;
        return p.Y <= half - LevelScene.HeaderHeight - margin && p.Y >= -half + margin && MathF.Abs(p.X) <= GameHost.ScreenWidth / 2f;
    }

    public static SceneNode? Avatar(LevelScene map) => map.scrollView.GetBehavioursInChildren<LevelAvatar>(includeInactive: true).SingleOrDefault()?.Node;

    /// <summary>How far the avatar stands from where it belongs over a button, in canvas pixels.</summary>
    public static Vector2 FromSpotOver(SceneNode avatar, LevelButton button) =>
        OnCanvas(avatar) - (OnCanvas(button.Node) + new Vector2(LevelScene.AvatarOffsetFor(button.numLevel).X, LevelScene.AvatarOffsetFor(button.numLevel).Y));

    public static void RegisterStubPopup(GameHost host, string path)
    {
        host.Templates.Register(path, () =>
        {
            var node = new SceneNode(path.Replace("Popups/", "", StringComparison.Ordinal));
            node.AddBehaviour<Popup>();
            return node;
        });
    }
}
