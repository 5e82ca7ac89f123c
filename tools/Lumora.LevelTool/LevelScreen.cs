using System.Numerics;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tools;
using Lumora.Ui;

namespace Lumora.LevelTool;

/// <summary>
/// One attempt at a level on the real level screen, on a new headless host (or one reset to a new host's state)
/// with time jumping from one wait to the next: the goals popup, the player's drags through the pointer, every
/// cascade, the end test, the award and the closing popup are the game's own. Each attempt's state is its own
/// host's, so attempts on separate threads run side by side.
/// </summary>
public sealed class LevelScreen
{
    /// <summary>Game seconds a move may take to play out, and the goals popup to give way to play.</summary>
    public const double SettleLimit = LevelDriver.SettleLimit;

    /// <summary>Game seconds a board without a move is given to be reshuffled (the hint's wait, the shuffle and its popup).</summary>
    public const double ReshuffleWait = 15;

    private readonly GameHost host;
    private readonly HeadlessBackend backend;
    private readonly GameScene scene;
    private readonly LevelDriver driver;
    private readonly List<Move> playable = new();
    private readonly List<Move> combos = new();
    private Tile?[] specials = [];

    private LevelScreen(GameHost host, HeadlessBackend backend, GameScene scene)
    {
        this.host = host;
        this.backend = backend;
        this.scene = scene;
        driver = new LevelDriver(host, backend.Pointer);
        StartTime = host.Time;
    }

    /// <summary>The host the attempt plays on (its saves, its time).</summary>
    public GameHost Host => host;

    public GameBoard Board => scene.gameBoard;

    public Level Level => scene.gameBoard.level;

    public GameState State => scene.gameBoard.gameState;

    /// <summary>Game time since play began (after the goals popup).</summary>
    public double LevelTime => host.Time - StartTime;

    public bool Finished => scene.gameFinished;

    private double StartTime { get; }

    /// <summary>Opens the level file's text as the level-start popup's Play would, and runs until play has begun.</summary>
    public static LevelScreen Open(ResourceStore resources, string levelText, int seed) =>
        Open(resources, Read(levelText), seed);

    /// <summary>
    /// Opens a copy of <paramref name="parsed"/> (play rewrites its record, the parsed level stays as read) on
    /// <paramref name="stage"/>'s host, reset, or on a new host when no stage is given.
    /// </summary>
    public static LevelScreen Open(ResourceStore resources, Level parsed, int seed, Stage? stage = null)
    {
        var (host, backend) = stage?.Next(resources, seed) ?? HeadlessRun.Create(resources, new MemoryPrefsStore(), seed);
        ListShuffle.Seed(seed);
        LumoraGame.Install(host);
        // Thousands of screens are opened and none is drawn: building the pools ahead would cost more than it saves.
        PoolFiller.FillAhead = false;
        var level = parsed.Copy();
        LumoraGame.StartLevel(host, level);
        // The screen is looked for until it is found, not on every frame of the wait.
        GameScene? scene = null;
        if (!host.RunUntil(() => (scene ??= host.FindFirst<GameScene>()) is { gameStarted: true }, SettleLimit))
        {
            throw new InvalidOperationException($"Level {level.id} never started.");
        }

        return new LevelScreen(host, backend, scene!);
    }

    /// <summary>A level file's text as the game reads it.</summary>
    public static Level Read(string levelText) => new GameJsonReader().Read<Level>(levelText, "the level under test");

    /// <summary>
    /// Plays to the closing popup: the player drags whenever the board is still, no sooner than
    /// <paramref name="pace"/> game seconds after its last drag on a time level.
    /// </summary>
    public PlayResult Play(IPlayer player, double pace)
    {
        var moves = 0;
        var lastMove = double.NegativeInfinity;
        var stuck = false;
        var dealtDead = false;
        var first = true;
        while (!Finished)
        {
            Expect(host.RunUntil(() => Finished || IsStill(), SettleLimit), "come to rest");
            if (Finished)
            {
                break;
            }

            // An offer that opens at the start (the free booster) is turned down: test plays use no boosters.
            if (scene.currentPopups.Count > 0)
            {
                scene.CloseCurrentPopup();
                Expect(host.RunUntil(() => scene.currentPopups.Count == 0 || Finished, SettleLimit), "close the popup");
                continue;
            }

            var due = StartTime + lastMove + pace;
            if (Level.limitType == LimitType.Time && host.Time < due - GameHost.TimeEpsilon)
            {
                host.RunUntil(() => Finished || host.Time >= due - GameHost.TimeEpsilon, SettleLimit);
                continue;
            }

            Playable(playable);
            Combos(combos);
            if (playable.Count == 0 && combos.Count == 0)
            {
                // Nothing the player can drag: the game may reshuffle the board at its next hint; a board it
                // leaves as it is ends the play (a moves level would wait for ever, a time level runs out).
                stuck = true;
                dealtDead |= first;
                var waitedFrom = host.Time;
                host.RunUntil(() => Finished || host.Time - waitedFrom > ReshuffleWait || (IsStill() && HasMove()), SettleLimit);
                if (Finished || HasMove())
                {
                    first = false;
                    continue;
                }

                if (Level.limitType == LimitType.Time)
                {
                    Expect(host.RunUntil(() => Finished, SettleLimit), "run out of time");
                }

                break;
            }

            first = false;
            var move = player.Choose(this, playable, combos);
            var before = Board.currentLimit;
            Drag(move);
            moves++;
            lastMove = LevelTime;
            Expect(host.RunUntil(() => !backend.Pointer.HasPending, SettleLimit), "take the drag");
            if (Level.limitType == LimitType.Moves && Board.currentLimit == before && !Finished)
            {
                throw new InvalidOperationException($"Level {Level.id}: the listed swap {move} was not taken.");
            }
        }

        var endScore = State.score;
        var endTime = LevelTime;
        if (stuck && !Finished)
        {
            return new PlayResult(false, moves, endTime, endScore, endScore, true, dealtDead);
        }

        Expect(host.RunUntil(() => ClosingPopup() != null, SettleLimit), "open its closing popup");
        var won = ClosingPopup() is WinPopup;
        return new PlayResult(won, moves, endTime, endScore, State.score, stuck, dealtDead);
    }

    /// <summary>Whether the still board offers the player anything to drag.</summary>
    public bool HasMove()
    {
        Playable(playable);
        Combos(combos);
        return playable.Count > 0 || combos.Count > 0;
    }

    /// <summary>The listed swaps a player can drag: no block, and neither cell under ice or frozen.</summary>
    private void Playable(List<Move> into)
    {
        into.Clear();
        foreach (var s in Board.possibleSwaps)
        {
            if (Tile.Of(s.tileA) is { } a && Tile.Of(s.tileB) is { } b && a is not SpecialBlock && b is not SpecialBlock
                && a.isMoveElement() && b.isMoveElement() && Board.GetTile(a.x, a.y) == s.tileA && Board.GetTile(b.x, b.y) == s.tileB)
            {
                into.Add(new Move(a.x, a.y, b.x, b.y));
            }
        }
    }

    /// <summary>Neighbouring special candies the player can drag together that the board takes as a combo, listed or not.</summary>
    private void Combos(List<Move> into)
    {
        into.Clear();
        var (w, h) = (Level.width, Level.height);
        // Each cell is looked at once; only pairs of two draggable special candies are put to the combo detector.
        if (specials.Length != w * h)
        {
            specials = new Tile?[w * h];
        }

        // Most cells hold no special candy: that is asked before whether the piece may be dragged.
        for (var i = 0; i < specials.Length; i++)
        {
            var (x, y) = (i % w, i / w);
            specials[i] = Board.IsSpecialCandy(Board.GetTile(x, y)) && Draggable(x, y) is { } t ? t : null;
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (specials[x + (y * w)] is not { } a)
                {
                    continue;
                }

                if (x + 1 < w && specials[x + 1 + (y * w)] is { } right && Board.comboDetector.GetCombo(right, a) != null)
                {
                    into.Add(new Move(x, y, x + 1, y));
                }

                if (y + 1 < h && specials[x + ((y + 1) * w)] is { } below && Board.comboDetector.GetCombo(below, a) != null)
                {
                    into.Add(new Move(x, y, x, y + 1));
                }
            }
        }
    }

    private Tile? Draggable(int x, int y) => driver.Draggable(x, y);

    private static void Expect(bool done, string what)
    {
        if (!done)
        {
            throw new InvalidOperationException($"The level did not {what} within {SettleLimit} s of game time.");
        }
    }

    /// <summary>At rest, as the headless runner waits for it: no swap, no cascade, nothing moving, nothing due this frame.</summary>
    private bool IsStill() => driver.IsAtRest;

    private void Drag(Move m) => driver.Drag(m.X1, m.Y1, m.X2, m.Y2);

    private Popup? ClosingPopup()
    {
        foreach (var node in scene.currentPopups)
        {
            if (node.GetBehaviour<Popup>() is { } p && p is WinPopup or NoMovesOrTimePopup or LosePopup)
            {
                return p;
            }
        }

        return null;
    }
}

/// <summary>A drag from one cell onto its neighbour.</summary>
public readonly record struct Move(int X1, int Y1, int X2, int Y2)
{
    public override string ToString() => $"{X1},{Y1}:{X2},{Y2}";
}

/// <summary>What one test play came to.</summary>
/// <param name="Won">the win popup opened</param>
/// <param name="Moves">drags made</param>
/// <param name="Seconds">game seconds from the start of play to the end test that ended it</param>
/// <param name="EndScore">the score at that end test, before any award</param>
/// <param name="FinalScore">the score the closing popup shows, the award included</param>
/// <param name="Stuck">the board offered no move the player could drag at some point (a stall, reshuffled or not)</param>
/// <param name="DealtDead">the board as dealt offered no move</param>
public readonly record struct PlayResult(bool Won, int Moves, double Seconds, int EndScore, int FinalScore, bool Stuck, bool DealtDead);
