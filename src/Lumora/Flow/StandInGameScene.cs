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
        var display = GameUi.Build(canvas);

        // The controller comes last so that it starts after the board and its pools.
        var controllerNode = new SceneNode("GameController");
        var controller = controllerNode.AddBehaviour<StandInGameScene>();
        controller.gameUi = display;
        controller.gameBoard = BoardSceneBuilder.Build(root, controller, display);
        controllerNode.SetParent(root);
    }
}
