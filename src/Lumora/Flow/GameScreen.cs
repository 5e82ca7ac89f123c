using System.Numerics;
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora.Flow;

/// <summary>
/// The level screen: the backdrop painted in the world under the board's cells, the board centred between the
/// display and the booster bar, the display on "BackgroundCanvas" and the popups on "Canvas" over it.
/// </summary>
public static class GameScreen
{
    /// <summary>Under the cell backgrounds, which are the lowest of the board's pictures.</summary>
    public const int BackdropOrder = PieceTemplates.BackgroundOrder - 10;

    /// <summary>The popup canvas is drawn, and hit, over the display.</summary>
    public const int PopupCanvasOrder = 1;

    /// <summary>The lower edge of the display (the girl beside the star bar), in canvas pixels from the centre.</summary>
    public const float HudBottom = 400f;

    /// <summary>The strip along the bottom edge that the booster bar fills, in canvas pixels.</summary>
    public const float BoosterBarHeight = 200f;

    public static readonly Color ClearColor = Color.FromRgb(0x2B1B47);

    public static void Build(GameHost host)
    {
        var root = ScreenRoot.Create(host, GameScene.SceneName, null, ClearColor, out var canvas);
        canvas.GetBehaviour<Canvas>()!.SortOrder = PopupCanvasOrder;

        var sprite = UiKit.Sprite("background_game");
        var backdrop = root.AddChild(new SceneNode("Background"));
        // A UI picture at one pixel per unit, shrunk to cover the whole world the camera shows.
        var cover = GameHost.ScreenWidth / GameSprites.Ppu / sprite.WorldSize.X;
        backdrop.LocalScale = new Vector3(cover, cover, 1f);
        backdrop.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = BackdropOrder;
        });

        var hudCanvas = new SceneNode("BackgroundCanvas");
        hudCanvas.AddBehaviour<Canvas>();
        root.AddChild(hudCanvas);
        hudCanvas.SetSiblingIndex(canvas.GetSiblingIndex());

        var scene = new GameScene { canvas = canvas };
        BuildBoosterOverlay(scene, canvas);

        // The controller comes last, so that it starts after the board and its pools.
        var controllerNode = new SceneNode("GameController");
        scene.gameUi = GameUi.Build(hudCanvas, scene.OnPauseButtonPressed);
        var boosters = BoosterBar.Build(hudCanvas, scene);
        scene.gameBoard = BoardSceneBuilder.Build(root, scene, scene.gameUi, boosters);
        scene.fxPool = scene.gameBoard.fxPool;
        controllerNode.AddBehaviour(scene);
        root.AddChild(controllerNode);
        host.AddRoot(root);
    }

    /// <summary>
    /// The overlay of booster mode: two dark bands, over and under the board, and the prompt. It is the first
    /// thing on the popup canvas, so it covers the display and the booster bar while every popup covers it.
    /// </summary>
    private static void BuildBoosterOverlay(GameScene scene, SceneNode canvas)
    {
        var panel = UiKit.Node(canvas, "IngameBoosterPanel");
        scene.ingameBoosterPanel = UiKit.Solid(panel, BoosterOverlayColor.WithAlpha(0f), UiKit.CanvasWidth, UiKit.CanvasHeight / 2f);
        UiKit.Solid(UiKit.Node(panel, "LowerBand"), BoosterOverlayColor.WithAlpha(0f), UiKit.CanvasWidth, BoosterBarHeight);
        var prompt = UiKit.Label(canvas, "IngameBoosterText", "", 0f, 0f, UiKit.CanvasWidth - 40f, 60f, 40f);
        prompt.Color = prompt.Color.WithAlpha(0f);
        scene.ingameBoosterText = prompt;
    }

    private static readonly Color BoosterOverlayColor = Color.FromRgb(0x12081F);
}
