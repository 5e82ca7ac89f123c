/*
 * Holds the ordered table of level designs, each a number, a name and a chain of calls on a
 * `Draft`. Building the table lays out no hand-written board: each chain is a lambda that runs
 * when `Recipe.Make` hands it a new `Draft` with a seeded `Rng`, so one entry can be drawn again
 * and again. Chains that need chance pass `d.Random` by `ref` to `Shapes`, because `Rng` is a
 * struct and a copy would leave the draft's own state unadvanced. Calls run left to right, so a
 * step that draws numbers shifts what later steps in the same chain receive.
 */
using static Lumora.Board.CandyColor;
using static Lumora.Board.CollectableType;
using static Lumora.Board.ElementType;
using static Lumora.Board.SpecialBlockType;
using static Lumora.LevelTool.Zones;

namespace Lumora.LevelTool;

/// <summary>
/// The level plan: 1 to 69 one by one, 70 to 374 by the rules of <see cref="Plan"/>, and the finale. Levels 1–5 teach the swap on plain score boards; from 6 on each new piece is
/// introduced alone on a forgiving board before it is mixed with others, and the tiers rock between harder
/// levels and breathers. Ice and frozen cells cannot be dragged, so they are never laid so
/// thick that a board often runs out of moves a player can make.
/// </summary>
public static class Recipes
{
    /// <summary>
    /// The number seeds the level as well as naming it: `Recipe.Make(seed, draw)` uses stream `Id +
    /// draw * DrawStride`, so level 59 takes stream 59 on draw 0 and 100059 on draw 1. Moving an
    /// entry keeps its random stream; renumbering it changes what `Shapes.Carved` or
    /// `Shapes.Notches` cuts. `Plan.All()` is called once, when this field is initialised, and its
    /// recipes are spliced in before 375. Coordinates count from 0 as column, row. In level 19,
    /// `Towers(9, 9, 5, 2, 6)` keeps a floor of 5 rows, so rows 0 to 3 are cut in columns 2 and 6.
    /// </summary>
    public static readonly IReadOnlyList<Recipe> All =
    [
        // The first steps: score only, few colours, plenty of moves.
        new(1, "First light", d => d.Shape(Shapes.Full(7, 7)).Colours(4).Moves(20).Score().Feel(Tier.Intro)),
        new(2, "Rounded", d => d.Shape(Shapes.Corners(8, 8, 1)).Colours(4).Moves(20).Score().Feel(Tier.Intro)),
        new(3, "Tall glass", d => d.Shape(Shapes.Full(6, 9)).Colours(5).Moves(22).Score().Feel(Tier.Intro)),
        new(4, "Ring", d => d.Shape(Shapes.Donut(8, 8, 2, 2)).Colours(5).Moves(22).Score().Feel(Tier.Intro)),
        new(5, "Sparks", d => d.Shape(Shapes.Diamond(9, 9)).Colours(5, Red, Blue).Moves(20).Score().Feel(Tier.Intro)
            .Put(Cells((2, 4)), "Rv").Put(Cells((4, 2)), "Bh")),

        // One new thing at a time.
        new(6, "Sweet tooth", d => d.Shape(Shapes.Corners(7, 8, 1)).Colours(5, Red).Moves().Collect(Red, 20).Feel(Tier.Easy)),
        new(7, "Honey pot", d => d.Shape(Shapes.Corners(8, 8, 2)).Colours(5).Moves().Cover(BottomRows(2), Honey).Clear(Honey).Feel(Tier.Easy)),
        new(8, "Quick hands", d => d.Shape(Shapes.Notches(8, 8, ref d.Random, 2, 1)).Colours(5, Orange).Seconds().Collect(Orange, 20).Feel(Tier.Easy)
            .NoAward()),
        new(9, "Thin ice", d => d.Shape(Shapes.Full(8, 8)).Colours(5).Moves().Cover(Centre(4, 4), Ice).Clear(Ice).Feel(Tier.Normal)),
        new(10, "Soft wall", d => d.Shape(Shapes.Full(8, 8)).Colours(5, Green).Moves().Put(Rows(4, 4), "M").Break(Marshmallow).Collect(Green, 15)
            .Feel(Tier.Easy)),
        new(11, "Syrup lane", d => d.Shape(Shapes.Plus(9, 9, 2, 2)).Colours(5).Moves().Cover(Centre(5, 5), Syrup1).Clear(Syrup1)
            .Feel(Tier.Easy)),
        new(12, "Cherry drop", d => d.Shape(Shapes.Full(8, 8)).Colours(4, Red).Moves().Put(Cells((3, 0)), "c").Fruit(Cherry, 4, 25).Collect(Red, 30)
            .Feel(Tier.Easy)),
        new(13, "Two tone", d => d.Shape(Shapes.Islands(9, 8, false)).Colours(4, Blue, Green).Moves().Collect(Blue, 30).Collect(Green, 30)
            .Feel(Tier.Breather).Wrapped()),
        new(14, "Cocoa", d => d.Shape(Shapes.Full(8, 8)).Colours(5).Moves().Put(BottomRows(1).And(EdgeColumns(2)), "C").AllChocolate().Feel(Tier.Easy)),
        new(15, "Stone garden", d => d.Shape(Shapes.Full(8, 8)).Colours(4).Moves().Put(Cells((2, 2), (2, 5)), "U").Cover(Ring(1), Honey).Clear(Honey)
            .Feel(Tier.Normal)),
        new(16, "Frostbite", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Cover(Rows(2, 6).And(EdgeColumns(3)), Frozen).Clear(Frozen).Feel(Tier.Normal)),
        new(17, "Countdown", d => d.Shape(Shapes.Corners(8, 9, 1)).Colours(5, Yellow).Seconds().Collect(Yellow, 25).Feel(Tier.Breather)),
        new(18, "Double syrup", d => d.Shape(Shapes.Diamond(9, 9)).Colours(5).Moves().Cover(Centre(5, 5), Syrup1).Cover(Centre(3, 3), Syrup2)
            .Clear(Syrup2).Feel(Tier.Easy)),
        new(19, "Melon run", d => d.Shape(Shapes.Towers(9, 9, 5, 2, 6)).Colours(4).Moves().Put(Cells((4, 0)), "m").Fruit(Watermelon, 2, 10)
            .Feel(Tier.Normal).Wrapped()),
        new(20, "Crossroads", d => d.Shape(Shapes.Plus(9, 9, 2, 3)).Colours(5).Moves().Put(Cells((0, 3), (4, 0)), "M").Cover(Rows(4, 4), Ice)
            .Clear(Ice).Break(Marshmallow).Feel(Tier.Hard)),

        // Mixing: from here the files also come back on the map past level 69.
        new(21, "Heart", d => d.Shape(Shapes.Heart()).Colours(5, Red).Moves().Cover(Rows(5, 7), Honey).Collect(Red, 30).Clear(Honey).Feel(Tier.Normal)),
        new(22, "Lanterns", d => d.Shape(Shapes.Corners(7, 9, 1)).Colours(5, Orange).Moves(18).Put(Cells((3, 4)), "*").Put(Cells((1, 2)), "Ov")
            .Score().Feel(Tier.Easy)),
        new(23, "Chequered ice", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Cover(Centre(5, 5).And(Checker(0)), Ice).Clear(Ice).Feel(Tier.Hard)),
        new(24, "Cocoa corners", d => d.Shape(Shapes.Corners(9, 9, 2)).Colours(5, Blue).Moves().Put(Cells((2, 0), (2, 8)), "C").AllChocolate()
            .Collect(Blue, 20).Feel(Tier.Normal).Wrapped()),
        new(25, "Frozen pillars", d => d.Shape(Shapes.Full(8, 9)).Colours(5, Green).Moves().Cover(MiddleColumns(2).And(Rows(2, 6)), Frozen)
            .Clear(Frozen).Collect(Green, 20).Feel(Tier.Hard)),
        new(26, "Cherry dash", d => d.Shape(Shapes.Corners(7, 9, 1)).Colours(4, Red).Seconds().Put(Cells((3, 1)), "c").Fruit(Cherry, 3, 15).Collect(Red, 30)
            .Feel(Tier.Easy)),
        new(27, "Marshmallow maze", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Put(Diagonals.And(Centre(1, 1).Not()), "M")
            .Break(Marshmallow).Feel(Tier.Normal)),
        new(28, "Syrup bowl", d => d.Shape(Shapes.Corners(9, 8, 3, top: false)).Colours(5).Moves().Cover(BottomRows(3), Syrup1).Cover(BottomRows(1), Syrup2)
            .Clear(Syrup1).Feel(Tier.Hard)),
        new(29, "Rest stop", d => d.Shape(Shapes.Donut(9, 9, 3, 3)).Colours(4).Moves(16).Score().Feel(Tier.Breather).Wrapped()),
        new(30, "Fortress", d => d.Sketch(
            """
            ? ? ? ? ? ? ? ? ?
            ? U ? ? ? ? ? U ?
            ? ? M M ? M M ? ?
            ? ? M ? ? ? M ? ?
            ? ? ? ? ? ? ? ? ?
            ? ? M ? ? ? M ? ?
            ? ? M M ? M M ? ?
            ? ? ? ? ? ? ? ? ?
            ? ? ? ? ? ? ? ? ?
            """,
            """
            . . . . . . . . .
            . . . . . . . . .
            . . . . . . . . .
            . . . . F . . . .
            . . . F F F . . .
            . . . . F . . . .
            . . . . . . . . .
            . . . . . . . . .
            . . . . . . . . .
            """).Colours(4).Moves().Clear(Frozen).Break(Marshmallow).Cover(Rows(0, 1).Or(Rows(7, 8)), Honey).Clear(Honey).Feel(Tier.Tough)),
        new(31, "Sunrise", d => d.Shape(Shapes.Arch(9, 8, 3, 3)).Colours(5).Moves().Cover(TopRows(3), Honey).Clear(Honey).Feel(Tier.Normal)),
        new(32, "Ice river", d => d.Shape(Shapes.Islands(9, 9, true)).Colours(5).Moves().Cover(Rows(3, 5).And(MiddleColumns(5)), Ice).Clear(Ice).Feel(Tier.Easy)),
        new(33, "Cocoa flood", d => d.Shape(Shapes.Full(8, 8)).Colours(5, Yellow).Moves().Put(Centre(2, 2).Or(Cells((0, 0))), "C").Break(Chocolate, 6)
            .Collect(Yellow, 30).Feel(Tier.Hard)),
        new(34, "Fruit basket", d => d.Shape(Shapes.Full(8, 9)).Colours(5).Moves().Put(Cells((1, 0)), "c").Fruit(Cherry, 3, 12).Fruit(Watermelon, 2, 12)
            .Feel(Tier.Normal).Wrapped()),
        new(35, "Honey rush", d => d.Shape(Shapes.Hourglass(9, 9, 2)).Colours(5).Seconds().Cover(Checker(1), Honey).Clear(Honey).Feel(Tier.Normal)),
        new(36, "Candy rain", d => d.Shape(Shapes.Hourglass(9, 9, 3)).Colours(5, Orange, Purple).Moves().Collect(Orange, 30).Collect(Purple, 30)
            .Feel(Tier.Hard)),
        new(37, "Stripes", d => d.Shape(Shapes.Full(9, 7)).Colours(5, Green, Yellow).Moves(15).Put(Cells((1, 1)), "Gv").Put(Cells((3, 5)), "Yh")
            .Score().Feel(Tier.Breather)),
        new(38, "Frozen cross", d => d.Shape(Shapes.Plus(9, 9, 2, 2)).Colours(4).Moves().Cover(Rows(4, 4).Or(MiddleColumns(1).And(Centre(3, 3))), Frozen)
            .Cover(Corners(4).Not().And(MiddleColumns(1).Or(Rows(4, 4)).Not()), Honey).Clear(Frozen).Clear(Honey).Feel(Tier.Hard).Wrapped()),
        new(39, "Three ways", d => d.Shape(Shapes.Full(8, 9)).Colours(5, Purple).Moves().Put(Cells((0, 4), (1, 4)), "M").Cover(BottomRows(2), Honey)
            .Break(Marshmallow).Clear(Honey).Collect(Purple, 20).Feel(Tier.Normal)),
        new(40, "Syrup halo", d => d.Shape(Shapes.Donut(9, 9, 3, 3)).Colours(5).Moves().Cover(Ring(1), Syrup2).Clear(Syrup2).Feel(Tier.Tough)),
        new(41, "Cocoa wall", d => d.Shape(Shapes.Full(8, 9)).Colours(5).Moves().Put(Cells((0, 8), (3, 8)), "C").Put(Rows(6, 6), "M")
            .AllChocolate().Break(Marshmallow).Feel(Tier.Hard)),
        new(42, "Easy peel", d => d.Shape(Shapes.Full(7, 7)).Colours(4).Moves().Cover(Rows(0, 6), Honey).Clear(Honey).Feel(Tier.Breather)),
        new(43, "Cherry towers", d => d.Shape(Shapes.Towers(8, 9, 4, 3)).Colours(4).Moves().Put(Cells((1, 0)), "c").Cover(BottomRows(2), Honey)
            .Fruit(Cherry, 3, 10).Clear(Honey).Feel(Tier.Normal)),
        new(44, "Frosted corners", d => d.Shape(Shapes.Corners(9, 9, 2)).Colours(5).Moves().Cover(Corners(3), Frozen).Clear(Frozen).Feel(Tier.Normal)),
        new(45, "Lightning", d => d.Shape(Shapes.Crown(8, 9, 2, 2)).Colours(5, Blue).Seconds().Put(Cells((1, 5)), "*").Collect(Blue, 30).Feel(Tier.Easy)),
        new(46, "Syrup spiral", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Cover(Ring(0), Syrup1).Cover(Ring(2), Syrup2).Clear(Syrup1)
            .Feel(Tier.Hard).Wrapped()),
        new(47, "Gate", d => d.Shape(Shapes.Arch(9, 9, 3, 4)).Colours(5, Red).Moves().Put(Rows(4, 4).And(MiddleColumns(3)), "M").Break(Marshmallow)
            .Collect(Red, 25).Feel(Tier.Normal)),
        new(48, "Gift box", d => d.Shape(Shapes.Corners(8, 8, 2)).Colours(4, Purple).Moves(16).Put(Cells((2, 3)), "Pw").Score().Feel(Tier.Breather)),
        new(49, "Ice palace", d => d.Shape(Shapes.Crown(9, 9, 3, 2)).Colours(4, Blue).Moves().Cover(Rows(3, 5).And(Checker(1)), Ice)
            .Cover(Rows(7, 8).And(Checker(0)), Ice).Clear(Ice).Collect(Blue, 40).Feel(Tier.Tough)),
        new(50, "Golden honey", d => d.Shape(Shapes.Diamond(9, 9)).Colours(5).Moves().Cover(Centre(5, 9).Or(Centre(9, 3)), Honey).Clear(Honey)
            .Feel(Tier.Hard)),
        new(51, "Chocolate factory", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Put(Cells((1, 1), (3, 4)), "U").Put(Rows(7, 8).And(EdgeColumns(2)), "C")
            .AllChocolate().Feel(Tier.Tough).Wrapped()),
        new(52, "Melon field", d => d.Shape(Shapes.Carved(9, 8, ref d.Random, 4)).Colours(4).Moves().Put(Cells((4, 0)), "m").Cover(BottomRows(2), Honey)
            .Fruit(Watermelon, 3, 12).Clear(Honey).Feel(Tier.Normal)),
        new(53, "Fast freeze", d => d.Shape(Shapes.Full(8, 8)).Colours(5).Seconds().Cover(Rows(3, 4), Ice).Clear(Ice).Feel(Tier.Breather)),
        new(54, "Six colours", d => d.Shape(Shapes.Full(9, 9)).Colours(6).Moves().Collect(Red, 20).Collect(Yellow, 20).Feel(Tier.Hard)),
        new(55, "Frozen bridges", d => d.Shape(Shapes.Islands(9, 9, false)).Colours(5).Moves().Cover(TopRows(2).Or(BottomRows(2)).And(Checker(0)), Frozen)
            .Clear(Frozen).Feel(Tier.Normal)),
        new(56, "Syrup and sugar", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Put(Ring(2).And(Diagonals.Not()), "M").Cover(Centre(3, 3).Or(Corners(3)), Syrup2)
            .Clear(Syrup2).Break(Marshmallow).Feel(Tier.Hard)),
        new(57, "Light show", d => d.Shape(Shapes.Plus(9, 9, 1, 1)).Colours(5, Yellow, Blue).Seconds().Put(Cells((2, 2)), "Yw").Put(Cells((4, 6)), "*")
            .Collect(Yellow, 25).Feel(Tier.Breather).NoAward()),
        new(58, "Cocoa heart", d => d.Shape(Shapes.Heart()).Colours(4, Red).Moves().Put(Cells((4, 6)), "C").Put(Cells((1, 1)), "C").AllChocolate()
            .Collect(Red, 30).Feel(Tier.Hard)),
        new(59, "Cherry lattice", d => d.Shape(Shapes.Carved(9, 9, ref d.Random, 6)).Colours(4).Moves().Sprinkle(Rows(2, 5), Ice, 5).Fruit(Cherry, 2, 15)
            .Feel(Tier.Normal).Wrapped()),
        new(60, "Walls", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Put(Rows(2, 2).Or(Rows(6, 6)).And(EdgeColumns(3)), "M").Break(Marshmallow)
            .Feel(Tier.Normal)),
        new(61, "Tidy up", d => d.Shape(Shapes.Donut(8, 9, 2, 3)).Colours(4).Moves(18).Score().Feel(Tier.Breather)),
        new(62, "Ice and frost", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Cover(Checker(0).And(Rows(0, 1).Or(Rows(7, 8))), Ice)
            .Cover(Centre(3, 3).And(Checker(1)), Frozen).Clear(Ice).Clear(Frozen).Feel(Tier.Tough)),
        new(63, "Hourglass honey", d => d.Shape(Shapes.Hourglass(9, 9, 3)).Colours(5, Green).Moves().Cover(TopRows(4), Honey).Clear(Honey)
            .Collect(Green, 25).Feel(Tier.Normal)),
        new(64, "Cocoa clock", d => d.Shape(Shapes.Corners(8, 8, 1)).Colours(5).Seconds().Put(Cells((1, 7), (3, 0), (0, 3), (2, 4)), "C").AllChocolate().Feel(Tier.Hard)),
        new(65, "Melons in syrup", d => d.Shape(Shapes.Full(8, 9)).Colours(5).Moves().Cover(BottomRows(3).And(Checker(0)), Syrup1).Fruit(Watermelon, 3, 12)
            .Clear(Syrup1).Feel(Tier.Hard).Wrapped()),
        new(66, "Easy glide", d => d.Shape(Shapes.Corners(9, 8, 2)).Colours(4, Green).Seconds().Collect(Green, 30).Feel(Tier.Breather).NoAward()),
        new(67, "Keep", d => d.Shape(Shapes.Full(9, 9)).Colours(5).Moves().Put(Cells((0, 0), (0, 8)), "U").Put(Ring(3), "M")
            .Cover(Centre(3, 3).And(Checker(0)), Frozen).Break(Marshmallow).Clear(Frozen).Feel(Tier.Tough)),
        new(68, "Sweet cross", d => d.Shape(Shapes.Plus(9, 9, 2, 2)).Colours(5, Blue, Orange, Green).Moves().Collect(Blue, 25).Collect(Orange, 25)
            .Collect(Green, 25).Feel(Tier.Hard)),
        new(69, "Finale", d => d.Sketch(
            """
            ? ? ? # # # ? ? ?
            ? ? ? ? # ? ? ? ?
            ? ? ? ? ? ? ? ? ?
            M ? ? ? * ? ? ? M
            M M ? ? ? ? ? M M
            ? ? ? ? ? ? ? ? ?
            ? ? U ? ? ? U ? ?
            ? ? ? ? ? ? ? ? ?
            ? ? ? ? ? ? ? ? ?
            """,
            """
            2 2 2 . . . 2 2 2
            I . . . . . . . I
            I . . 1 1 1 . . I
            . . . 1 . 1 . . .
            . . . 1 1 1 . . .
            . . . . . . . . .
            . F . . . . . F .
            F F . . . . . F F
            F . . . . . . . F
            """).Colours(5).Moves().Clear(Syrup2).Clear(Ice).Clear(Frozen).Break(Marshmallow).Feel(Tier.Tough)),

        // From here the map's stretches are laid out by rule (Plan); the last level is drawn by hand.
        .. Plan.All(),
        new(375, "Starfall", d => d.Sketch(
            """
            ? ? ? ? ? ? ? ? ?
            ? ? ? ? * ? ? ? ?
            # ? ? ? ? ? ? ? #
            ? ? M ? ? ? M ? ?
            ? ? ? ? ? ? ? ? ?
            ? ? M ? ? ? M ? ?
            # ? ? ? ? ? ? ? #
            ? ? ? ? * ? ? ? ?
            ? ? ? ? ? ? ? ? ?
            """,
            """
            F . . . . . . . F
            . . . 2 2 2 . . .
            . . 1 . . . 1 . .
            . 2 . 2 2 2 . 2 .
            . 2 . 2 . 2 . 2 .
            . 2 . 2 2 2 . 2 .
            . . 1 . . . 1 . .
            . . . 2 2 2 . . .
            F . . . . . . . F
            """).Colours(5).Moves().Clear(Syrup2).Clear(Frozen).Break(Marshmallow).Feel(Tier.Tough).Wrapped()),
    ];
}
