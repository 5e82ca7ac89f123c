using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tools;
using Lumora.Ui;

namespace Lumora.Benchmarks;

/// <summary>
/// Busy play on the real level screen (display, effects, sounds, goals): drags that go for striped and wrapped
/// candies and colour bombs, combos of two special candies whenever there is one, and every cascade they set off;
/// and boosters used through their buttons. The level is the shipped file with its limit and goals out of reach,
/// so play never ends; a fresh screen is opened every <see cref="MovesPerScreen"/> operations, outside the
/// measured calls, so the obstacles of the level are still there. One operation is one drag or one booster,
/// from the press to a still board. The allocated column is one operation's; the line printed at the end
/// averages every measured operation.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(200)]
[WarmupCount(20)]
public class BusyPlay
{
    /// <summary>Operations on one screen before the next is opened; the first few of a screen are not measured.</summary>
    public int MovesPerScreen { get; set; } = 40;

    private const int Unmeasured = 4;

    private static readonly BoosterType[] Boosters = [BoosterType.Lollipop, BoosterType.Bomb, BoosterType.ColorBomb, BoosterType.Switch];

    private readonly List<(int X1, int Y1, int X2, int Y2)> candidates = new();
    private readonly List<(int X1, int Y1, int X2, int Y2)> best = new();
    private ResourceStore resources = null!;
    private string text = null!;
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private LevelDriver driver = null!;
    private Func<bool> started = null!;
    private Func<bool> inBoosterMode = null!;
    private Func<bool> atRest = null!;
    private Action dragOne = null!;
    private Action useBooster = null!;
    private Random rng = null!;
    private int seed;
    private int onScreen;
    private long bytes;
    private int measured;
    private int combos;
    private int specialMoves;
    private int boosters;

    /// <summary>1: open 7 × 7; 30: marshmallow, frozen cells, blocks; 41: chocolate and marshmallow; 56: syrup and marshmallow.</summary>
    [Params(1, 30, 41, 56)]
    public int Level { get; set; }

    /// <summary>
    /// "fresh": the pools of pieces, effects and sound players start empty, as on every level screen, and grow
    /// in the first moves; "grown": each is given spare instances when the screen opens (as many as busy play
    /// ever had at once here); "played": the screen has had <see cref="PlayedFirst"/> drags of its own before
    /// the measured ones, so pools, lists and counters are as large as long play makes them (most obstacles
    /// are gone by then).
    /// </summary>
    [Params("fresh", "grown", "played")]
    public string Pools { get; set; } = "fresh";

    /// <summary>Drags made, unmeasured, when a screen opens with <see cref="Pools"/> "played".</summary>
    public const int PlayedFirst = 300;

    [GlobalSetup]
    public void Setup()
    {
        resources = ResourceStore.NextToProgram();
        text = resources.LoadText($"Levels/{Level}");
        rng = new Random(Level);
        started = () => driver.Scene is { gameStarted: true };
        inBoosterMode = () => driver.Scene is { boosterMode: true };
        atRest = () => driver.IsAtRest;
        (dragOne, useBooster) = (DragOne, UseBooster);
        Open();
    }

    [IterationSetup]
    public void Ready()
    {
        if (onScreen >= MovesPerScreen || driver.Scene is not { gameFinished: false })
        {
            Open();
        }

        host.MakeCurrent();
        Settle();
        backend.RecordedAudio.Played.Clear();
    }

    [Benchmark]
    public void Move() => Measure(dragOne);

    [Benchmark]
    public void Booster() => Measure(useBooster);

    [GlobalCleanup]
    public void Report()
    {
        if (measured > 0)
        {
            Console.WriteLine($"// busy play, level {Level}, {Pools} pools: {bytes / (double)measured:F0} B per operation over {measured} operations " +
                $"({combos} combos, {specialMoves} drags making a special candy, {boosters} boosters)");
        }
    }

    private void Measure(Action operation)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        operation();
        var after = GC.GetAllocatedBytesForCurrentThread();
        if (onScreen++ >= Unmeasured)
        {
            bytes += after - before;
            measured++;
        }
    }

    private void Open()
    {
        seed++;
        (host, backend) = HeadlessRun.Create(resources, new MemoryPrefsStore(), seed);
        ListShuffle.Seed(seed);
        LumoraGame.Install(host);
        foreach (var type in Boosters)
        {
            host.Prefs.SetInt(PrefKeys.NumBoosters(type), 1_000_000);
        }

        var level = new GameJsonReader().Read<Level>(text, $"level {Level}");
        level.limitType = LimitType.Moves;
        level.limit = 1_000_000;
        level.awardSpecialCandies = false;
        level.goals.RemoveAll(g => g is DestroyAllChocolateGoal);
        foreach (var goal in level.goals)
        {
            switch (goal)
            {
                case ReachScoreGoal g: g.score = int.MaxValue; break;
                case CollectCandyGoal g: g.amount = int.MaxValue; break;
                case CollectElementGoal g: g.amount = int.MaxValue; break;
                case CollectSpecialBlockGoal g: g.amount = int.MaxValue; break;
                case CollectCollectableGoal g: g.amount = int.MaxValue; break;
            }
        }

        level.goals.Add(new ReachScoreGoal { score = int.MaxValue });
        LumoraGame.StartLevel(host, level);
        driver = new LevelDriver(host, backend.Pointer);
        if (!host.RunUntil(started, LevelDriver.SettleLimit))
        {
            throw new InvalidOperationException($"Level {Level} never started.");
        }

        if (Pools == "grown")
        {
            foreach (var root in host.Roots)
            {
                foreach (var pool in root.GetBehavioursInChildren<ObjectPool>(includeInactive: true))
                {
                    for (var spare = pool.Node.Name == "SoundManager" ? 200 : 40; spare > 0; spare--)
                    {
                        pool.ReturnObject(pool.CreateInstance());
                    }
                }
            }
        }

        if (Pools == "played")
        {
            // Counted as none of the measured drags.
            var (c, m) = (combos, specialMoves);
            for (var i = 0; i < PlayedFirst; i++)
            {
                Settle();
                DragOne();
            }

            (combos, specialMoves) = (c, m);
        }

        onScreen = 0;
    }

    /// <summary>Runs to a still board with no popup open (the free booster offer is turned down).</summary>
    private void Settle()
    {
        var scene = driver.Scene!;
        while (true)
        {
            if (!host.RunUntil(atRest, LevelDriver.SettleLimit))
            {
                throw new InvalidOperationException($"Level {Level} did not come to rest.");
            }

            if (scene.currentPopups.Count == 0)
            {
                return;
            }

            scene.CloseCurrentPopup();
        }
    }

    /// <summary>A combo when two special candies touch; otherwise the listed swap that makes the best special candy.</summary>
    private void DragOne()
    {
        var board = driver.Board!;
        candidates.Clear();
        var (w, h) = (board.level.width, board.level.height);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (driver.Draggable(x, y) is not { } a || !board.IsSpecialCandy(a.Node))
                {
                    continue;
                }

                if (x + 1 < w && driver.Draggable(x + 1, y) is { } r && board.IsSpecialCandy(r.Node) && board.comboDetector.GetCombo(r, a) != null)
                {
                    candidates.Add((x, y, x + 1, y));
                }

                if (y + 1 < h && driver.Draggable(x, y + 1) is { } d && board.IsSpecialCandy(d.Node) && board.comboDetector.GetCombo(d, a) != null)
                {
                    candidates.Add((x, y, x, y + 1));
                }
            }
        }

        if (candidates.Count > 0)
        {
            combos++;
            Drag(candidates[rng.Next(candidates.Count)]);
            return;
        }

        best.Clear();
        var bestValue = -1;
        foreach (var s in board.possibleSwaps)
        {
            if (Tile.Of(s.tileA) is not { } a || Tile.Of(s.tileB) is not { } b || driver.Draggable(a.x, a.y) != a || driver.Draggable(b.x, b.y) != b)
            {
                continue;
            }

            var value = Math.Max(Value(board, a, b.x, b.y, a.x, a.y), Value(board, b, a.x, a.y, b.x, b.y));
            if (value > bestValue)
            {
                best.Clear();
                bestValue = value;
            }

            if (value == bestValue)
            {
                best.Add((a.x, a.y, b.x, b.y));
            }
        }

        if (best.Count == 0)
        {
            // No move: the game reshuffles the board at its next hint.
            host.RunFor(10);
            return;
        }

        specialMoves += bestValue > 0 ? 1 : 0;
        Drag(best[rng.Next(best.Count)]);
    }

    /// <summary>What moving <paramref name="t"/> to (x, y) from (fromX, fromY) makes: 3 a colour bomb, 2 a wrapped candy, 1 a striped one.</summary>
    private static int Value(GameBoard board, Tile t, int x, int y, int fromX, int fromY)
    {
        if (t is not Candy c || t is StripedCandy or WrappedCandy)
        {
            return 0;
        }

        int Run(int dx, int dy)
        {
            var n = 0;
            for (var (i, j) = (x + dx, y + dy); i >= 0 && j >= 0 && i < board.level.width && j < board.level.height && (i, j) != (fromX, fromY); i += dx, j += dy)
            {
                if (Tile.Of(board.GetTile(i, j)) is not Candy o || o.color != c.color)
                {
                    break;
                }

                n++;
            }

            return n;
        }

        var across = 1 + Run(-1, 0) + Run(1, 0);
        var down = 1 + Run(0, -1) + Run(0, 1);
        return across >= 5 || down >= 5 ? 3 : across >= 3 && down >= 3 ? 2 : across >= 4 || down >= 4 ? 1 : 0;
    }

    private void Drag((int X1, int Y1, int X2, int Y2) m)
    {
        driver.Drag(m.X1, m.Y1, m.X2, m.Y2);
        if (!host.RunUntil(atRest, LevelDriver.SettleLimit))
        {
            throw new InvalidOperationException($"Level {Level} did not come to rest after {m}.");
        }
    }

    /// <summary>The next booster in turn on a random cell (the switch onto its right or lower neighbour), through its button.</summary>
    private void UseBooster()
    {
        var scene = driver.Scene!;
        var board = scene.gameBoard;
        var type = Boosters[boosters++ % Boosters.Length];
        var button = board.boosterBar!.getBoostersBtn(type)!;
        var c = Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(button.Node));
        driver.Pointer.Click(new Vector2(c.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - c.Y));
        if (!host.RunUntil(inBoosterMode, LevelDriver.SettleLimit))
        {
            throw new InvalidOperationException($"Level {Level}: the {type} button did not enter booster mode.");
        }

        for (var tries = 0; tries < 100; tries++)
        {
            var (x, y) = (rng.Next(board.level.width), rng.Next(board.level.height));
            if (driver.Draggable(x, y) is null)
            {
                continue;
            }

            if (type == BoosterType.Switch)
            {
                var (tx, ty) = x + 1 < board.level.width ? (x + 1, y) : (x, y + 1);
                if (ty >= board.level.height || driver.Draggable(tx, ty) is null)
                {
                    continue;
                }

                driver.Drag(x, y, tx, ty);
            }
            else
            {
                driver.Pointer.Click(driver.CellOnScreen(x, y));
            }

            break;
        }

        if (!host.RunUntil(atRest, LevelDriver.SettleLimit) || scene.boosterMode)
        {
            throw new InvalidOperationException($"Level {Level}: the {type} booster was not taken.");
        }
    }
}
