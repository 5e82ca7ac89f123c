using System.Numerics;
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora.Flow;

/// <summary>Puts a board with its pools, its centre marker and (when absent) a camera under a screen's root.</summary>
public static class BoardSceneBuilder
{
    /// <summary>The board's vertical centre in world units: halfway between the display's lower edge and the booster bar's top.</summary>
    public const float BoardCenterY = (GameScreen.HudBottom + (-GameHost.ScreenHeight / 2f) + GameScreen.BoosterBarHeight) / 2f / GameSprites.Ppu;

    public static GameBoard Build(SceneNode root, GameScene? scene = null, GameUi? ui = null, BoosterBar? boosters = null) =>
        Build<GameBoard>(root, scene, ui, boosters);

    /// <summary>The same with a board of a derived class (a test that watches what the board calls).</summary>
    public static TBoard Build<TBoard>(SceneNode root, GameScene? scene = null, GameUi? ui = null, BoosterBar? boosters = null)
        where TBoard : GameBoard, new()
    {
        if (root.FindDeep("Main Camera") == null)
        {
            root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>(c => c.Background = Color.FromRgb(0x2B1B47));
        }

        var center = root.AddChild(new SceneNode("BoardCenter") { LocalPosition = new Vector3(0f, BoardCenterY, 0f) });
        var tilePool = PoolSetup.BuildTilePool(root);
        var fxPool = PoolSetup.BuildFxPool(root);
        var boardNode = new SceneNode("GameBoard");
        var board = boardNode.AddBehaviour<TBoard>(b =>
        {
            b.tilePool = tilePool;
            b.fxPool = fxPool;
            b.boardCenter = center;
            b.gameScene = scene!;
            b.gameUi = ui!;
            b.boosterBar = boosters!;
            b.gameSounds = GameSounds.BoardSounds.ToList();
        });
        boardNode.SetParent(root);
        return board;
    }
}
