using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// The level-map screen until the real map is built: the map's background, its <see cref="LevelScene"/>
/// root and a button back home.
/// </summary>
public static class LevelMapPlaceholder
{
    public const string SceneName = "LevelScene";

    public static void Register(SceneLoader scenes) => scenes.Register(SceneName, Build);

    public static void Build(GameHost host)
    {
        var root = ScreenRoot.Create(host, SceneName, "background_map", Color.FromRgb(0x6FD08C), out var canvas);
        root.AddBehaviour(new LevelScene { canvas = canvas });
        var ribbon = UiKit.Image(canvas, "Ribbon", "ribbon", 0f, 420f, 560f, 120f);
        UiKit.Label(ribbon.Node, "Title", "Level map", 0f, 12f, 360f, 64f, 44f, UiKit.TitleRim);
        var home = UiKit.Button(canvas, "HomeButton", "button_blue", 0f, -470f, 300f, 100f, "Home");
        var transition = home.Node.AddBehaviour<SceneTransition>(t => t.scene = HomeScene.SceneName);
        home.onClick.AddListener(transition.PerformTransition);
        host.AddRoot(root);
    }
}
