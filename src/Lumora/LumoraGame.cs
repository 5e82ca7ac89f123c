using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora;

/// <summary>What the program asked for on its command line that the game itself cares about.</summary>
public sealed record GameOptions
{
    /// <summary>Go straight into this level instead of the home screen.</summary>
    public int? Level { get; init; }

    /// <summary>The seed the host's random source was made with, kept for the game's other generators.</summary>
    public int? Seed { get; init; }

    /// <summary>Open this screen instead of the home screen (a developer's shortcut to the map).</summary>
    public string? Screen { get; init; }
}

/// <summary>Puts the game into a host: pictures, templates and screens; then opens the first screen.</summary>
public static class LumoraGame
{
    public const string HomeScene = Ui.HomeScene.SceneName;
    public const string GameScene = Flow.GameScene.SceneName;

    public static void Install(GameHost host)
    {
        // What is written here belongs to this host, whichever host this thread ran last.
        host.MakeCurrent();
        GameSprites.Register(host.Sprites);
        PieceTemplates.PieceAnimations = GameAnimations.Piece;
        UiKit.AnimationControllerHook = GameAnimations.ForUi;
        UiTemplates.Install(host);
    }

    /// <summary>Opens the first screen: the level asked for, the screen asked for, or the home screen.</summary>
    public static void Start(GameHost host, GameOptions options)
    {
        host.MakeCurrent();
        if (options.Seed is { } seed)
        {
            // Chocolate spreads in shuffled order: unseeded, a seeded run would not play the same twice.
            ListShuffle.Seed(seed);
        }

        if (options.Level is { } number)
        {
            EnsureManager(host);
            var record = LevelScene.getLevelDataId(number);
            // A substituted file still plays as the level asked for, as from the level-start popup.
            record.id = number;
            PuzzleMatchManager.instance!.lastSelectedLevel = number;
            StartLevel(host, record);
            return;
        }

        host.Scenes.Load(options.Screen ?? HomeScene);
    }

    /// <summary>Plays a level record straight away: the application manager takes it, then the game screen opens.</summary>
    public static void StartLevel(GameHost host, Level record)
    {
        host.MakeCurrent();
        EnsureManager(host);
        PuzzleMatchManager.instance!.levelJsonData = record;
        host.Scenes.Load(GameScene);
    }

    /// <summary>Straight into a level there is no earlier screen whose loader made the application manager.</summary>
    private static void EnsureManager(GameHost host)
    {
        if (PuzzleMatchManager.instance == null)
        {
            host.AddRoot(PuzzleMatchManager.BuildNode());
        }
    }
}
