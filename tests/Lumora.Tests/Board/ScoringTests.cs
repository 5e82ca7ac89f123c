/*
 * Checks which points a piece or an overlay earns and how points add up in the level state. Parse
 * turns short texts into score overrides, which go into a GameConfiguration in the order written.
 * That order matters only between overrides that fit the same piece or overlay, where the first
 * one wins.
 */
using Lumora.Board;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class ScoringTests
{
    private static ScoreOverride Parse(string entry)
    {
        var parts = entry.Split(' ');
        var score = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        // The name is tried as a piece class first and as an overlay kind second, so "Honey 7"
        // becomes an ElementScore. A name that is neither throws and fails the test.
        return Enum.TryParse<TileScoreType>(parts[0], out var tile)
            ? new TileScore { type = tile, score = score }
            : new ElementScore { type = Enum.Parse<ElementType>(parts[0]), score = score };
    }

    [Theory]
    // overrides in file order, piece code, points (the default is 60)
    [InlineData("", "R", 60)]
    [InlineData("", "*", 60)]
    [InlineData("SpecialCandy 120,SpecialCandy 200", "Gw", 120)]
    [InlineData("NormalCandy 10,SpecialCandy 120", "Rh", 120)]
    [InlineData("NormalCandy 10,SpecialCandy 120", "*", 120)]
    [InlineData("NormalCandy 10,SpecialCandy 120", "R", 10)]
    [InlineData("Honey 7,NormalCandy 10", "R", 10)]
    [InlineData("NormalCandy 10,SpecialBlock 30", "U", 30)]
    [InlineData("SpecialBlock 30,Collectable 90", "m", 90)]
    [InlineData("Collectable 90", "C", 60)]
    public void A_piece_earns_the_first_override_of_its_class_or_the_default(string overrides, string piece, int points)
    {
        var f = BoardFixture.Create(piece);
        var config = new GameConfiguration { defaultTileScore = 60 };
        // Cases without overrides skip Parse, which needs both a name and points.
        if (overrides.Length > 0)
        {
            config.scoreOverrides = overrides.Split(',').Select(Parse).ToList();
        }

        // Striped candies and colour bombs count as SpecialCandy and not as NormalCandy, so Rh
        // passes over the 10 and earns 120.
        Assert.Equal(points, config.GetTileScore(f.TileAt(0, 0)));
    }

    [Theory]
    // overrides in file order, overlay, points (the default is 60)
    [InlineData("", ElementType.Frozen, 60)]
    [InlineData("NormalCandy 10,Honey 7,Honey 9", ElementType.Honey, 7)]
    [InlineData("Syrup1 3,Syrup2 5", ElementType.Syrup2, 5)]
    [InlineData("Syrup1 3", ElementType.Ice, 60)]
    public void An_overlay_earns_the_first_override_of_its_kind_or_the_default(string overrides, ElementType element, int points)
    {
        var config = new GameConfiguration { defaultTileScore = 60 };
        if (overrides.Length > 0)
        {
            config.scoreOverrides = overrides.Split(',').Select(Parse).ToList();
        }

        // Piece overrides are passed over: Honey skips NormalCandy 10 and stops at 7, before the
        // 9. Each syrup level needs its own entry.
        Assert.Equal(points, config.GetElementScore(element));
    }

    [Fact]
    public void Overrides_read_as_their_type_and_points()
    {
        Assert.Equal("SpecialCandy: 120", Parse("SpecialCandy 120").ToString());
        Assert.Equal("Syrup2: 5", Parse("Syrup2 5").ToString());
    }

    [Fact]
    public void Points_add_up_in_the_level_state_and_may_be_zero()
    {
        var f = BoardFixture.Create("R G");
        f.Board.UpdateScore(40);
        f.Board.UpdateScore(0);
        f.Board.UpdateScore(25);
        Assert.Equal(65, f.Board.gameState.score);
    }
}
