using System.Numerics;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Fixtures;

/// <summary>
/// The real level screen on a headless host with the shipped levels and configuration, in-memory saves, and
/// a record of the popups opened and the calls made to the native layer.
/// </summary>
public sealed class GameSceneFixture
{
    private GameSceneFixture(GameHost host, HeadlessBackend backend, RecordingNativeTransport native, List<string> popups)
    {
        Host = host;
        Backend = backend;
        Native = native;
        Popups = popups;
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public RecordingNativeTransport Native { get; }

    /// <summary>Template paths of the popups opened, in order.</summary>
    public List<string> Popups { get; }

    public GameScene Scene => Host.FindFirst<GameScene>() ?? throw new InvalidOperationException("No level screen is open.");

    public GameBoard Board => Scene.gameBoard;

    public IPrefsStore Prefs => Host.Prefs;

    /// <summary>The native calls as "method arg arg".</summary>
    public IEnumerable<string> NativeCalls => Native.CallLines;

    public IEnumerable<string> Sounds => Backend.RecordedAudio.Played.Where(s => s != GameSounds.MusicName);

    /// <summary>Opens level <paramref name="number"/> as the window's --level does, with saves set up first.</summary>
    public static GameSceneFixture Level(int number, int seed = 1, Action<IPrefsStore>? saves = null, Action<ResourceStore>? resources = null)
    {
        var fixture = New(seed, saves, resources);
        LumoraGame.Start(fixture.Host, new GameOptions { Level = number });
        return fixture;
    }

    /// <summary>Opens a board written as text; <paramref name="configure"/> may change the level before it is built.</summary>
    public static GameSceneFixture Text(string pieces, Action<Level>? configure = null, int seed = 1, Action<IPrefsStore>? saves = null, IPrefsStore? store = null)
    {
        var level = BoardText.ParseLevel(pieces);
        configure?.Invoke(level);
        var fixture = New(seed, saves, null, store);
        LumoraGame.StartLevel(fixture.Host, level);
        return fixture;
    }

    /// <summary>Runs until the goals popup has closed and play has begun.</summary>
    public GameSceneFixture Play()
    {
        Assert.True(Host.RunUntil(() => Scene.gameStarted, LevelGoalsPopup.ShowTime + 1));
        return this;
    }

    /// <summary>Runs until a popup of this kind is the front-most, and returns it.</summary>
    public T WaitForPopup<T>(double seconds = 5)
        where T : Popup
    {
        Assert.True(Host.RunUntil(() => Top() is T, seconds), $"No {typeof(T).Name} opened within {seconds} s; popups so far: {string.Join(", ", Popups)}.");
        return (T)Top()!;
    }

    public Popup? Top() => Scene.currentPopups.Count > 0 ? Scene.currentPopups.Peek().GetBehaviour<Popup>() : null;

    public Vector2 ScreenPoint(int x, int y)
    {
        var p = Board.tilePositions[x + (y * Board.level.width)];
        return Host.MainCamera!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Presses on one cell, moves over another and releases, one frame each.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY)
    {
        Backend.Pointer.Press(ScreenPoint(fromX, fromY)).MoveTo(ScreenPoint(toX, toY)).Release();
        Host.RunFrames(3);
    }

    /// <summary>Drags one of the listed moves.</summary>
    public void DragAMove()
    {
        var swap = Board.possibleSwaps[0];
        var a = swap.tileA!.GetBehaviour<Tile>()!;
        var b = swap.tileB!.GetBehaviour<Tile>()!;
        Drag(a.x, a.y, b.x, b.y);
    }

    /// <summary>Presses and releases the primary pointer over a button, then waits out its press animation.</summary>
    public void Press(AnimatedButton button)
    {
        var p = Vector2.Transform(Vector2.Zero, button.CanvasMatrix);
        Backend.Pointer.Click(new Vector2(p.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - p.Y));
        Host.RunFrames(2);
        Host.RunFor(AnimatedButton.PressDelay + 0.02);
    }

    public static AnimatedButton Button(SceneNode root, string name) =>
        root.FindDeep(name)?.GetBehaviour<AnimatedButton>() ?? throw new InvalidOperationException($"No button '{name}' under '{root.Name}'.");

    private static GameSceneFixture New(int seed, Action<IPrefsStore>? saves, Action<ResourceStore>? resources, IPrefsStore? prefs = null)
    {
        var store = ResourceStore.NextToProgram();
        resources?.Invoke(store);
        var (host, backend) = HeadlessRun.Create(store, prefs, seed);
        ListShuffle.Seed(seed);
        var native = new RecordingNativeTransport();
        AdManager.Transport = native;
        var popups = new List<string>();
        BaseScene.PopupOpened += (_, path) => popups.Add(path);
        saves?.Invoke(host.Prefs);
        LumoraGame.Install(host);
        return new GameSceneFixture(host, backend, native, popups);
    }
}
