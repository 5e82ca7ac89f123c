/*
 * Starts the game directly in a level, as the program does when given a level number, and checks
 * the board that results. StartLevel builds the host, seeds the shuffle and runs until play has
 * begun. The tests then look at layout and input, at the level used when a number has no file, and
 * at whether the headless runner builds the same board for the same level and seed.
 */
using System.Numerics;
using System.Text.Json;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tools;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Flow;

public class StandInGameSceneTests
{
    /// <summary>
    /// The resources callback runs before the host is created, so changed level texts are in place
    /// when the game loads them.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, GameBoard Board) StartLevel(int level, int seed, Action<ResourceStore>? resources = null)
    {
        var store = ResourceStore.NextToProgram();
        resources?.Invoke(store);
        var (host, backend) = HeadlessRun.Create(store, seed: seed);
        ListShuffle.Seed(seed);
        LumoraGame.Install(host);
        LumoraGame.Start(host, new GameOptions { Level = level });
        Assert.True(host.RunUntil(() => host.FindFirst<GameScene>() is { gameStarted: true }));
        return (host, backend, host.FindFirst<GameBoard>()!);
    }

    private static Vector2 OnScreen(GameHost host, GameBoard board, SceneNode piece)
    {
        var t = piece.GetBehaviour<Tile>()!;
        var p = board.tilePositions[t.x + (t.y * board.level.width)];
        return host.MainCamera!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void Starting_with_a_level_opens_its_board_centred_and_a_drag_swaps_and_counts_the_move_down()
    {
        var (host, backend, board) = StartLevel(1, seed: 5);
        Assert.Equal(LumoraGame.GameScene, host.Scenes.ActiveScene);
        Assert.Same(PuzzleMatchManager.instance!.levelJsonData, board.level);
        Assert.Equal(1, PuzzleMatchManager.instance.lastSelectedLevel);
        var cells = board.level.width * board.level.height;
        var first = board.tilePositions[0];
        var last = board.tilePositions[cells - 1];
        // Opposite corners lie evenly around the centre, so their sum is twice the centre: 0
        // across, and 2 * BoardCenterY in height.
        Assert.Equal(0f, first.X + last.X, 4);
        Assert.Equal(2 * BoardSceneBuilder.BoardCenterY, first.Y + last.Y, 4);
        // A cell's background comes from either the dark or the light pool, so the active nodes of
        // both together must equal the number of cells.
        Assert.Equal(cells, board.tilePool.darkBgTilePool.Node.Children.Concat(board.tilePool.lightBgTilePool.Node.Children).Count(c => c.ActiveSelf));
        Assert.NotNull(SoundManager.instance);

        var swap = board.possibleSwaps[0];
        backend.Pointer.Press(OnScreen(host, board, swap.tileA!)).MoveTo(OnScreen(host, board, swap.tileB!)).Release();
        host.RunFrames(3);
        Assert.Equal(board.level.limit - 1, board.currentLimit);
        var limitText = host.FindAll<UiText>().Single(t => t.Node.Name == "Limit");
        Assert.Equal((board.level.limit - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), limitText.Text);
    }

    [Fact]
    public void A_level_without_its_own_file_plays_a_substitute_under_its_own_number()
    {
        // Level 51 is played from the text of Levels/21, which is filled here with that of level
        // 1. The id must still be 51, whatever number the borrowed text carries.
        var (_, _, board) = StartLevel(51, seed: 1, r => r.AddText("Levels/21", System.IO.File.ReadAllText(Path.Combine(r.RootDirectory!, "Levels", "1.json"))));
        Assert.Equal(51, board.level.id);
        Assert.Equal(51, PuzzleMatchManager.instance!.lastSelectedLevel);
    }

    [Fact]
    public void The_headless_runner_prints_the_board_the_window_builds()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--level", "2", "--seed", "9"], output, new StringWriter()));
        var printed = JsonDocument.Parse(output.ToString()).RootElement.GetProperty("pieces").EnumerateArray().Select(r => r.GetString()).ToArray();
        // The same level and seed as the runner's arguments. A different seed on either side would
        // deal different pieces.
        var (_, _, board) = StartLevel(2, seed: 9);
        Assert.Equal(BoardText.Pieces(board), printed);
    }
}
