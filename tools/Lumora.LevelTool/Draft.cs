using Lumora.Board;
using Lumora.Flow;

namespace Lumora.LevelTool;

/// <summary>How hard a level should feel; the balancer turns it into the share of test plays that must win.</summary>
public enum Tier
{
    Intro,
    Breather,
    Easy,
    Normal,
    Hard,
    Tough,
}

/// <summary>A goal as a recipe asks for it; amounts left open are settled from the board or by the balancer.</summary>
public abstract record GoalPlan;

public sealed record ScorePlan : GoalPlan;

public sealed record CandyPlan(CandyColor Color, int Amount) : GoalPlan;

/// <summary>An overlay goal; no amount means every one the board holds.</summary>
public sealed record ElementPlan(ElementType Kind, int? Amount) : GoalPlan;

public sealed record BlockPlan(SpecialBlockType Kind, int? Amount) : GoalPlan;

public sealed record FruitPlan(CollectableType Kind, int Amount) : GoalPlan;

public sealed record ChocolatePlan : GoalPlan;

/// <summary>
/// A level while its recipe is being followed: the cells as sketch letters plus everything the file will
/// say. Recipes call the builder methods; the balancer fills in the limit, open amounts and star scores.
/// </summary>
public sealed class Draft
{
    private Rng rng;

    public Draft(int id, string name, Rng rng)
    {
        Id = id;
        Name = name;
        this.rng = rng;
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public string[] Pieces { get; private set; } = [];

    public ElementType[] Overlays { get; private set; } = [];

    public int ColorCount { get; private set; } = 5;

    public List<CandyColor> Colors { get; } = new();

    public LimitType LimitType { get; private set; } = LimitType.Moves;

    /// <summary>The limit of a score level; for other levels the balancer finds it.</summary>
    public int Limit { get; set; }

    public List<GoalPlan> Goals { get; } = new();

    public Tier Tier { get; private set; } = Tier.Normal;

    public bool Award { get; private set; } = true;

    public AwardedSpecialCandyType AwardType { get; private set; } = AwardedSpecialCandyType.Striped;

    public int FruitChance { get; private set; }

    public ref Rng Random => ref rng;

    public bool IsScoreLevel => Goals.All(g => g is ScorePlan);

    public Draft Shape(Mask m)
    {
        Width = m.Width;
        Height = m.Height;
        Pieces = m.Open.Select(o => o ? "?" : "#").ToArray();
        Overlays = new ElementType[m.Width * m.Height];
        return this;
    }

    /// <summary>A board drawn by hand as the two sketch grids.</summary>
    public Draft Sketch(string pieces, string? overlays = null)
    {
        var (w, h, tiles) = LevelSketch.Parse(pieces, overlays);
        Width = w;
        Height = h;
        Pieces = LevelSketch.Rows(pieces).SelectMany(r => r).ToArray();
        Overlays = tiles.Select(t => t.elementType).ToArray();
        return this;
    }

    /// <summary>Puts a piece on every board cell of the zone.</summary>
    public Draft Put(Zone zone, string piece)
    {
        // A block or fruit takes the cell whole: no overlay stays under it.
        var candy = piece == "?" || "BGOPRY".Contains(piece[0], StringComparison.Ordinal);
        ForCells(zone, i => Pieces[i] != "#", i =>
        {
            Pieces[i] = piece;
            Overlays[i] = candy ? Overlays[i] : ElementType.None;
        });
        return this;
    }

    /// <summary>How many cells hold the piece, or the overlay.</summary>
    public int CountOf(string piece) => Pieces.Count(p => p == piece);

    public int CountOf(ElementType overlay) => Overlays.Count(o => o == overlay);

    /// <summary>Covers every candy cell of the zone with an overlay.</summary>
    public Draft Cover(Zone zone, ElementType element)
    {
        ForCells(zone, IsCandy, i => Overlays[i] = element);
        return this;
    }

    /// <summary>Scatters n pieces over random candy cells of the zone, in mirrored pairs.</summary>
    public Draft Scatter(Zone zone, string piece, int n) => ScatterCells(zone, n, i => Pieces[i] = piece, IsPlainRandom);

    /// <summary>Scatters n overlays over random bare candy cells of the zone, in mirrored pairs.</summary>
    public Draft Sprinkle(Zone zone, ElementType element, int n) =>
        ScatterCells(zone, n, i => Overlays[i] = element, i => IsCandy(i) && Overlays[i] == ElementType.None);

    public Draft Colours(int n, params CandyColor[] must)
    {
        ColorCount = n;
        Colors.Clear();
        Colors.AddRange(must);
        var rest = Enum.GetValues<CandyColor>().Except(must).ToList();
        rng.Shuffle(rest);
        Colors.AddRange(rest.Take(n - must.Length));
        Colors.Sort();
        return this;
    }

    public Draft Moves(int n = 0)
    {
        LimitType = LimitType.Moves;
        Limit = n;
        return this;
    }

    public Draft Seconds(int n = 0)
    {
        LimitType = LimitType.Time;
        Limit = n;
        return this;
    }

    public Draft Feel(Tier tier)
    {
        Tier = tier;
        return this;
    }

    public Draft Wrapped()
    {
        AwardType = AwardedSpecialCandyType.Wrapped;
        return this;
    }

    public Draft NoAward()
    {
        Award = false;
        return this;
    }

    public Draft Score()
    {
        Goals.Add(new ScorePlan());
        return this;
    }

    public Draft Collect(CandyColor color, int amount)
    {
        Goals.Add(new CandyPlan(color, amount));
        return this;
    }

    public Draft Clear(ElementType kind, int? amount = null)
    {
        Goals.Add(new ElementPlan(kind, amount));
        return this;
    }

    public Draft Break(SpecialBlockType kind, int? amount = null)
    {
        Goals.Add(new BlockPlan(kind, amount));
        return this;
    }

    public Draft Fruit(CollectableType kind, int amount, int chance)
    {
        Goals.Add(new FruitPlan(kind, amount));
        FruitChance = chance;
        return this;
    }

    public Draft AllChocolate()
    {
        Goals.Add(new ChocolatePlan());
        return this;
    }

    /// <summary>
    /// Asks more of the player when strong wins leave too much of the limit unused: the candies and fruit to
    /// collect grow by <paramref name="factor"/>, and a level whose goals are all on the board (its marshmallow,
    /// its chocolate) gets candies to collect beside them. False when nothing more can be asked.
    /// </summary>
    public bool AskMore(double factor)
    {
        var grown = false;
        for (var i = 0; i < Goals.Count; i++)
        {
            if (Goals[i] is CandyPlan c && c.Amount < MaxCandies)
            {
                Goals[i] = c with { Amount = Math.Min(MaxCandies, (int)Math.Ceiling(c.Amount * factor)) };
                grown = true;
            }
            else if (Goals[i] is FruitPlan f && f.Amount < MaxFruit)
            {
                Goals[i] = f with { Amount = Math.Min(MaxFruit, (int)Math.Ceiling(f.Amount * factor)) };
                grown = true;
            }
        }

        if (!grown && !IsScoreLevel && Colors.Count > 0)
        {
            Goals.Add(new CandyPlan(Colors[Id % Colors.Count], 20));
            grown = true;
        }

        return grown;
    }

    /// <summary>The candies and fruit to collect as a shipped file asks them: the balancer may have asked more (see AskMore).</summary>
    public void AdoptAmounts(IReadOnlyList<Goal> shipped)
    {
        for (var i = 0; i < Goals.Count; i++)
        {
            Goals[i] = Goals[i] switch
            {
                CandyPlan c when shipped.OfType<CollectCandyGoal>().FirstOrDefault(g => g.candyType == c.Color) is { } g => c with { Amount = g.amount },
                FruitPlan f when shipped.OfType<CollectCollectableGoal>().FirstOrDefault(g => g.collectableType == f.Kind) is { } g => f with { Amount = g.amount },
                var same => same,
            };
        }

        foreach (var extra in shipped.OfType<CollectCandyGoal>().Where(g => !Goals.OfType<CandyPlan>().Any(c => c.Color == g.candyType)))
        {
            Goals.Add(new CandyPlan(extra.candyType, extra.amount));
        }
    }

    private const int MaxCandies = 120;
    private const int MaxFruit = 8;

    /// <summary>The level file's record; <paramref name="scoreGoal"/> and the stars come from the balancer.</summary>
    public Level ToLevel(int scoreGoal, int score1, int score2, int score3)
    {
        var (_, _, tiles) = LevelSketch.Parse(SketchText(Pieces), SketchText(Overlays.Select(Letter).ToArray()));
        var level = new Level
        {
            id = Id,
            width = Width,
            height = Height,
            tiles = tiles,
            limitType = LimitType,
            limit = Limit,
            availableColors = Colors.ToList(),
            score1 = score1,
            score2 = score2,
            score3 = score3,
            awardSpecialCandies = Award,
            awardedSpecialCandyType = AwardType,
            collectableChance = FruitChance,
            availableBoosters = Enum.GetValues<BoosterType>().ToDictionary(b => b, _ => true),
        };
        foreach (var g in Goals)
        {
            level.goals.Add(g switch
            {
                ScorePlan => new ReachScoreGoal { score = scoreGoal },
                CandyPlan c => new CollectCandyGoal { candyType = c.Color, amount = c.Amount },
                ElementPlan e => new CollectElementGoal { elementType = e.Kind, amount = e.Amount ?? LevelAudit.Yield(level, e.Kind) },
                BlockPlan b => new CollectSpecialBlockGoal { specialBlockType = b.Kind, amount = b.Amount ?? Count(b.Kind) },
                FruitPlan f => new CollectCollectableGoal { collectableType = f.Kind, amount = f.Amount },
                _ => new DestroyAllChocolateGoal(),
            });
        }

        return level;
    }

    private int Count(SpecialBlockType kind) => Pieces.Count(p => p == (kind switch
    {
        SpecialBlockType.Marshmallow => "M",
        SpecialBlockType.Chocolate => "C",
        _ => "U",
    }));

    private string SketchText(string[] cells) =>
        string.Join('\n', Enumerable.Range(0, Height).Select(y => string.Join(' ', cells.Skip(y * Width).Take(Width))));

    private static string Letter(ElementType e) => ".HI12F"[(int)e].ToString();

    private bool IsCandy(int i) => Pieces[i] == "?" || "BGOPRY".Contains(Pieces[i][0], StringComparison.Ordinal);

    private bool IsPlainRandom(int i) => Pieces[i] == "?";

    private void ForCells(Zone zone, Func<int, bool> eligible, Action<int> act)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = x + y * Width;
                if (zone(x, y, Width, Height) && eligible(i))
                {
                    act(i);
                }
            }
        }
    }

    private Draft ScatterCells(Zone zone, int n, Action<int> act, Func<int, bool> eligible)
    {
        // Pick from the left half (with the middle column) and mirror, so the board stays symmetric.
        var half = new List<(int X, int Y)>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < (Width + 1) / 2; x++)
            {
                var m = Width - 1 - x;
                if (zone(x, y, Width, Height) && eligible(x + y * Width) && eligible(m + y * Width))
                {
                    half.Add((x, y));
                }
            }
        }

        rng.Shuffle(half);
        var placed = 0;
        foreach (var (x, y) in half)
        {
            if (placed >= n)
            {
                break;
            }

            act(x + y * Width);
            act(Width - 1 - x + y * Width);
            placed += x == Width - 1 - x ? 1 : 2;
        }

        return this;
    }
}
