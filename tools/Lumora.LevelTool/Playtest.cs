/*
 * Simulates one play of a level on flat arrays and reports whether, and in how few moves, it was
 * won. The constructor lays out the board. For every move, Play then lists the legal swaps, lets
 * Choose try each on a clone, makes the picked one with FirstStep, and repeats Gravity, Resolve,
 * GrowChocolate and CollectFruit until the board is still. Destruction runs through Explode for
 * chains or Single for combos, and both feed the counters that Won and Progress compare with the
 * goals. Board, counters and generator live in the instance and are not reset, so each play needs
 * a fresh instance.
 */
using Lumora.Board;
using Lumora.Flow;

namespace Lumora.LevelTool;

/// <summary>What one test play of a level came to.</summary>
/// <param name="Won">all goals were met within the limit</param>
/// <param name="MovesNeeded">the smallest move limit under which this play would have won the same way</param>
/// <param name="Score">the score at the end, the end-of-level award included</param>
public readonly record struct PlayResult(bool Won, int MovesNeeded, int Score);

/// <summary>
/// A quick stand-in for a player, used only to balance levels: it plays the board rules in a simplified
/// form (lines, the four special candies, their combos, gravity through holes, refill across blockers,
/// overlays, blockers, chocolate, fruit and the end-of-level award) and picks moves like a fair player,
/// mostly the one that serves the goals best. Its numbers are an estimate; the real board decides.
/// </summary>
public sealed class Playtest
{
    /// <summary>
    /// Reported as the moves needed by a lost play, so that it compares as larger than any real
    /// move count.
    /// </summary>
    private const int NoGoal = int.MaxValue;

    private readonly Level level;
    private readonly Points points;
    private readonly int w;
    private readonly int h;
    /// <summary>
    /// Not changed after construction, which is why clones share it. A hole's grid cell stays
    /// Empty, so this array is what tells a hole from a gap to be refilled.
    /// </summary>
    private readonly bool[] hole;
    /// <summary>
    /// Row by row, cell (x, y) at x + y * w; with w = 9, cell (3, 2) is 21. Adding w therefore
    /// steps one row down.
    /// </summary>
    private Piece[] grid;
    private ElementType[] element;
    private Rng rng;
    private int score;
    /// <summary>
    /// The four tallies are indexed by the integer values of the goal enums, which is how Won and
    /// Progress look them up. They only grow, and may pass the amount a goal asks for.
    /// </summary>
    private int[] candies = new int[6];
    private int[] elements = new int[6];
    private int[] blocks = new int[3];
    private int[] fruit = new int[2];
    /// <summary>
    /// Set by CheckChocolate after something is destroyed and no chocolate remains; growth clears
    /// it. It starts false, so a chocolate goal is not met before the first destruction.
    /// </summary>
    private bool chocolateGone;
    /// <summary>
    /// Lets chocolate broken during a move hold back growth when the board next settles. Play
    /// clears it right after that check, so it holds back one growth at most.
    /// </summary>
    private bool chocolateHit;
    /// <summary>
    /// Fruit the goals ask for that is not yet on the board: Build adds the goal amounts,
    /// PlacedFruit takes off what the level places, and NewPiece draws from the rest.
    /// </summary>
    private List<CollectableType> owed = new();
    private int movesLeft;

    public Playtest(Level level, Points points, Rng rng)
    {
        this.level = level;
        this.points = points;
        this.rng = rng;
        w = level.width;
        h = level.height;
        hole = level.tiles.Take(w * h).Select(t => t is HoleTile).ToArray();
        grid = new Piece[w * h];
        element = level.tiles.Take(w * h).Select(t => t.elementType).ToArray();
        // Has to come last: it reads the size, the tiles and the generator, and writes into the
        // grid allocated above.
        Build();
    }

    /// <summary>
    /// Copies what a trial move changes (grid, overlays, counters, owed fruit) and shares what
    /// stays fixed (level, points, holes). A new mutable field must be copied here too, or trials
    /// in Choose would leak into the real play.
    /// </summary>
    private Playtest(Playtest o)
    {
        level = o.level;
        points = o.points;
        w = o.w;
        h = o.h;
        hole = o.hole;
        grid = (Piece[])o.grid.Clone();
        element = (ElementType[])o.element.Clone();
        rng = o.rng;
        score = o.score;
        candies = (int[])o.candies.Clone();
        elements = (int[])o.elements.Clone();
        blocks = (int[])o.blocks.Clone();
        fruit = (int[])o.fruit.Clone();
        chocolateGone = o.chocolateGone;
        chocolateHit = o.chocolateHit;
        owed = o.owed.ToList();
        movesLeft = o.movesLeft;
    }

    /// <summary>
    /// The order carries meaning. Empty is zero, so a default Piece is an empty cell, and the three
    /// blocks stand together so that Build can add a block type to Marshmallow and Count can
    /// subtract it again for the tally index.
    /// </summary>
    private enum Kind : byte
    {
        Empty,
        Candy,
        Bomb,
        Marshmallow,
        Chocolate,
        Unbreakable,
        Fruit,
    }

    /// <summary>
    /// Build computes this value from the special candy type as type / 6 + 1, with type % 6 as the
    /// colour: type 8 gives colour 2 and 8 / 6 + 1 = 2, Vertical. Reordering the members would
    /// break that.
    /// </summary>
    private enum Extra : byte
    {
        None,
        Horizontal,
        Vertical,
        Wrapped,
    }

    /// <summary>Plays with a budget of moves; a score goal of <paramref name="chaseScore"/> true never counts as met.</summary>
    public PlayResult Play(int budget, bool chaseScore = false)
    {
        movesLeft = budget;
        for (var move = 1; move <= budget; move++)
        {
            var moves = LegalMoves();
            // A reshuffle can itself leave no move, so it is tried up to eight times; after that
            // the play ends as a loss.
            for (var tries = 0; moves.Count == 0 && tries < 8; tries++)
            {
                Reshuffle();
                moves = LegalMoves();
            }

            if (moves.Count == 0)
            {
                break;
            }

            var (a, b) = Choose(moves, chaseScore);
            // Taken off before the move is played, so the stop test below and Award both see the
            // moves left after this one.
            movesLeft--;
            FirstStep(a, b);
            for (var pass = 0; ; pass++)
            {
                Gravity();
                // No piece was dragged in a cascade, so there are no cells to prefer, and a line
                // of four leaves a Horizontal candy.
                var matched = Resolve(false, -1, -1, Extra.Horizontal);
                // Chocolate grows only once no line is left, so a long cascade does not give it a
                // turn at every pass.
                if (!matched)
                {
                    GrowChocolate();
                    chocolateHit = false;
                }

                var collected = CollectFruit();
                if (!chaseScore && Won())
                {
                    // When no moves are left the loop stops after pass 0, so a win in a later pass
                    // needs one more move in the limit. Move 12 winning in pass 0 needs 12;
                    // winning in pass 2 it needs 13, because a limit of 12 would have ended the
                    // play before that pass.
                    var needed = pass == 0 ? move : move + 1;
                    // Has to run before the result is built, since it adds to the score.
                    Award();
                    return new PlayResult(true, needed, score);
                }

                // Collected fruit keeps the loop going even without a match, because the refill
                // that follows it may have formed new lines.
                if (movesLeft == 0 || (!matched && !collected))
                {
                    break;
                }
            }
        }

        return new PlayResult(false, NoGoal, score);
    }

    private Playtest Clone() => new(this);

    /// <summary>
    /// Reads the running counters, not the board. Any goal type not named here is treated as the
    /// chocolate goal, and a level without goals counts as won at the first check.
    /// </summary>
    private bool Won() => level.goals.All(g => g switch
    {
        ReachScoreGoal s => score >= s.score,
        CollectCandyGoal c => candies[(int)c.candyType] >= c.amount,
        CollectElementGoal e => elements[(int)e.elementType] >= e.amount,
        CollectSpecialBlockGoal b => blocks[(int)b.specialBlockType] >= b.amount,
        CollectCollectableGoal f => fruit[(int)f.collectableType] >= f.amount,
        _ => chocolateGone,
    });

    /// <summary>How far the play has come towards the goals, as the move chooser weighs it.</summary>
    private double Progress(bool chaseScore)
    {
        // A small weight for points of any kind, so moves that serve no goal still differ. With a
        // score goal open, 600 points are worth 1 here and 10 more below.
        var p = score / 600.0;
        foreach (var g in level.goals)
        {
            // The caps stop a finished goal from drawing more moves: with 20 candies asked for,
            // the 20th adds 3 and the 21st nothing. While chasing score, the score term is left
            // uncapped. Chocolate counts against the position for each piece on the board.
            p += g switch
            {
                ReachScoreGoal s => (chaseScore ? score : Math.Min(score, s.score)) / 60.0,
                CollectCandyGoal c => 3.0 * Math.Min(candies[(int)c.candyType], c.amount),
                CollectElementGoal e => 6.0 * Math.Min(elements[(int)e.elementType], e.amount),
                CollectSpecialBlockGoal b => 6.0 * Math.Min(blocks[(int)b.specialBlockType], b.amount),
                CollectCollectableGoal f => (40.0 * Math.Min(fruit[(int)f.collectableType], f.amount)) + FruitDepth(),
                _ => -5.0 * grid.Count(t => t.Kind == Kind.Chocolate),
            };
        }

        // Special candies left on the board are worth 2 each, so making one can beat a plain match
        // and using one up has a price.
        return p + (2.0 * grid.Count(t => t.Extra != Extra.None || t.Kind == Kind.Bomb));
    }

    /// <summary>
    /// Rewards fruit for being low: at index 38 on a board 9 wide it lies in row 4 and gives 16.
    /// Collecting it loses this but gains 40, so delivery still pays from any row above the tenth.
    /// </summary>
    private double FruitDepth()
    {
        var d = 0.0;
        for (var i = 0; i < grid.Length; i++)
        {
            if (grid[i].Kind == Kind.Fruit)
            {
                d += 4.0 * (i / w);
            }
        }

        return d;
    }

    /// <summary>
    /// Rates each move by the change in Progress after the swap and one fall with refill; later
    /// cascades and chocolate growth are not looked at. The list must not be empty, which Play
    /// ensures. The real grid stays untouched, but the generator advances.
    /// </summary>
    private (int A, int B) Choose(List<(int A, int B)> moves, bool chaseScore)
    {
        var now = Progress(chaseScore);
        var rated = new List<(double Value, int Index)>();
        for (var k = 0; k < moves.Count; k++)
        {
            var trial = Clone();
            // Gives the trial its own generator, so its refills are a sample and not a preview of
            // what the real move will draw.
            trial.rng = Rng.For(rng.Next(int.MaxValue), k);
            trial.FirstStep(moves[k].A, moves[k].B);
            trial.Gravity();
            // The random part is at most 0.099: enough to vary the order of near equal moves, too
            // little to outweigh one goal candy at 3.
            rated.Add((trial.Progress(chaseScore) - now + (rng.Next(100) / 1000.0), k));
        }

        rated.Sort((x, y) => y.Value.CompareTo(x.Value));
        // Outside the Chance(70) branch the pick is uniform over the top five, which still
        // includes the best, or over all moves when there are fewer.
        var pick = rng.Chance(70) ? 0 : rng.Next(Math.Min(5, rated.Count));
        return moves[rated[pick].Index];
    }

    private void Build()
    {
        // The owed list has to be complete before the tiles are laid, because PlacedFruit removes
        // from it. The floor at 0 matters, as Enumerable.Repeat throws on a negative count.
        foreach (var g in level.goals.OfType<CollectCollectableGoal>())
        {
            owed.AddRange(Enumerable.Repeat(g.collectableType, Math.Max(0, g.amount)));
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = x + y * w;
                // Laid left to right and top to bottom, so NewPiece finds the cells to the left
                // and above already filled. A tile that fits no case stays Empty: a hole for good,
                // anything else until Gravity refills it.
                grid[i] = level.tiles[i] switch
                {
                    CandyTile { type: CandyType.RandomCandy } => NewPiece(x, y, false),
                    CandyTile c => Candy((int)c.type),
                    SpecialCandyTile { type: >= SpecialCandyType.ColorBomb } => new Piece(Kind.Bomb, 0, Extra.None),
                    SpecialCandyTile s => new Piece(Kind.Candy, (byte)((int)s.type % 6), (Extra)(((int)s.type / 6) + 1)),
                    SpecialBlockTile b => new Piece((Kind)((int)Kind.Marshmallow + (int)b.type), 0, Extra.None),
                    CollectableTile f => PlacedFruit(f.type),
                    _ => default,
                };
            }
        }
    }

    /// <summary>
    /// Removing a type that is not owed does nothing, so a level may place more fruit than its
    /// goals ask for. The fruit type goes in the piece's Color, where CollectFruit reads it back as
    /// an index.
    /// </summary>
    private Piece PlacedFruit(CollectableType type)
    {
        owed.Remove(type);
        return new Piece(Kind.Fruit, (byte)type, Extra.None);
    }

    private static Piece Candy(int color) => new(Kind.Candy, (byte)color, Extra.None);

    /// <summary>
    /// Checks the bounds first, so callers may pass coordinates off the board. Striped and wrapped
    /// candies count as candies here, bombs do not.
    /// </summary>
    private bool IsCandy(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && grid[x + y * w].Kind == Kind.Candy;

    /// <summary>
    /// Draws a piece that does not finish a line of three with the two cells to its left or the two
    /// above. Cells to the right and below are not checked, so a refill can still start a cascade.
    /// Callers must fill left to right and top down for the check to hold.
    /// </summary>
    private Piece NewPiece(int x, int y, bool runtime)
    {
        var colors = level.availableColors.Select(c => (int)c).ToList();
        if (IsCandy(x - 1, y) && IsCandy(x - 2, y) && grid[x - 1 + y * w].Color == grid[x - 2 + y * w].Color)
        {
            colors.Remove(grid[x - 1 + y * w].Color);
        }

        if (IsCandy(x, y - 1) && IsCandy(x, y - 2) && grid[x + (y - 1) * w].Color == grid[x + (y - 2) * w].Color)
        {
            colors.Remove(grid[x + (y - 1) * w].Color);
        }

        // Fruit comes only with refills during play, not in the first layout or a reshuffle.
        // Taking it off the owed list keeps refills from bringing more than the goals need.
        if (runtime && owed.Count > 0 && level.collectableChance >= rng.Next(100))
        {
            var k = rng.Next(owed.Count);
            var type = owed[k];
            owed.RemoveAt(k);
            return new Piece(Kind.Fruit, (byte)type, Extra.None);
        }

        // With few colours both checks can empty the list; the first available colour is then used
        // even if it makes a line. The level must offer at least one colour.
        return Candy(colors.Count == 0 ? (int)level.availableColors[0] : colors[rng.Next(colors.Count)]);
    }

    /// <summary>
    /// The pattern's "or" binds tighter than the "&amp;&amp;", so the overlay test applies to all
    /// three kinds. Ice and frost hold a piece against swapping; Empty cells, and so holes, fail
    /// the first test.
    /// </summary>
    private bool Movable(int i) =>
        grid[i].Kind is Kind.Candy or Kind.Bomb or Kind.Fruit && element[i] is not (ElementType.Ice or ElementType.Frozen);

    private bool IsSpecial(Piece p) => p.Kind == Kind.Bomb || (p.Kind == Kind.Candy && p.Extra != Extra.None);

    /// <summary>
    /// Bomb with bomb or any candy, or two special candies. The second line leaves out bomb with
    /// bomb because the first already accepts it. Fruit combines with nothing.
    /// </summary>
    private bool IsCombo(int a, int b) =>
        (grid[a].Kind == Kind.Bomb && grid[b].Kind is Kind.Candy or Kind.Bomb)
        || (grid[b].Kind == Kind.Bomb && grid[a].Kind == Kind.Candy)
        || (grid[a].Kind == Kind.Candy && grid[b].Kind == Kind.Candy && grid[a].Extra != Extra.None && grid[b].Extra != Extra.None);

    private List<(int A, int B)> LegalMoves()
    {
        var list = new List<(int, int)>();
        for (var i = 0; i < grid.Length; i++)
        {
            var x = i % w;
            // Looking only right and down tests each neighbouring pair once, with the smaller
            // index first. The column check keeps the end of one row from pairing with the start
            // of the next.
            foreach (var j in new[] { x < w - 1 ? i + 1 : -1, i + w < grid.Length ? i + w : -1 })
            {
                if (j < 0 || !Movable(i) || !Movable(j))
                {
                    continue;
                }

                if (IsCombo(i, j))
                {
                    list.Add((i, j));
                    continue;
                }

                (grid[i], grid[j]) = (grid[j], grid[i]);
                // The swap is made on the real grid and undone below, so nothing between may leave
                // the loop early. Both ends are tested because either piece may complete the line.
                if (SwapLine(i) || SwapLine(j))
                {
                    list.Add((i, j));
                }

                (grid[i], grid[j]) = (grid[j], grid[i]);
            }
        }

        return list;
    }

    /// <summary>The swap test: a straight line through the cell, not helped by candies held in frozen cells.</summary>
    private bool SwapLine(int i)
    {
        if (grid[i].Kind != Kind.Candy)
        {
            return false;
        }

        // Counts matching candies outward from the cell without the cell itself, so two along one
        // axis make a line of three: one on the left and one on the right give 1 + 1 = 2.
        int Run(int dx, int dy)
        {
            var n = 0;
            for (int x = (i % w) + dx, y = (i / w) + dy; IsCandy(x, y); x += dx, y += dy)
            {
                var j = x + y * w;
                // Frozen candies end the count here but not in Runs: they cannot make a swap
                // legal, yet once it is made they are part of the line that Resolve destroys.
                if (element[j] == ElementType.Frozen || grid[j].Color != grid[i].Color)
                {
                    break;
                }

                n++;
            }

            return n;
        }

        return Run(-1, 0) + Run(1, 0) >= 2 || Run(0, -1) + Run(0, 1) >= 2;
    }

    /// <summary>The player's move: <paramref name="a"/> is pressed and dragged onto <paramref name="b"/>.</summary>
    private void FirstStep(int a, int b)
    {
        // LegalMoves lists pairs in index order, so the drag direction is drawn here. It decides
        // the centre of a combo and which cell is preferred for a new special candy.
        if (rng.Chance(50))
        {
            (a, b) = (b, a);
        }

        if (IsCombo(a, b))
        {
            (grid[a], grid[b]) = (grid[b], grid[a]);
            Combo(b, a);
            return;
        }

        (grid[a], grid[b]) = (grid[b], grid[a]);
        // Cells of a vertical pair lie w apart: with w = 9, 30 and 39 are vertical, 30 and 31
        // horizontal. This sets the direction of the candy a line of four leaves.
        Resolve(true, b, a, Math.Abs(a - b) == w ? Extra.Vertical : Extra.Horizontal);
    }

    /// <summary>
    /// Expects the two pieces already swapped, with the dragged one at the centre. Destroys cells
    /// through Single, so special candies caught in the area do not go off; the exception is a bomb
    /// with a special candy, which uses Explode.
    /// </summary>
    private void Combo(int centre, int other)
    {
        var p = grid[centre];
        var q = grid[other];
        if (p.Kind == Kind.Bomb && q.Kind == Kind.Bomb)
        {
            ForEachCell(i => grid[i].Kind is Kind.Candy or Kind.Bomb, Single);
            return;
        }

        if (p.Kind == Kind.Bomb || q.Kind == Kind.Bomb)
        {
            // The partner is kept as a copy, since its own cell is destroyed in the sweep below
            // and its colour and Extra are still needed.
            var (bomb, candy) = p.Kind == Kind.Bomb ? (centre, q) : (other, p);
            Single(bomb);
            var made = new List<int>();
            ForEachCell(i => grid[i].Kind == Kind.Candy && grid[i].Color == candy.Color, i =>
            {
                Single(i);
                if (candy.Extra != Extra.None)
                {
                    var extra = candy.Extra == Extra.Wrapped ? Extra.Wrapped : (rng.Chance(50) ? Extra.Horizontal : Extra.Vertical);
                    grid[i] = new Piece(Kind.Candy, candy.Color, extra);
                    made.Add(i);
                }
            });
            // The new candies go off only after all are placed. One already caught in an earlier
            // blast is Empty by then, and Explode does nothing for it.
            foreach (var i in made)
            {
                Explode(i, false);
            }

            return;
        }

        var (cx, cy) = (centre % w, centre / w);
        var area = new List<int>();
        // The bounds test is on the row, not on each cell, so a row off the board adds nothing.
        // Col does the same for columns.
        void Row(int y) => area.AddRange(Enumerable.Range(0, w).Where(_ => y >= 0 && y < h).Select(x => x + y * w));
        void Col(int x) => area.AddRange(Enumerable.Range(0, h).Where(_ => x >= 0 && x < w).Select(y => x + y * w));
        // Two wrapped clear a 5 by 5 square, one wrapped and one striped three rows and three
        // columns, two alike stripes three parallel lines, and two unlike stripes a cross.
        var wrappedCount = (p.Extra == Extra.Wrapped ? 1 : 0) + (q.Extra == Extra.Wrapped ? 1 : 0);
        if (wrappedCount == 2)
        {
            for (var y = cy - 2; y <= cy + 2; y++)
            {
                for (var x = cx - 2; x <= cx + 2; x++)
                {
                    if (x >= 0 && y >= 0 && x < w && y < h)
                    {
                        area.Add(x + y * w);
                    }
                }
            }
        }
        else if (wrappedCount == 1)
        {
            Row(cy - 1);
            Row(cy);
            Row(cy + 1);
            Col(cx - 1);
            Col(cx);
            Col(cx + 1);
        }
        else if (p.Extra == q.Extra)
        {
            for (var d = -1; d <= 1; d++)
            {
                if (p.Extra == Extra.Horizontal)
                {
                    Row(cy + d);
                }
                else
                {
                    Col(cx + d);
                }
            }
        }
        else
        {
            Row(cy);
            Col(cx);
        }

        // Rows and columns overlap: three of each inside a 9 by 9 board give 54 entries for 45
        // cells. A cell hit twice would lose two syrup layers, or a frozen piece that should
        // survive the first hit.
        foreach (var i in area.Distinct())
        {
            Single(i);
        }
    }

    /// <summary>
    /// The condition is asked just before each action, so it sees what earlier actions changed.
    /// </summary>
    private void ForEachCell(Func<int, bool> when, Action<int> act)
    {
        for (var i = 0; i < grid.Length; i++)
        {
            if (when(i))
            {
                act(i);
            }
        }
    }

    /// <summary>One resolution step: finds the lines, destroys them and leaves at most one special candy.</summary>
    private bool Resolve(bool player, int moved, int other, Extra swapDirection)
    {
        // All lines are found before anything is destroyed, so crossing lines are both seen whole.
        var runs = new List<(List<int> Cells, bool Across)>();
        for (var y = 0; y < h; y++)
        {
            Runs(0, y, 1, 0, w, runs, true);
        }

        for (var x = 0; x < w; x++)
        {
            Runs(x, 0, 0, 1, h, runs, false);
        }

        if (runs.Count == 0)
        {
            return false;
        }

        // Lines that share a candy make one shape: a T or an L.
        var groups = new List<(HashSet<int> Cells, bool Across, bool Down, int Longest)>();
        foreach (var (cells, across) in runs)
        {
            // An across run 10, 11, 12 and a down run 12, 21, 30 share cell 12 and become one
            // group of five cells with both directions set and a longest run of 3.
            var joined = groups.FindIndex(g => cells.Any(g.Cells.Contains));
            if (joined < 0)
            {
                groups.Add((cells.ToHashSet(), across, !across, cells.Count));
            }
            else
            {
                var g = groups[joined];
                g.Cells.UnionWith(cells);
                groups[joined] = (g.Cells, g.Across || across, g.Down || !across, Math.Max(g.Longest, cells.Count));
            }
        }

        // Declared outside the loop on purpose of use: once a special candy is in a group, that
        // group and the later ones of this step spare their neighbours and leave no new special
        // candy.
        var specialHit = false;
        var mayCreate = true;
        foreach (var (cells, across, down, longest) in groups)
        {
            var order = cells.OrderBy(c => c).ToList();
            // For a player's move the dragged piece's cell comes first, then the other swapped
            // cell, and -1 if the shape holds neither; in a cascade any cell of the shape may be
            // drawn.
            var at = player ? (cells.Contains(moved) ? moved : cells.Contains(other) ? other : -1) : order[rng.Next(order.Count)];
            // Has to be read before the explosions below empty the cell.
            var color = at >= 0 ? grid[at].Color : (byte)0;
            specialHit |= order.Any(c => grid[c].Extra != Extra.None);
            foreach (var c in order)
            {
                Explode(c, specialHit);
            }

            if (!mayCreate || specialHit || order.Count < 4)
            {
                continue;
            }

            // Spent even when the shape has no cell to place a candy on, so a later group in the
            // same step gets none either.
            mayCreate = false;
            if (at < 0)
            {
                continue;
            }

            // Placed after the explosions so that it survives them. Five cells in a T or L give a
            // wrapped candy, five in a straight line a bomb, and four a striped candy.
            grid[at] = across && down && order.Count >= 5 ? new Piece(Kind.Candy, color, Extra.Wrapped)
                : longest >= 5 ? new Piece(Kind.Bomb, 0, Extra.None)
                : new Piece(Kind.Candy, color, swapDirection);
        }

        return true;
    }

    /// <summary>
    /// Walks one row or column from (x0, y0) in steps of (dx, dy), with s the start of a run and e
    /// the cell after its end. Colours 1 1 1 2 give s = 0 and e = 3, a run of three; the search
    /// goes on from e.
    /// </summary>
    private void Runs(int x0, int y0, int dx, int dy, int length, List<(List<int>, bool)> runs, bool across)
    {
        var s = 0;
        while (s < length)
        {
            var i = x0 + (dx * s) + ((y0 + (dy * s)) * w);
            if (grid[i].Kind != Kind.Candy)
            {
                s++;
                continue;
            }

            var e = s + 1;
            while (e < length && grid[x0 + (dx * e) + ((y0 + (dy * e)) * w)] is { Kind: Kind.Candy } p && p.Color == grid[i].Color)
            {
                e++;
            }

            if (e - s >= 3)
            {
                runs.Add((Enumerable.Range(s, e - s).Select(k => x0 + (dx * k) + ((y0 + (dy * k)) * w)).ToList(), across));
            }

            s = e;
        }
    }

    /// <summary>A chain explosion from one cell: special candies take their areas along, each cell once.</summary>
    private void Explode(int root, bool specialHit)
    {
        var chain = new List<int>();
        var seen = new HashSet<int>();
        // The whole chain is gathered from the intact grid before anything is destroyed; otherwise
        // a special candy could vanish before its area was read.
        Collect(root, chain, seen);
        foreach (var i in chain)
        {
            var p = grid[i];
            // A block later in the chain may already have been crushed as the neighbour of an
            // earlier cell.
            if (p.Kind == Kind.Empty)
            {
                continue;
            }

            Count(p);
            Strip(i);
            var held = false;
            if (!specialHit)
            {
                foreach (var n in Neighbours(i))
                {
                    Thaw(n);
                }
            }

            // Frost on the cell itself takes the hit: the piece is counted and scored but stays.
            // Frost already taken off as an earlier cell's neighbour no longer protects it.
            held = Thaw(i);
            if (!specialHit)
            {
                foreach (var n in Neighbours(i))
                {
                    Crush(n, true);
                }
            }

            Crush(i, true);
            if (!held && grid[i].Kind != Kind.Unbreakable)
            {
                grid[i] = default;
            }

            CheckChocolate();
        }
    }

    /// <summary>
    /// Goes depth first through the areas of special candies. The seen set ends the recursion when
    /// two of them lie in each other's area. Blocks and bombs join the chain but have no area, so
    /// they carry it no further.
    /// </summary>
    private void Collect(int i, List<int> chain, HashSet<int> seen)
    {
        if (grid[i].Kind == Kind.Empty || !seen.Add(i))
        {
            return;
        }

        chain.Add(i);
        var p = grid[i];
        var (x, y) = (i % w, i / w);
        IEnumerable<int> area = p.Extra switch
        {
            Extra.Horizontal => Enumerable.Range(0, w).Select(k => k + y * w),
            Extra.Vertical => Enumerable.Range(0, h).Select(k => x + k * w),
            Extra.Wrapped => Enumerable.Range(-1, 3).SelectMany(dy => Enumerable.Range(-1, 3).Select(dx => (x + dx, y + dy)))
                .Where(c => c.Item1 >= 0 && c.Item2 >= 0 && c.Item1 < w && c.Item2 < h).Select(c => c.Item1 + c.Item2 * w),
            _ => [],
        };
        foreach (var j in area)
        {
            if (grid[j].Kind is not (Kind.Empty or Kind.Unbreakable or Kind.Fruit))
            {
                Collect(j, chain, seen);
            }
        }
    }

    /// <summary>A single piece destroyed by a combo: no chain, no neighbours.</summary>
    private void Single(int i)
    {
        var p = grid[i];
        if (p.Kind is Kind.Empty or Kind.Fruit or Kind.Unbreakable)
        {
            return;
        }

        // Counted before the cell is cleared; a frozen piece counts as well, although it only
        // loses its frost and stays.
        Count(p);
        Strip(i);
        if (!Thaw(i))
        {
            grid[i] = default;
        }

        CheckChocolate();
    }

    private void Count(Piece p)
    {
        switch (p.Kind)
        {
            case Kind.Candy:
                candies[p.Color]++;
                score += p.Extra == Extra.None ? points.Candy : points.Special;
                break;
            case Kind.Bomb:
                score += points.Special;
                break;
            case Kind.Marshmallow or Kind.Chocolate:
                // Marshmallow gives index 0 and Chocolate 1, the indexes the block goals use.
                // Fruit is not counted here, but when CollectFruit takes it.
                blocks[p.Kind - Kind.Marshmallow]++;
                score += points.Block;
                break;
        }
    }

    private void Strip(int i)
    {
        var e = element[i];
        if (e is ElementType.Honey or ElementType.Syrup1 or ElementType.Syrup2 or ElementType.Ice)
        {
            elements[(int)e]++;
            score += points.Element;
            // Double syrup takes two hits and counts once under each layer's type. Frost is left
            // to Thaw, which also decides whether the piece survives.
            element[i] = e == ElementType.Syrup2 ? ElementType.Syrup1 : ElementType.None;
        }
    }

    /// <summary>
    /// True means frost was removed by this call, which callers acting on the piece's own cell take
    /// as a sign to keep the piece. An empty cell keeps its frost.
    /// </summary>
    private bool Thaw(int i)
    {
        if (grid[i].Kind == Kind.Empty || element[i] != ElementType.Frozen)
        {
            return false;
        }

        element[i] = ElementType.None;
        elements[(int)ElementType.Frozen]++;
        score += points.Frozen;
        return true;
    }

    private void Crush(int i, bool byExplosion)
    {
        var p = grid[i];
        if (p.Kind is not (Kind.Marshmallow or Kind.Chocolate))
        {
            return;
        }

        blocks[p.Kind - Kind.Marshmallow]++;
        score += points.Block;
        grid[i] = default;
        // The one place that sets the flag GrowChocolate looks at.
        chocolateHit |= byExplosion && p.Kind == Kind.Chocolate;
    }

    private void CheckChocolate() => chocolateGone |= grid.All(t => t.Kind != Kind.Chocolate);

    /// <summary>
    /// The edge tests work on x and y because the index alone would wrap: i - 1 in column 0 is the
    /// last cell of the row above.
    /// </summary>
    private IEnumerable<int> Neighbours(int i)
    {
        var (x, y) = (i % w, i / w);
        if (x > 0)
        {
            yield return i - 1;
        }

        if (x < w - 1)
        {
            yield return i + 1;
        }

        if (y < h - 1)
        {
            yield return i + w;
        }

        if (y > 0)
        {
            yield return i - w;
        }
    }

    private bool Fixed(int i) => grid[i].Kind is Kind.Marshmallow or Kind.Chocolate or Kind.Unbreakable;

    private void Gravity()
    {
        for (var x = 0; x < w; x++)
        {
            // Goes from the bottom up, so lower pieces have moved away before those above look for
            // a place.
            for (var y = h - 1; y >= 0; y--)
            {
                var i = x + y * w;
                if (grid[i].Kind == Kind.Empty || Fixed(i))
                {
                    continue;
                }

                var target = -1;
                // Keeps the lowest free cell found, passing over holes and stopping at a block or
                // a frozen cell. A candy in row 2 above a hole in row 3 and gaps in rows 4 and 5
                // lands in row 5. The scan starts at the piece's own cell, so a frozen piece does
                // not fall.
                for (var r = y; r < h; r++)
                {
                    var j = x + r * w;
                    if (grid[j].Kind == Kind.Empty && !hole[j])
                    {
                        target = r;
                    }
                    else if (Fixed(j) || element[j] == ElementType.Frozen)
                    {
                        break;
                    }
                }

                if (target >= 0)
                {
                    grid[x + target * w] = grid[i];
                    grid[i] = default;
                }
            }
        }

        // Fills every gap that is left, including those below a block where nothing could fall.
        // The order is the one NewPiece relies on.
        for (var x = 0; x < w; x++)
        {
            for (var r = 0; r < h; r++)
            {
                var i = x + r * w;
                if (!hole[i] && grid[i].Kind == Kind.Empty)
                {
                    grid[i] = NewPiece(x, r, true);
                }
            }
        }
    }

    private bool CollectFruit()
    {
        var any = false;
        for (var x = 0; x < w; x++)
        {
            for (var y = h - 1; y >= 0; y--)
            {
                var p = grid[x + y * w];
                // Looks for the lowest piece of the column. Holes and unbreakable blocks beneath
                // fruit do not keep it from being collected; any other piece does, and ends the
                // search.
                if (p.Kind is Kind.Empty or Kind.Unbreakable)
                {
                    continue;
                }

                if (p.Kind == Kind.Fruit)
                {
                    fruit[p.Color]++;
                    score += points.Fruit;
                    grid[x + y * w] = default;
                    any = true;
                }

                break;
            }
        }

        // Fruit brought to the bottom by this fall is not taken now, but in the next pass, which
        // Play runs because the result is true.
        if (any)
        {
            Gravity();
        }

        return any;
    }

    private void GrowChocolate()
    {
        if (chocolateHit)
        {
            return;
        }

        var all = Enumerable.Range(0, grid.Length).Where(i => grid[i].Kind == Kind.Chocolate).ToList();
        // Shuffled so that growth does not favour the top rows. The first chocolate with a candy,
        // bomb or fruit beside it takes that cell, and growth stops after one.
        rng.Shuffle(all);
        foreach (var c in all)
        {
            var (x, y) = (c % w, c / w);
            foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                {
                    continue;
                }

                var n = nx + ny * w;
                if (grid[n].Kind is Kind.Candy or Kind.Bomb or Kind.Fruit)
                {
                    grid[n] = new Piece(Kind.Chocolate, 0, Extra.None);
                    chocolateGone = false;
                    return;
                }
            }
        }
    }

    private void Reshuffle()
    {
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                if (grid[x + y * w].Kind == Kind.Candy)
                {
                    // Redraws candies in place, which also turns striped and wrapped ones plain.
                    // Bombs, fruit, blocks and overlays stay as they are.
                    grid[x + y * w] = NewPiece(x, y, false);
                }
            }
        }
    }

    /// <summary>Moves left at a win become special candies, which then all go off.</summary>
    private void Award()
    {
        if (level.limitType != LimitType.Moves || !level.awardSpecialCandies)
        {
            return;
        }

        for (; movesLeft > 0; movesLeft--)
        {
            // Drawn from plain candies only, so an award does not overwrite an earlier one; when
            // none are left, the remaining moves give nothing.
            var plain = Enumerable.Range(0, grid.Length).Where(i => grid[i] is { Kind: Kind.Candy, Extra: Extra.None }).ToList();
            if (plain.Count == 0)
            {
                break;
            }

            var at = plain[rng.Next(plain.Count)];
            var color = (byte)(int)level.availableColors[rng.Next(level.availableColors.Count)];
            var extra = level.awardedSpecialCandyType == AwardedSpecialCandyType.Wrapped ? Extra.Wrapped
                : rng.Chance(50) ? Extra.Horizontal : Extra.Vertical;
            grid[at] = new Piece(Kind.Candy, color, extra);
        }

        // Pieces fall only to higher indexes, so a special candy moved by Gravity still lies ahead
        // of the sweep. Resolve is not called, so lines formed meanwhile score nothing.
        for (var i = 0; i < grid.Length; i++)
        {
            if (IsSpecial(grid[i]))
            {
                Explode(i, false);
                Gravity();
                CollectFruit();
            }
        }
    }

    /// <summary>
    /// Color is the candy's colour or, for fruit, its type; for other kinds it is 0 and has no
    /// meaning.
    /// </summary>
    private readonly record struct Piece(Kind Kind, byte Color, Extra Extra);
}

/// <summary>The points of the game's configuration, by what is destroyed.</summary>
public sealed record Points(int Candy, int Special, int Block, int Fruit, int Element, int Frozen)
{
    public static Points From(GameConfiguration c)
    {
        // The first override of a type wins, and a type without one falls back to the default tile
        // score.
        int Tile(TileScoreType t) => c.scoreOverrides.OfType<TileScore>().FirstOrDefault(o => o.type == t)?.score ?? c.defaultTileScore;
        int Element(ElementType e) => c.scoreOverrides.OfType<ElementScore>().FirstOrDefault(o => o.type == e)?.score ?? c.defaultTileScore;
        // All six are integers, so the order must follow the record by hand; the compiler would
        // not notice a swap. The honey score also serves for syrup and ice, which Strip scores
        // through Element.
        return new Points(
            Tile(TileScoreType.NormalCandy),
            Tile(TileScoreType.SpecialCandy),
            Tile(TileScoreType.SpecialBlock),
            Tile(TileScoreType.Collectable),
            Element(ElementType.Honey),
            Element(ElementType.Frozen));
    }
}
