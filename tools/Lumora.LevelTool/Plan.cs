using static Lumora.Board.CollectableType;
using static Lumora.Board.ElementType;
using static Lumora.Board.SpecialBlockType;
using static Lumora.LevelTool.Zones;

namespace Lumora.LevelTool;

/// <summary>
/// Levels 70 to 374, laid out by rule rather than one by one. The map is five stretches of 80 levels, each
/// with its own look; each stretch brings its own pair of obstacles. A stretch opens on a breather, shows each
/// of its new obstacles alone on a forgiving level, then mixes them with what came before. Inside a stretch the
/// feel rocks in a ten-level beat with a breather every fifth level, and the last eight levels climb to the
/// stretch's hardest before the next one opens gently again.
/// </summary>
public static class Plan
{
    public const int First = 70;
    public const int Last = 374;
    public const int Stretch = 80;

    /// <summary>The ten-level beat; the fifth and tenth are breathers.</summary>
    private static readonly Tier[] Beat =
        [Tier.Easy, Tier.Normal, Tier.Hard, Tier.Normal, Tier.Breather, Tier.Normal, Tier.Hard, Tier.Easy, Tier.Hard, Tier.Breather];

    /// <summary>The last eight levels of a stretch.</summary>
    private static readonly Tier[] Climb =
        [Tier.Normal, Tier.Hard, Tier.Normal, Tier.Hard, Tier.Hard, Tier.Tough, Tier.Hard, Tier.Tough];

    /// <summary>What each stretch brings, from the bottom of the map: its two obstacles in the order it introduces them.</summary>
    private static readonly Kind[][] Brings =
    [
        [Kind.Honey, Kind.Fruit],
        [Kind.Marshmallow, Kind.Syrup],
        [Kind.Chocolate, Kind.Time],
        [Kind.Ice, Kind.Frozen],
        [Kind.DoubleSyrup, Kind.SixColours],
    ];

    private static readonly string[] Words =
    [
        "Meadow", "Clover", "Daisy", "Brook", "Orchard",
        "Sugar", "Candy", "Bonbon", "Gumdrop", "Lolly",
        "Caramel", "Toffee", "Fudge", "Praline", "Nougat",
        "Frost", "Glacier", "Snow", "Icicle", "Aurora",
        "Comet", "Nebula", "Star", "Moon", "Galaxy",
    ];

    private static readonly string[] Places = ["lane", "hill", "bend", "field", "steps", "gate", "garden", "bridge", "well", "path", "dance", "ring"];

    public enum Kind
    {
        Candies,
        Honey,
        Fruit,
        Marshmallow,
        Syrup,
        Chocolate,
        Time,
        Ice,
        Frozen,
        DoubleSyrup,
        SixColours,
    }

    /// <summary>The stretch of the map a level lies in, 0 at the bottom.</summary>
    public static int StretchOf(int id) => (id - 1) / Stretch;

    /// <summary>How hard a level should feel by where it lies on the map.</summary>
    public static Tier TierOf(int id)
    {
        // The top stretch is cut short by the finale, so its climb leads up to the level before it.
        var at = (id - 1) % Stretch;
        var toEnd = Math.Min((StretchOf(id) + 1) * Stretch, Last) - id;
        if (toEnd >= 0 && toEnd < Climb.Length)
        {
            return Climb[Climb.Length - 1 - toEnd];
        }

        return at == 0 ? Tier.Breather : Beat[at % Beat.Length];
    }

    public static IEnumerable<Recipe> All()
    {
        for (var id = First; id <= Last; id++)
        {
            var n = id;
            var stretch = StretchOf(n);
            var name = $"{Words[(stretch * 5) + ((n * 7) % 5)]} {Places[(n * 5) % Places.Length]}";
            yield return new Recipe(n, name, d => Make(d, n));
        }
    }

    private static Draft Make(Draft d, int id)
    {
        var stretch = StretchOf(id);
        var at = (id - 1) % Stretch;
        var tier = TierOf(id);
        var known = Brings.Take(stretch).SelectMany(k => k).Prepend(Kind.Candies).ToList();
        var fresh = Brings[Math.Min(stretch, Brings.Length - 1)];

        // The stretch's own obstacles alone on forgiving levels first (its 2nd and 5th levels), then mixed.
        List<Kind> kinds;
        if (stretch > 0 && at == 1)
        {
            kinds = [fresh[0]];
            tier = Tier.Easy;
        }
        else if (stretch > 0 && at == 4)
        {
            kinds = [fresh[1]];
        }
        else if (stretch > 0 && at < 12)
        {
            kinds = [fresh[at % 2], d.Random.Pick(known)];
        }
        else
        {
            var pool = known.Concat(fresh).Concat(fresh).Distinct().ToList();
            kinds = [d.Random.Pick(pool)];
            if (tier is Tier.Normal or Tier.Hard or Tier.Tough && d.Random.Chance(65))
            {
                kinds.Add(d.Random.Pick(pool));
            }

            if (tier == Tier.Tough && d.Random.Chance(50))
            {
                kinds.Add(d.Random.Pick(pool));
            }
        }

        // Blocks and fruit first: they take their cells whole, so the overlays laid after them are all reachable.
        kinds = kinds.Distinct().OrderBy(k => k is Kind.Marshmallow or Kind.Chocolate or Kind.Fruit ? 0 : 1).ToList();

        // Chocolate swallows overlays and fruit, so it never shares a board with them.
        if (kinds.Contains(Kind.Chocolate))
        {
            kinds.RemoveAll(k => k is Kind.Honey or Kind.Ice or Kind.Syrup or Kind.DoubleSyrup or Kind.Frozen or Kind.Fruit);
        }

        // Fruit must find the bottom: no ice or frozen layer with it.
        if (kinds.Contains(Kind.Fruit))
        {
            kinds.RemoveAll(k => k is Kind.Ice or Kind.Frozen);
        }

        // A sixth colour leaves few moves on a board that fruit or chocolate also take cells from.
        if (kinds.Contains(Kind.SixColours))
        {
            kinds.RemoveAll(k => k is Kind.Fruit or Kind.Chocolate);
        }

        // Ice and frozen cells cannot be dragged; one of them to a board.
        if (kinds.Contains(Kind.Ice) && kinds.Contains(Kind.Frozen))
        {
            kinds.Remove(Kind.Frozen);
        }

        // Fruit and a sixth colour both need the fuller boards: fruit to reach the bottom, six colours to leave
        // moves, and six colours the whole width and height too.
        var six = kinds.Contains(Kind.SixColours);
        var shape = PickShape(ref d.Random, id, kinds.Contains(Kind.Fruit) || six);
        d.Shape(six && (shape.Width < 9 || shape.Height < 9) ? Shapes.Full(9, 9) : shape);
        d.Colours(six ? 6 : tier is Tier.Breather || (kinds.Count == 1 && kinds[0] == Kind.Candies && d.Random.Chance(30)) ? 4 : 5);
        if (kinds.Contains(Kind.Time))
        {
            d.Seconds();
        }
        else
        {
            d.Moves();
        }

        var goals = 0;

        // Forgiving levels ask for as much as the others and give the moves for it: a small goal met in a
        // lucky handful of moves would leave most of a generous limit unused.
        var heavy = tier is not Tier.Normal || d.Random.Chance(50);
        foreach (var k in kinds)
        {
            goals += Lay(d, k, heavy, id) ? 1 : 0;
        }

        if (goals == 0)
        {
            // Only colours to collect: one or two, more of them on the harder levels.
            var c = d.Random.Pick(d.Colors);
            d.Collect(c, heavy ? 40 + d.Random.Next(15) : 30 + d.Random.Next(10));
            if (d.Random.Chance(heavy ? 60 : 40))
            {
                var c2 = d.Random.Pick(d.Colors.Where(x => x != c).ToList());
                d.Collect(c2, heavy ? 30 + d.Random.Next(12) : 25 + d.Random.Next(10));
            }
        }

        if (d.Random.Chance(35))
        {
            d.Wrapped();
        }

        return d.Feel(tier);
    }

    /// <summary>Covers the zone and asks for the overlay, when the zone held any candy cell to cover.</summary>
    private static bool Overlay(Draft d, Zone zone, Lumora.Board.ElementType e)
    {
        d.Cover(zone, e);
        if (d.CountOf(e) < 4)
        {
            return false;
        }

        d.Clear(e);
        return true;
    }

    /// <summary>Lays one kind of obstacle with its goal; false when the kind brings no goal of its own.</summary>
    private static bool Lay(Draft d, Kind k, bool heavy, int id)
    {
        var r = d.Random.Next(4);
        switch (k)
        {
            case Kind.Honey:
                return Overlay(d, r switch
                {
                    0 => BottomRows(heavy ? 3 : 2),
                    1 => Checker(id % 2),
                    2 => Ring(1).Or(Centre(3, 3)),
                    _ => TopRows(heavy ? 4 : 3),
                }, Honey);
            case Kind.Syrup:
                return Overlay(d, r switch
                {
                    0 => Centre(5, 5),
                    1 => BottomRows(3),
                    2 => Ring(2).Or(Ring(0)),
                    _ => Rows(2, 6).And(Checker(1)),
                }, Syrup1);
            case Kind.DoubleSyrup:
                return Overlay(d, r switch
                {
                    0 => Centre(3, 3).Or(Corners(2)),
                    1 => Ring(1),
                    2 => BottomRows(2),
                    _ => Diagonals,
                }, Syrup2);
            case Kind.Ice:
                return Overlay(d, r switch
                {
                    0 => Rows(3, 5).And(Checker(0)),
                    1 => Centre(5, 5).And(Checker(1)),
                    2 => BottomRows(2).And(Checker(0)),
                    _ => Ring(1).And(Checker(id % 2)),
                }, Ice);
            case Kind.Frozen:
                return Overlay(d, r switch
                {
                    0 => Corners(3),
                    1 => Centre(3, 3),
                    2 => Rows(4, 4).And(EdgeColumns(3)),
                    _ => TopRows(1).And(MiddleColumns(3)).Or(Corners(2)),
                }, Frozen);
            case Kind.Marshmallow:
                d.Put(r switch
                {
                    0 => Rows(4, 4).And(MiddleColumns(5)),
                    1 => Rows(2, 2).Or(Rows(6, 6)).And(EdgeColumns(2)),
                    2 => Diagonals.And(Centre(5, 5)),
                    _ => Rows(5, 5).And(Checker(0)),
                }, "M").Break(Lumora.Board.SpecialBlockType.Marshmallow);
                return true;
            case Kind.Chocolate:
                // A few seeds low on the board; more of them on the harder levels, so it is never over in a move or two.
                d.Scatter(BottomRows(heavy ? 3 : 2), "C", heavy ? 4 + r : 3 + r);
                if (d.CountOf("C") == 0)
                {
                    return false;
                }

                d.AllChocolate();
                return true;
            case Kind.Fruit:
                d.Put(Cells((d.Width / 2, 0)), d.Random.Chance(50) ? "c" : "m");
                d.Fruit(d.Random.Chance(50) ? Cherry : Watermelon, heavy ? 6 : 5, 18);
                return true;
            default:
                return false;
        }
    }

    private static Mask PickShape(ref Rng rng, int id, bool full)
    {
        return (full ? rng.Next(4) : rng.Next(14)) switch
        {
            0 => Shapes.Full(8 + rng.Next(2), 8 + rng.Next(2)),
            1 => Shapes.Corners(9, 9, 1 + rng.Next(2)),
            2 => Shapes.Full(9, 9),
            3 => Shapes.Corners(8 + rng.Next(2), 9, 2),
            4 => Shapes.Full(9, 8 + rng.Next(2)),
            5 => Shapes.Corners(9, 9, 1),
            6 => Shapes.Diamond(9, 9),
            7 => Shapes.Donut(9, 9, 3, 3),
            8 => Shapes.Plus(9, 9, 2, 2),
            9 => Shapes.Hourglass(9, 9, 2),
            10 => Shapes.Arch(9, 9, 3, 3),
            11 => Shapes.Crown(9, 9, 3, 2),
            12 => Shapes.Full(9, 9),
            _ => Shapes.Carved(9, 9, ref rng, 4 + (id % 3)),
        };
    }
}
