using System.Numerics;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora;

/// <summary>What the program asked for on its command line that the game itself cares about.</summary>
public sealed record GameOptions
{
    /// <summary>Go straight into this level instead of the home screen.</summary>
    public int? Level { get; init; }

    /// <summary>The seed the host's random source was made with, kept for the game's other generators.</summary>
    public int? Seed { get; init; }
}

/// <summary>Puts the game into a host: pictures, templates and screens; then opens the first screen.</summary>
public static class LumoraGame
{
    public const string HomeScene = "HomeScene";

    public static void Install(GameHost host)
    {
        GameSprites.Register(host.Sprites);
        host.Scenes.Register(HomeScene, BuildPlaceholderHome);
    }

    public static void Start(GameHost host, GameOptions options)
    {
        host.Scenes.Load(HomeScene);
    }

    /// <summary>A camera and an empty canvas: enough for the window to show something until the screens exist.</summary>
    private static void BuildPlaceholderHome(GameHost host)
    {
        var root = new SceneNode(HomeScene);
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>(c => c.Background = Color.FromRgb(0x6A4C93));
        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        var title = canvas.AddChild(new SceneNode("Title") { LocalPosition = new Vector3(0, 200, 0) });
        title.AddBehaviour<UiText>(t =>
        {
            t.Text = "Lumora";
            t.FontSize = 96;
            t.Size = new Vector2(600, 140);
        });
        host.AddRoot(root);
    }
}
