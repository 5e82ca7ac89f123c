using System.Numerics;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;

namespace Lumora.Desktop;

/// <summary>
/// A stand-in player for demos, screenshots and frame timing: whenever a level is being played and its board is
/// still, it drags one of the board's listed moves that a player could make, through the real pointer path.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>A moment between moves, so that each one can be seen.</summary>
    public const float Pause = 0.35f;

    public ScriptedPointer script = null!;
    public Random random = new(1);
    /// <summary>How long the out-of-moves offer stays on screen before the stand-in declines it.</summary>
    public const float DeclineAfter = 1.5f;

    /// <summary>Seconds without a move, a click or a new level after which the stand-in says why.</summary>
    private const double StallReport = 60;

    private double stillSince = double.NaN;
    private Tools.LevelDriver? driver;
    private double lastActed;
    private float declineIn = DeclineAfter;

    public static void Install(GameHost host, RaylibBackend backend, int seed)
    {
        var script = new ScriptedPointer();
        backend.Script = script;
        var node = new SceneNode("AutoPlayer") { Persistent = true };
        node.AddBehaviour<AutoPlayer>(p =>
        {
            p.script = script;
            p.random = new Random(seed);
        });
        host.AddRoot(node);
    }

    protected override void OnUpdate()
    {
        var scene = Host.FindFirst<GameScene>();
        if (Host.Time - lastActed > StallReport)
        {
            // A long run shows where the stand-in stopped finding anything to do.
            Log.Debug($"The stand-in player has had nothing to do for {StallReport} s: {Describe(scene)}.");
            lastActed = Host.Time;
        }

        if (scene != null && !script.HasPending && scene.currentPopups.Count > 0 && Offer(scene.currentPopups.Peek()) is { } offer)
        {
            // A stand-in player has no coins to spend: it turns the offer down, as a player would.
            declineIn -= DeltaTime;
            if (declineIn <= 0f && offer.Popup.FindDeep(offer.Decline) is { } exit)
            {
                var c = ExactMath.Transform(Vector2.Zero, UiElement.MatrixToCanvas(exit));
                script.Click(new Vector2(c.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - c.Y));
                declineIn = DeclineAfter;
                lastActed = Host.Time;
            }

            return;
        }

        if (scene != null && !script.HasPending && scene.currentPopups.Count > 0
            && scene.currentPopups.Peek().GetBehaviour<EndGamePopup>() is { Started: true })
        {
            // The level is over: after a look at the result the stand-in goes on to the next level, so a long run
            // passes through many of them.
            declineIn -= DeltaTime;
            if (declineIn <= 0f)
            {
                declineIn = DeclineAfter;
                var next = (scene.level.id % Meta.LevelScene.MAX_LEVEL) + 1;
                var record = Meta.LevelScene.getLevelDataId(next);
                record.id = next;
                Log.Debug($"The stand-in player goes on to level {next}.");
                LumoraGame.StartLevel(Host, record);
                lastActed = Host.Time;
            }

            return;
        }

        declineIn = DeclineAfter;
        var board = scene?.gameBoard;
        if (scene == null || board == null || !scene.gameStarted || scene.gameFinished || scene.currentPopups.Count > 0
            || !Driver.IsAtRest)
        {
            stillSince = double.NaN;
            return;
        }

        if (double.IsNaN(stillSince))
        {
            stillSince = Host.Time;
        }

        if (Host.Time - stillSince < Pause)
        {
            return;
        }

        var playable = board.possibleSwaps.Where(s => Movable(s.tileA) && Movable(s.tileB)).ToList();
        if (playable.Count == 0)
        {
            return;
        }

        var swap = playable[random.Next(playable.Count)];
        var a = swap.tileA!.GetBehaviour<Tile>()!;
        var b = swap.tileB!.GetBehaviour<Tile>()!;
        Driver.Drag(a.x, a.y, b.x, b.y);
        stillSince = double.NaN;
        lastActed = Host.Time;
    }

    // One for the whole run: it is asked every frame whether the board is at rest.
    private Tools.LevelDriver Driver => driver ??= new Tools.LevelDriver(Host, script);

    /// <summary>A popup that waits for the player to take or turn down an offer, and the button that turns it down.</summary>
    private static (SceneNode Popup, string Decline)? Offer(SceneNode popup) =>
        popup.GetBehaviour<Meta.NoMovesOrTimePopup>() is { Started: true } ? (popup, "ExitButton")
        : popup.GetBehaviour<Meta.BuyBoostersPopup>() is { Started: true } ? (popup, "CloseButton")
        : null;

    private string Describe(GameScene? scene)
    {
        if (scene == null)
        {
            return "no level is open";
        }

        var top = scene.currentPopups.Count > 0 ? scene.currentPopups.Peek().Name : "none";
        var board = scene.gameBoard;
        var playable = board?.possibleSwaps.Count(s => Movable(s.tileA) && Movable(s.tileB)) ?? 0;
        return $"level {scene.level?.id}, started {scene.gameStarted}, finished {scene.gameFinished}, popup {top}, "
            + $"at rest {Driver.IsAtRest}, {playable} playable moves, input pending {script.HasPending}";
    }

    private static bool Movable(SceneNode? node) => node?.GetBehaviour<Tile>() is { } t && t is not SpecialBlock && t.isMoveElement();
}
