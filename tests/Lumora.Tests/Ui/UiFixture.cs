using System.Numerics;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Tests.Ui;

/// <summary>A headless game with its pictures, popup templates and screens, and a bare screen to open popups on.</summary>
internal static class UiFixture
{
    public const string Config = """
        { "maxLives": 5, "timeToNextLife": 1800, "livesRefillCost": 100, "initialCoins": 100,
          "numExtraMoves": 5, "extraMovesCost": 90, "numExtraTime": 15, "extraTimeCost": 120 }
        """;

    public static (GameHost Host, HeadlessBackend Backend) Create(IPrefsStore? prefs = null)
    {
        var resources = new ResourceStore(null);
        resources.AddText("game_configuration", Config);
        var (host, backend) = HeadlessRun.Create(resources, prefs);
        LumoraGame.Install(host);
        return (host, backend);
    }

    /// <summary>A started screen of its own kind, with a loader, the sound services and a canvas named "Canvas".</summary>
    public static T Scene<T>(GameHost host)
        where T : BaseScene, new()
    {
        var root = ScreenRoot.Create(host, "TestScene", "background_game", Color.Black, out var canvas);
        var scene = new T { canvas = canvas };
        root.AddBehaviour(scene);
        host.AddRoot(root);
        host.RunFrames(1);
        return scene;
    }

    /// <summary>Opens a popup and runs until it is on the stack.</summary>
    public static T Open<T>(GameHost host, BaseScene scene, string path, Action<T>? fill = null)
        where T : Popup
    {
        var before = scene.currentPopups.Count;
        scene.OpenPopup(path, fill);
        Xunit.Assert.True(host.RunUntil(() => scene.currentPopups.Count > before, maxSeconds: 1));
        return scene.currentPopups.Peek().GetBehaviour<T>()!;
    }

    /// <summary>Presses and releases the primary pointer over the button's centre (two frames).</summary>
    public static void Click(GameHost host, HeadlessBackend backend, AnimatedButton button)
    {
        var p = Vector2.Transform(Vector2.Zero, button.CanvasMatrix);
        backend.Pointer.Click(new Vector2(p.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - p.Y));
        host.RunFrames(2);
    }

    /// <summary>Clicks and waits out the press animation, so the button has acted.</summary>
    public static void Press(GameHost host, HeadlessBackend backend, AnimatedButton button)
    {
        Click(host, backend, button);
        host.RunFor(AnimatedButton.PressDelay + 0.02);
    }

    public static AnimatedButton Button(SceneNode root, string name) =>
        root.FindDeep(name)?.GetBehaviour<AnimatedButton>() ?? throw new InvalidOperationException($"No button '{name}' under '{root.Name}'.");
}

/// <summary>A level controller that only records what the popups ask of it.</summary>
internal sealed class RecordingGameScene : GameScene
{
    public List<string> Calls { get; } = new();

    public override void StartGame() => Calls.Add("StartGame");

    public override void Continue() => Calls.Add("Continue");

    public override void OpenLosePopup() => Calls.Add("OpenLosePopup");

    public override void RestartGame() => Calls.Add("RestartGame");

    // There is no board: the screen only hosts popups.
    protected override void OnStart()
    {
    }

    protected override void OnUpdate()
    {
    }
}
