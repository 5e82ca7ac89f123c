using System.Globalization;
using System.Numerics;
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora.Flow;

/// <summary>
/// Stands in for the level controller until it arrives with its display and popups: the game screen builds the
/// board of the level the application manager holds, starts play at once and hands the board the pointer every
/// frame, with a bare display of the limit and the score. To replace it, register the real screen under
/// <see cref="LumoraGame.GameScene"/> instead of calling <see cref="Register"/>, and delete this file.
/// </summary>
public sealed class StandInGameScene : GameScene
{
    public static void Register(GameHost host) => host.Scenes.Register(LumoraGame.GameScene, Build);

    protected override void OnStart()
    {
        gameBoard.LoadLevel();
        level = gameBoard.level;
        gameStarted = true;
        gameBoard.StartGame();
    }

    protected override void OnUpdate()
    {
        if (gameStarted && !gameFinished)
        {
            gameBoard.HandleInput();
        }
    }

    private static void Build(GameHost host)
    {
        var root = new SceneNode(LumoraGame.GameScene);
        root.AddBehaviour<Loader>();
        host.AddRoot(root);
        host.AddRoot(SoundManager.BuildNode(GameSounds.ScreenSounds));
        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        var display = canvas.AddBehaviour<Display>(d =>
        {
            d.limitTitle = Text(canvas, "LimitTitle", new Vector2(-200f, 560f), 40f);
            d.limit = Text(canvas, "Limit", new Vector2(-200f, 490f), 72f);
            d.score = Text(canvas, "Score", new Vector2(200f, 500f), 56f);
        });

        // The controller comes last so that it starts after the board and its pools.
        var controllerNode = new SceneNode("GameController");
        var controller = controllerNode.AddBehaviour<StandInGameScene>();
        controller.gameUi = display;
        controller.gameBoard = BoardSceneBuilder.Build(root, controller, display);
        controllerNode.SetParent(root);
    }

    private static UiText Text(SceneNode canvas, string name, Vector2 at, float size) =>
        canvas.AddChild(new SceneNode(name) { LocalPosition = new Vector3(at, 0f) }).AddBehaviour<UiText>(t =>
        {
            t.FontSize = size;
            t.Size = new Vector2(320f, size * 1.4f);
        });

    /// <summary>The limit and the score, nothing more.</summary>
    private sealed class Display : GameUi
    {
        public UiText limitTitle = null!;
        public UiText limit = null!;
        public UiText score = null!;

        public override void SetLimitType(LimitType type) => limitTitle.Text = type == LimitType.Time ? "Time" : "Moves";

        public override void SetLimit(int value) => limit.Text = value.ToString(CultureInfo.InvariantCulture);

        public override void SetLimit(string value) => limit.Text = value;

        public override void SetScore(int value) => score.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
