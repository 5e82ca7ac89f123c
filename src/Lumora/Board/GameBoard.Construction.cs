using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>Building a level's board from its record, and making pieces for it.</summary>
public partial class GameBoard
{
    // The colours a random candy may take; refilled for every new candy, so kept rather than made each time.
    private readonly List<CandyColor> colourCandidates = new();

    /// <summary>The screen the tall-screen test measures; the logical canvas unless a test says otherwise.</summary>
    public static (float Width, float Height) ScreenSize
    {
        get => ScreenSizeLocal.Value;
        set => ScreenSizeLocal.Value = value;
    }

    private static readonly HostLocal<(float Width, float Height)> ScreenSizeLocal = new((GameHost.ScreenWidth, GameHost.ScreenHeight));

    /// <summary>Sets <see cref="screenFix"/> on a screen taller than 1.75 times its width; never clears it.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static void initFixed()
    {
        if (ScreenSize.Height / ScreenSize.Width > 1.75f)
        {
            screenFix = true;
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static bool isFixScreen() => screenFix;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static bool isFixSize() => fixedSize;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static void setFixSize(bool bFixed) => fixedSize = bFixed;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Vector3 getCandyFixScale() => fixedSize ? new Vector3(candyScale, candyScale, 1f) : Vector3.One;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Vector3 getFixBgScale() => fixedSize ? new Vector3(bgTileScale, bgTileScale, 1f) : new Vector3(1.11f, 1.11f, 1f);

    protected override void OnCreate() => initFixed();

    protected override void OnStart() => SoundManager.instance?.AddSounds(gameSounds);

    protected override void OnDestroy() => SoundManager.instance?.RemoveSounds(gameSounds);

    /// <summary>Wide levels on tall screens are drawn smaller so that they fit.</summary>
    public static void ApplyTallScreenScaling(int levelWidth)
    {
        if (!screenFix || levelWidth < 8)
        {
            fixedSize = false;
            return;
        }

        fixedSize = true;
        var a = (levelWidth - 7) / 10f;
        var r = ScreenSize.Height / ScreenSize.Width;
        var b = 2.125f - r > 0f ? 2.125f / r : 1f;
        candyScale = (1f - a) * b;
        bgTileScale = (1.1f - a) * b;
    }

    /// <summary>Loads the configuration afresh and builds the current level's board.</summary>
    public void LoadLevel()
    {
        gameConfig = ConfigurationCheck.Load(Host.Resources);
        ResetLevelData();
    }

    /// <summary>Builds the board of the current level from its record; also restarts a level.</summary>
    public void ResetLevelData()
    {
        var lv = level;
        var cells = lv.width * lv.height;
        if (lv.width <= 0 || lv.height <= 0 || lv.tiles.Count < cells)
        {
            throw new GameDataException(
                "Levels/" + lv.id,
                $"Level {lv.id} is {lv.width} × {lv.height} and needs {Math.Max(cells, 1)} cell records, but its file holds {lv.tiles.Count}.");
        }

        ApplyTallScreenScaling(lv.width);
        boosterBar?.SetData(lv);
        if (suggestedMatchRoutine != null)
        {
            StopRoutine(suggestedMatchRoutine);
            suggestedMatchRoutine = null;
        }

        ClearSuggestedMatch();
        tiles = new List<SceneNode?>(cells);
        honeys = new List<SceneNode?>(cells);
        ices = new List<SceneNode?>(cells);
        syrups1 = new List<SceneNode?>(cells);
        syrups2 = new List<SceneNode?>(cells);
        frozens = new List<SceneNode?>(cells);

        eligibleCollectables.Clear();
        foreach (var goal in lv.goals)
        {
            if (goal is Flow.CollectCollectableGoal c)
            {
                for (var i = 0; i < c.amount; i++)
                {
                    eligibleCollectables.Add(c.collectableType);
                }
            }
        }

        currentlyAwarding = false;
        consecutiveCascades = 0;
        currentLimit = lv.limit;
        movesMade = 0;
        explodedChocolate = false;
        gameState.Reset();

        gameUi?.SetLimitType(lv.limitType);
        gameUi?.SetLimit(lv.limit);
        gameUi?.SetGoals(lv.goals, true);
        gameUi?.InitializeProgressBar(lv.score1, lv.score2, lv.score3);
        UpdateScore(0);

        foreach (var pool in tilePool.AllPools)
        {
            pool.Reset();
        }

        foreach (var pool in fxPool.AllPools)
        {
            pool.Reset();
        }

        tilePositions.Clear();
        possibleSwaps.Clear();

        for (var y = 0; y < lv.height; y++)
        {
            for (var x = 0; x < lv.width; x++)
            {
                var piece = CreateTileFromLevel(lv.tiles[x + (y * lv.width)], x, y);
                if (piece != null)
                {
                    var tile = piece.GetBehaviour<Tile>()!;
                    tileW = tile.bounds.X;
                    tileH = tile.bounds.Y;
                    piece.Position = new Vector3(tileW * x, -tileH * y, 0f);
                    piece.LocalScale = getCandyFixScale();
                    if (tile is Collectable fruit)
                    {
                        eligibleCollectables.Remove(fruit.type);
                    }
                }

                tiles.Add(piece);
            }
        }

        var w = tileW;
        var h = tileH;
        var cy = boardCenter?.Position.Y ?? 0f;
        for (var y = 0; y < lv.height; y++)
        {
            for (var x = 0; x < lv.width; x++)
            {
                var i = x + (y * lv.width);
                var position = new Vector3((w * x) - (w * (lv.width - 1) / 2f), cy + (h * (lv.height - 1) / 2f) - (h * y), 0f);
                tiles[i]?.Position = position;
                tilePositions.Add(position);
                if (lv.tiles[i] is not HoleTile)
                {
                    var bg = ((x + y) % 2 == 0 ? tilePool.darkBgTilePool : tilePool.lightBgTilePool).GetObject();
                    bg.Position = position;
                    bg.LocalScale = getFixBgScale();
                }
            }
        }

        for (var i = 0; i < cells; i++)
        {
            var element = lv.tiles[i]?.elementType ?? ElementType.None;
            var (pool, layer, order) = element switch
            {
                ElementType.Honey => (tilePool.honeyPool, honeys, -1),
                ElementType.Ice => (tilePool.icePool, ices, 1),
                ElementType.Syrup1 => (tilePool.syrup1Pool, syrups1, -1),
                ElementType.Syrup2 => (tilePool.syrup2Pool, syrups2, -1),
                ElementType.Frozen => (tilePool.frozenPool, frozens, 1),
                _ => ((ObjectPool?)null, (List<SceneNode?>?)null, 0),
            };
            SceneNode? overlay = null;
            if (pool != null)
            {
                overlay = pool.GetObject();
                overlay.Position = tilePositions[i];
                overlay.LocalScale = getFixBgScale();
                var sprite = overlay.GetChild(0)?.GetBehaviour<SpriteRenderer>();
                sprite?.SortingOrder = order;
            }

            honeys.Add(layer == honeys ? overlay : null);
            ices.Add(layer == ices ? overlay : null);
            syrups1.Add(layer == syrups1 ? overlay : null);
            syrups2.Add(layer == syrups2 ? overlay : null);
            frozens.Add(layer == frozens ? overlay : null);
        }

        ClipPiecesToBoard();
        RefreshPossibleSwaps();
        AdManager.Inst?.BuryPoint(GameType.Lumora + "_once_begin");
    }

    /// <summary>
    /// New pieces drop in from above the top row; they come into sight at the board's top edge instead of
    /// sliding down over the display.
    /// </summary>
    private void ClipPiecesToBoard()
    {
        if (tilePositions.Count == 0)
        {
            return;
        }

        var clip = tilePool.Node.GetBehaviour<WorldClip>() ?? tilePool.Node.AddBehaviour<WorldClip>();
        // A little room over the top row, so a raised or pressed piece there is not cut.
        var top = tilePositions[0].Y + (tileH * 0.6f);
        clip.Min = new Vector2(-1000f, -1000f);
        clip.Max = new Vector2(1000f, top);
    }

    /// <summary>The starting piece of one cell, or null; not yet positioned.</summary>
    public SceneNode? CreateTileFromLevel(LevelTile? levelTile, int x, int y)
    {
        SceneNode? node;
        switch (levelTile)
        {
            case CandyTile c when c.type == CandyType.RandomCandy:
                return CreateTile(x, y, false);
            case CandyTile c:
                node = tilePool.GetCandyPool(ColorOf((int)c.type, x, y)).GetObject();
                break;
            case SpecialCandyTile s:
                var v = (int)s.type;
                if (v < 0)
                {
                    throw BadCell(x, y, $"special candy {v}");
                }

                node = v switch
                {
                    < 6 => tilePool.GetStripedCandyPool(StripeDirection.Horizontal, (CandyColor)(v % 6)).GetObject(),
                    < 12 => tilePool.GetStripedCandyPool(StripeDirection.Vertical, (CandyColor)(v % 6)).GetObject(),
                    < 18 => tilePool.GetWrappedCandyPool((CandyColor)(v % 6)).GetObject(),
                    _ => tilePool.colorBombCandyPool.GetObject(),
                };
                break;
            case SpecialBlockTile b:
                node = (int)b.type is >= 0 and <= 2 ? tilePool.GetSpecialBlockPool(b.type).GetObject() : throw BadCell(x, y, $"block {(int)b.type}");
                break;
            case CollectableTile f:
                node = (int)f.type is 0 or 1 ? tilePool.GetCollectablePool(f.type).GetObject() : throw BadCell(x, y, $"collectable {(int)f.type}");
                break;
            default:
                return null;
        }

        return Place(node, x, y);
    }

    /// <summary>
    /// A random candy for (x, y) that does not line up with the two pieces to its left or the two above;
    /// during play (<paramref name="runtime"/>) it may be fruit the level still owes instead.
    /// </summary>
    public SceneNode CreateTile(int x, int y, bool runtime)
    {
        var lv = level;
        var candidates = colourCandidates;
        candidates.Clear();
        candidates.AddRange(lv.availableColors);
        ExcludeLine(candidates, GetTile(x - 1, y), GetTile(x - 2, y));
        ExcludeLine(candidates, GetTile(x, y - 1), GetTile(x, y - 2));
        var random = Host.Random;
        if (runtime && eligibleCollectables.Count > 0)
        {
            var r = random.Next(100);
            if (lv.collectableChance >= r)
            {
                var index = random.Next(eligibleCollectables.Count);
                var type = eligibleCollectables[index];
                var fruit = tilePool.GetCollectablePool(type).GetObject();
                eligibleCollectables.RemoveAt(index);
                return Place(fruit, x, y);
            }
        }

        if (lv.availableColors.Count == 0)
        {
            throw new GameDataException("Levels/" + lv.id, $"Level {lv.id} names no colours to draw random candies from.");
        }

        // Fewer than three colours can exclude them all; any colour then beats no candy.
        var pick = candidates.Count > 0 ? candidates[random.Next(candidates.Count)] : lv.availableColors[random.Next(lv.availableColors.Count)];
        return Place(tilePool.GetCandyPool(pick).GetObject(), x, y);
    }

    public SceneNode CreateHorizontalStripedTile(int x, int y, CandyColor color) =>
        PlaceSpecial(tilePool.GetStripedCandyPool(StripeDirection.Horizontal, color), x, y);

    public SceneNode CreateVerticalStripedTile(int x, int y, CandyColor color) =>
        PlaceSpecial(tilePool.GetStripedCandyPool(StripeDirection.Vertical, color), x, y);

    public SceneNode CreateWrappedTile(int x, int y, CandyColor color) => PlaceSpecial(tilePool.GetWrappedCandyPool(color), x, y);

    public SceneNode CreateColorBomb(int x, int y) => PlaceSpecial(tilePool.colorBombCandyPool, x, y);

    public SceneNode CreateChocolate(int x, int y) => PlaceSpecial(tilePool.GetSpecialBlockPool(SpecialBlockType.Chocolate), x, y);

    /// <summary>The appearance effect of a new piece.</summary>
    public void CreateSpawnParticles(Vector2 position) => FxPool.Place(fxPool.spawnParticles, new Vector3(position, 0f));

    public CandyColor GetRandomCandyColor()
    {
        var colors = level.availableColors;
        return colors[Host.Random.Next(colors.Count)];
    }

    /// <summary>Adds points to the level's score and shows the total and the star bar.</summary>
    public void UpdateScore(int score)
    {
        gameState.score += score;
        gameUi?.SetScore(gameState.score);
        gameUi?.SetProgressBar(gameState.score);
    }

    private static void ExcludeLine(List<CandyColor> candidates, SceneNode? a, SceneNode? b)
    {
        var ca = Tile.Of(a) as Candy;
        var cb = Tile.Of(b) as Candy;
        if (ca != null && cb != null && ca.color == cb.color)
        {
            candidates.Remove(ca.color);
        }
    }

    private CandyColor ColorOf(int value, int x, int y) =>
        value is >= 0 and <= 5 ? (CandyColor)value : throw BadCell(x, y, $"candy {value}");

    private GameDataException BadCell(int x, int y, string what) =>
        new("Levels/" + level.id, $"Level {level.id}: the cell at column {x}, row {y} names {what}, which the game does not have.");

    private SceneNode Place(SceneNode node, int x, int y)
    {
        var tile = node.GetBehaviour<Tile>()!;
        tile.board = this;
        tile.x = x;
        tile.y = y;
        return node;
    }

    private SceneNode PlaceSpecial(ObjectPool pool, int x, int y)
    {
        var node = Place(pool.GetObject(), x, y);
        var i = x + (y * level.width);
        var position = tilePositions[i];
        node.Position = position;
        node.LocalScale = getCandyFixScale();
        tiles[i] = node;
        CreateSpawnParticles(new Vector2(position.X, position.Y));
        return node;
    }
}
