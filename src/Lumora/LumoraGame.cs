using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora;

/// <summary>What the program asked for on its command line that the game itself cares about.</summary>
public sealed record GameOptions
{
    /// <summary>Go straight into this level instead of the home screen.</summary>
    public int? Level { get; init; }
}

/// <summary>Puts the game into a host: pictures, templates and screens; then opens the first screen.</summary>
public static class LumoraGame
{
    public const string HomeScene = Ui.HomeScene.SceneName;

    public static void Install(GameHost host)
    {
        GameSprites.Register(host.Sprites);
        UiTemplates.Install(host);
    }

    public static void Start(GameHost host, GameOptions options)
    {
        host.Scenes.Load(HomeScene);
    }
}
