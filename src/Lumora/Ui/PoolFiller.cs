using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// Builds a level screen's pools up to what busy play needs, a few instances a frame while the goals are shown,
/// so that a cascade in the first moves takes pieces, effects and sound players that already exist instead of
/// building them in the middle of play. Whatever is still missing when play begins is built then.
/// </summary>
public sealed class PoolFiller : Behaviour
{
    /// <summary>Instances built per frame: a small share of a frame, so the goals popup never stutters.</summary>
    public const int PerFrame = 8;

    // About the most instances of each kind busy play had at once in nine screens out of ten (300 moves and
    // boosters on every twelfth level), and what four busy screens of levels 1, 30, 41 and 56 needed. Pieces count
    // beyond those the level starts with.
    private const int CandySpares = 12;
    private const int StripedSpares = 12;
    private const int WrappedSpares = 24;
    private const int ColorBombSpares = 4;
    private const int ChocolateSpares = 30;
    private const int FruitSpares = 3;
    private const int CandyExplosions = 24;
    private const int StripedExplosions = 120;
    private const int WrappedExplosions = 24;
    private const int ColorBombExplosions = 4;
    private const int SpawnParticles = 24;
    private const int SoundPlayers = 128;
    private const int OverlayExplosions = 8;
    private const int ChocolateExplosions = 24;

    // Tweens beside the falls of every cell: swaps, the display's counters and popups.
    private const int TweensBesideFalls = 32;

    // Behaviours of the pieces and effects a colour bomb's combo wakes in one frame (each has several), and the
    // routines that wait beside every sound player's.
    private const int BehavioursAtOnce = 1024;
    private const int RoutinesBesideSounds = 64;

    private static readonly HostLocal<bool> FillAheadLocal = new(true);

    private readonly List<(ObjectPool Pool, int Count)> plan = new();
    private int next;

    /// <summary>
    /// Whether level screens fill their pools ahead of play (on by default). A tool that opens thousands of screens
    /// and never draws them turns it off: there, building every pool up front costs more than it saves.
    /// </summary>
    public static bool FillAhead
    {
        get => FillAheadLocal.Value;
        set => FillAheadLocal.Value = value;
    }

    /// <summary>Whether every planned pool has been built up.</summary>
    public bool Done => next >= plan.Count;

    /// <summary>Plans the pools of a board whose level is laid out: only those its colours, overlays and blocks can use.</summary>
    public void Plan(GameBoard board)
    {
        plan.Clear();
        next = 0;
        board.ReserveLandings();
        Host.Tweens.Reserve((board.level.width * board.level.height) + TweensBesideFalls);
        Host.ReserveBehaviours(BehavioursAtOnce);
        Host.Routines.Reserve(SoundPlayers + RoutinesBesideSounds);
        var tiles = board.tilePool;
        var fx = board.fxPool;
        var colors = board.level.availableColors;
        foreach (var color in colors)
        {
            Add(tiles.GetCandyPool(color), CandySpares, ahead: true);
            Add(fx.GetCandyExplosionPool(color), CandyExplosions);
        }

        Add(fx.spawnParticles, SpawnParticles);
        if (SoundManager.instance is { } sounds)
        {
            sounds.ReserveWaits();
            Add(sounds.soundPool, SoundPlayers);
        }

        Add(fx.horizontalStripedCandyExplosion, StripedExplosions);
        Add(fx.verticalStripedCandyExplosion, StripedExplosions);
        Add(fx.wrappedCandyExplosion, WrappedExplosions);
        Add(fx.colorBombExplosion, ColorBombExplosions);
        Add(fx.complimentTextPool, 1);
        foreach (var color in colors)
        {
            Add(tiles.GetStripedCandyPool(StripeDirection.Horizontal, color), StripedSpares, ahead: true);
            Add(tiles.GetStripedCandyPool(StripeDirection.Vertical, color), StripedSpares, ahead: true);
            Add(tiles.GetWrappedCandyPool(color), WrappedSpares, ahead: true);
        }

        Add(tiles.colorBombCandyPool, ColorBombSpares, ahead: true);

        // Overlays and blocks only break: their effects are wanted where the level has them, and only chocolate grows.
        AddIfUsed(tiles.honeyPool, fx.honeyExplosion);
        AddIfUsed(tiles.icePool, fx.iceExplosion);
        AddIfUsed(tiles.syrup1Pool, fx.syrupExplosion);
        if (AddIfUsed(tiles.syrup2Pool, fx.syrupExplosion))
        {
            // A double layer of syrup broken once leaves a single one.
            Add(tiles.syrup1Pool, tiles.syrup2Pool.Created, ahead: true);
        }

        AddIfUsed(tiles.frozenPool, fx.forzenExplosion);
        AddIfUsed(tiles.marshmallowPool, fx.marshmallowExplosion);
        if (tiles.chocolatePool.Created > 0)
        {
            // Chocolate grows: its effect is wanted for more than the level starts with.
            Add(tiles.chocolatePool, ChocolateSpares, ahead: true);
            Add(fx.chocolateExplosion, ChocolateExplosions);
        }

        if (board.level.collectableChance > 0 || tiles.cherryPool.Created + tiles.watermelonPool.Created > 0)
        {
            Add(tiles.cherryPool, FruitSpares, ahead: true);
            Add(tiles.watermelonPool, FruitSpares, ahead: true);
            Add(fx.collectableExplosion, FruitSpares);
        }
    }

    /// <summary>Builds everything still missing now: play is about to begin.</summary>
    public void FillAll()
    {
        Fill(int.MaxValue);
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        Fill(PerFrame);
        if (Done)
        {
            Enabled = false;
        }
    }

    private void Fill(int budget)
    {
        while (budget > 0 && next < plan.Count)
        {
            var (pool, count) = plan[next];
            budget -= pool.BuildAhead(count, budget);
            if (pool.Created >= count)
            {
                next++;
            }
        }
    }

    private void Add(ObjectPool pool, int count, bool ahead = false) => plan.Add((pool, ahead ? pool.Created + count : count));

    /// <summary>Plans the effect of an overlay or block the level starts with: for half as many as there are of it, and at least a few, as busy play had.</summary>
    private bool AddIfUsed(ObjectPool pieces, ObjectPool effect)
    {
        if (pieces.Created == 0)
        {
            return false;
        }

        Add(effect, Math.Max(OverlayExplosions, (pieces.Created + 1) / 2));
        return true;
    }
}
