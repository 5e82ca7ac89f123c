/*
 * Plays whole stretches of the game through simulated clicks and drags and compares the screens
 * with the saved preferences. Start builds a host over a save file in the test's own directory,
 * and calling it again in the same test acts as a restart of the program. From there a test
 * alternates Press or PressNode with a WaitFor method, which runs the host until the next screen
 * or popup is up, and PlayUntil makes the moves on the board. Scene references go stale when the
 * scene changes, so the map is fetched again after each return to it.
 */
using System.Numerics;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Flow;

/// <summary>
/// A player's road through the real screens, headless, with the save on disk: home, map, a level's start
/// popup, play, the end popups, back to the map, and a restart of the program.
/// </summary>
public sealed class PlayerJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has a directory and a
    /// save of its own, and Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("lumora-journey").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Fixed for the life of the instance, which is what lets a second Start find what the first
    /// one saved.
    /// </summary>
    private string SavePath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void A_first_win_from_the_map_walks_the_avatar_on_and_a_restart_keeps_stars_level_and_lives()
    {
        var (host, backend) = Start(seed: 4);
        Press(host, backend, "PlayButton");
        var map = WaitForMap(host);
        Assert.Equal(1, map.nextLevel);
        Assert.Equal(Sprite("level_current"), ButtonOf(map, 1).buttonImage.Sprite);
        Assert.Equal(Sprite("level_locked"), ButtonOf(map, 2).buttonImage.Sprite);

        PressNode(host, backend, ButtonOf(map, 1).buttonImage.Node);
        var start = WaitForTop<StartGamePopup>(host, map);
        Press(host, backend, "PlayButton", start.Node);
        var scene = WaitForLevel(host);
        // The goals popup stands between the opened level and play, and moves count from the
        // moment gameStarted is set.
        Assert.True(host.RunUntil(() => scene.gameStarted, 10));

        Assert.True(PlayUntil(host, backend, scene, () => Top(scene) is WinPopup), "level 1 was not won by playing its listed moves");
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.NextLevel));
        // Level 1 asks for 600 points and its score1 is 600 too, so a win brings at least one
        // star. How many more depends on the moves played, hence a range here and the exact number
        // kept for the comparison after the restart.
        Assert.InRange(host.Prefs.GetInt(PrefKeys.LevelStars(1)), 1, 3);
        var stars = host.Prefs.GetInt(PrefKeys.LevelStars(1));

        Press(host, backend, "NextButton", Top(scene)!.Node);
        map = WaitForMap(host);
        var avatar = map.scrollView.GetBehaviourInChildren<LevelAvatar>()!.Node;
        // Has to be read before the host runs on, while the avatar has not yet reached its new
        // place.
        var from = Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(avatar));
        // Vertical is tested first on purpose: ButtonOf scrolls the list, and the short circuit
        // keeps it from doing so until the list can be scrolled.
        Assert.True(host.RunUntil(() => map.scrollRect.Vertical && Near(avatar, ButtonOf(map, 2).Node), 5), "the avatar did not walk to level 2");
        Assert.NotEqual(from, Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(avatar)));

        // Out of the program and back: the save holds what the map shows.
        var (again, againBackend) = Start(seed: 9);
        Press(again, againBackend, "PlayButton");
        var reopened = WaitForMap(again);
        Assert.Equal(2, reopened.nextLevel);
        Assert.Equal(stars, again.Prefs.GetInt(PrefKeys.LevelStars(1)));
        Assert.Equal(Sprite("level_played"), ButtonOf(reopened, 1).buttonImage.Sprite);
        Assert.Equal(Sprite("level_current"), ButtonOf(reopened, 2).buttonImage.Sprite);
    }

    [Fact]
    public void A_lost_level_costs_a_life_keeps_the_avatar_and_the_countdown_survives_a_restart()
    {
        // Level 13 is made the next level in the save before the game starts, so its button can be
        // pressed. Its goal of 500 blue candies cannot be met in 6 moves, which makes the loss
        // certain.
        var (host, backend) = Start(seed: 3, saves: p => p.SetInt(PrefKeys.NextLevel, 13));
        Press(host, backend, "PlayButton");
        var map = WaitForMap(host);
        PressNode(host, backend, ButtonOf(map, 13).buttonImage.Node);
        Press(host, backend, "PlayButton", WaitForTop<StartGamePopup>(host, map).Node);
        var scene = WaitForLevel(host);
        Assert.True(host.RunUntil(() => scene.gameStarted, 10));

        // Any listed move, until the moves run out.
        Assert.True(PlayUntil(host, backend, scene, () => Top(scene) is NoMovesOrTimePopup), "level 13 did not run out of moves");
        Press(host, backend, "ExitButton", Top(scene)!.Node);
        Assert.True(host.RunUntil(() => Top(scene) is LosePopup, 5));
        // One life is gone, and the next level stays at 13 because nothing was won. The saved time
        // of the next life is what a later start computes its countdown from.
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.NumLives));
        Assert.Equal(13, host.Prefs.GetInt(PrefKeys.NextLevel));
        var due = host.Prefs.GetString(PrefKeys.NextLifeTime);
        Assert.NotEqual("", due);

        Press(host, backend, "CloseButton", Top(scene)!.Node);
        map = WaitForMap(host);
        Assert.True(host.RunUntil(() => map.currentButton != null, 3));
        Assert.Equal(13, map.currentButton!.numLevel);

        // Ten minutes later the program starts again: the same lives, the countdown ten minutes on.
        var (again, _) = Start(seed: 3, clock: backend.ManualClock.Now + TimeSpan.FromMinutes(10));
        again.RunFrames(2);
        var lives = PuzzleMatchManager.instance!.livesSystem;
        Assert.Equal(4, again.Prefs.GetInt(PrefKeys.NumLives));
        Assert.True(lives.runningCountdown);
        // A life takes 1800 s and 600 s have passed, so about 1200 s remain. The range of 1198 to
        // 1201 leaves room for the time the two hosts ran.
        Assert.InRange(lives.timeSpan.TotalSeconds, 1800 - 600 - 2, 1800 - 600 + 1);
    }

    [Fact]
    public void A_damaged_level_is_told_in_an_alert_and_the_player_stays_on_or_goes_back_to_the_map()
    {
        // The word null becomes the single entry of the goals array: still valid JSON, but a level
        // that cannot be played. Level 13 is unlocked through the save so that its button
        // responds.
        var (host, backend) = Start(seed: 5, saves: p => p.SetInt(PrefKeys.NextLevel, 13), damage: r => r.AddText("Levels/13", LevelText(13, 6, "null")));
        var errors = new List<string>();
        // The sink is static, so the old one is kept and put back at the end. Setting it after
        // Start leaves start-up lines out of the list.
        var oldSink = Log.SetSink((level, line) => errors.Add(line));
        Press(host, backend, "PlayButton");
        var map = WaitForMap(host);

        PressNode(host, backend, ButtonOf(map, 13).buttonImage.Node);
        var alert = WaitForTop<AlertPopup>(host, map);
        Assert.Equal(("Level 13", DamagedLevelAlert.Text), (alert.titleText.Text, alert.bodyText.Text));
        // The alert replaces the start popup rather than lying on top of it.
        Assert.Single(map.currentPopups);
        Press(host, backend, "OkButton", alert.Node);
        Assert.True(host.RunUntil(() => map.currentPopups.Count == 0, 3));
        // A closing popup leaves the stack at once but its node stays for CloseTime. Waiting that
        // long has it gone before the next button is pressed.
        host.RunFor(Popup.CloseTime);

        // The file goes bad while the level-start popup is up: the level is left as soon as it opens.
        PressNode(host, backend, ButtonOf(map, 12).buttonImage.Node);
        var start = WaitForTop<StartGamePopup>(host, map);
        // The text is swapped after the start popup has opened, so the fault first shows when the
        // level scene reads the configuration.
        host.Resources.AddText("game_configuration", "{ \"maxLives\": 5, \"timeToNextLife\": 1800, \"iapItems\": null }");
        Press(host, backend, "PlayButton", start.Node);
        var scene = WaitForLevel(host);
        alert = WaitForTop<AlertPopup>(host, scene);
        Assert.Equal("Level 12", alert.titleText.Text);
        Assert.False(scene.gameBoard.Node.ActiveInHierarchy);
        Press(host, backend, "OkButton", alert.Node);
        WaitForMap(host);

        Log.SetSink(oldSink);
        // The sink collects lines of every log level, so a count of 2 means one message per
        // damaged text and nothing else logged.
        Assert.Equal(2, errors.Count);
        Assert.Contains("'Levels/13'", errors[0]);
        Assert.Contains("goal 1: null", errors[0]);
        Assert.Contains("\"iapItems\" is null", errors[1]);
    }

    /// <summary>
    /// The order matters. Level texts go in before damage so that damage can overwrite them, and
    /// the clock and the saves are set before Install and Start, so the game reads them as if they
    /// had been there all along. Returns after two frames, on the home screen.
    /// </summary>
    private (GameHost Host, HeadlessBackend Backend) Start(int seed, Action<IPrefsStore>? saves = null, DateTime? clock = null, Action<ResourceStore>? damage = null)
    {
        var resources = ResourceStore.NextToProgram();
        // The road is the subject here, not the shipped levels' difficulty: one level any move wins, one no move can.
        resources.AddText("Levels/1", LevelText(1, limit: 20, goal: """{ "$type": "Brightleaf.Game.Common.ReachScoreGoal", "score": 600 }"""));
        resources.AddText("Levels/13", LevelText(13, limit: 6, goal: """{ "$type": "Brightleaf.Game.Common.CollectCandyGoal", "candyType": "Blue", "amount": 500 }"""));
        damage?.Invoke(resources);
        var (host, backend) = HeadlessRun.Create(resources, new FilePrefsStore(SavePath), seed);
        if (clock is { } now)
        {
            backend.ManualClock.Now = now;
        }

        // The shuffle seed and the ad transport are static and outlive a host, so each start sets
        // them anew. With the same seed a run repeats itself.
        ListShuffle.Seed(seed);
        AdManager.Transport = new RecordingNativeTransport();
        saves?.Invoke(host.Prefs);
        LumoraGame.Install(host);
        LumoraGame.Start(host, new GameOptions());
        host.RunFrames(2);
        return (host, backend);
    }

    /// <summary>
    /// The goal is pasted in as raw JSON, which is how a test can pass null. The 49 cells must
    /// match the 7 by 7 size. In the doubled-dollar string single braces are literal and double
    /// ones insert a value.
    /// </summary>
    private static string LevelText(int id, int limit, string goal)
    {
        var cells = string.Join(", ", Enumerable.Repeat("""{ "$type": "Brightleaf.Game.Common.CandyTile", "type": "RandomCandy" }""", 49));
        return $$"""
            { "id": {{id}}, "width": 7, "height": 7, "tiles": [ {{cells}} ], "limitType": "Moves", "limit": {{limit}},
              "goals": [ {{goal}} ], "availableColors": [ "Blue", "Green", "Orange", "Red", "Yellow" ],
              "score1": 600, "score2": 2000, "score3": 4000, "awardSpecialCandies": true,
              "availableBoosters": { "Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true } }
            """;
    }

    /// <summary>
    /// Makes random legal moves until done holds and returns whether it did. The generator has its
    /// own fixed seed, so the choice of swaps does not depend on the host's seed. False also comes
    /// back when the board fails to settle within 30 s.
    /// </summary>
    private static bool PlayUntil(GameHost host, HeadlessBackend backend, GameScene scene, Func<bool> done)
    {
        var pick = new Random(11);
        for (var move = 0; move < 200 && !done(); move++)
        {
            if (!host.RunUntil(() => done() || scene.gameBoard.IsAtRest, 30))
            {
                return false;
            }

            // A finished game takes no more moves, but its popup may still be on the way, so this
            // waits for it instead of dragging.
            if (done() || scene.gameFinished)
            {
                host.RunUntil(done, 10);
                break;
            }

            // Not every listed swap can be dragged: both ends need a tile that moves. If none is
            // left, the loop lets the board run for 6 s and looks again, which uses up one of the
            // 200 rounds.
            var playable = scene.gameBoard.possibleSwaps.Where(s => Movable(s.tileA) && Movable(s.tileB)).ToList();
            if (playable.Count == 0)
            {
                host.RunFor(6);
                continue;
            }

            var swap = playable[pick.Next(playable.Count)];
            var a = swap.tileA!.GetBehaviour<Tile>()!;
            var b = swap.tileB!.GetBehaviour<Tile>()!;
            backend.Pointer.Press(CellOnScreen(host, scene, a.x, a.y)).MoveTo(CellOnScreen(host, scene, b.x, b.y)).Release();
            // Gives the board time to take up the drag, so the next round does not find it still
            // at rest from before the move.
            host.RunFrames(3);
        }

        return host.RunUntil(done, 10);
    }

    /// <summary>
    /// False for a null node, a node without a Tile and a SpecialBlock, which is ruled out before
    /// isMoveElement is asked.
    /// </summary>
    private static bool Movable(SceneNode? node) => node?.GetBehaviour<Tile>() is { } t && t is not SpecialBlock && t.isMoveElement();

    private static Vector2 CellOnScreen(GameHost host, GameScene scene, int x, int y)
    {
        // Cells are stored row by row: on a board 7 wide, x = 2 and y = 3 give index 2 + 3 * 7 =
        // 23.
        var p = scene.gameBoard.tilePositions[x + (y * scene.gameBoard.level.width)];
        return host.MainCamera!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    private static LevelScene WaitForMap(GameHost host)
    {
        // Started alone is not enough, because the transition canvas can still cover the new
        // scene. The map counts as open once that root is gone.
        Assert.True(host.RunUntil(() => LevelScene.Inst is { Started: true } && host.Roots.All(r => r.Name != "TransitionCanvas"), 10), "the map did not open");
        return LevelScene.Inst!;
    }

    private static GameScene WaitForLevel(GameHost host)
    {
        Assert.True(host.RunUntil(() => host.FindFirst<GameScene>() is { Started: true } && host.Roots.All(r => r.Name != "TransitionCanvas"), 10), "the level did not open");
        return host.FindFirst<GameScene>()!;
    }

    private static T WaitForTop<T>(GameHost host, BaseScene scene)
        where T : Popup
    {
        Assert.True(host.RunUntil(() => Top(scene) is T, 5), $"no {typeof(T).Name} opened");
        return (T)Top(scene)!;
    }

    /// <summary>
    /// Null for an empty stack, where Peek would throw, and for a top node without a Popup.
    /// </summary>
    private static Popup? Top(BaseScene scene) => scene.currentPopups.Count > 0 ? scene.currentPopups.Peek().GetBehaviour<Popup>() : null;

    /// <summary>
    /// Besides finding the button this scrolls the map, so that a click at the button's position
    /// lands inside the view.
    /// </summary>
    private static LevelButton ButtonOf(LevelScene map, int level)
    {
        // The level's button in the middle of the view.
        var list = map.scrollRect;
        // Position.Y counts upwards from the middle of a page, while the scroll offset counts down
        // from the top. Level 13 sits on page 19, so its distance is 19.5 page heights minus the Y
        // of button 12.
        var fromTop = ((MapPageIndex(level) + 0.5f) * MapPage.Height) - MapPage.Buttons[(level - 1) % 20].Position.Y;
        // Levels near either end of the map cannot be centred, and the clamp keeps the list within
        // its scroll limits for them.
        list.ContentY = Math.Clamp(fromTop - (list.Size.Y / 2f), list.MinContentY, list.MaxContentY);
        return map.scrollView.GetBehavioursInChildren<LevelButton>().Single(b => b.numLevel == level);
    }

    /// <summary>
    /// Pages hold 20 levels and run from the top down, with the first levels at the bottom: levels
    /// 1 to 20 give 19, levels 21 to 40 give 18.
    /// </summary>
    private static int MapPageIndex(int level) => 19 - ((level - 1) / 20);

    /// <summary>
    /// Both origins are taken to canvas space first, since the two nodes need not share a parent.
    /// </summary>
    private static bool Near(SceneNode avatar, SceneNode button) =>
        Vector2.Distance(Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(avatar)), Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(button))) < 160f;

    private static Sprite Sprite(string name) => GameHost.RequireCurrent().Sprites.Load(name);

    /// <summary>
    /// Without a node to search under, the first root that contains the button is used. Pass one
    /// when the same name can occur twice, as PlayButton does on the home screen and in the start
    /// popup.
    /// </summary>
    private static void Press(GameHost host, HeadlessBackend backend, string button, SceneNode? under = null)
    {
        var root = under ?? host.Roots.First(r => r.FindDeep(button) != null);
        PressNode(host, backend, root.FindDeep(button) ?? throw new InvalidOperationException($"no {button}"));
    }

    private static void PressNode(GameHost host, HeadlessBackend backend, SceneNode node)
    {
        var p = Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(node));
        // Canvas coordinates start in the middle with Y up, screen coordinates in a corner with Y
        // down. A node at canvas (0, 100) is clicked 100 units above the screen's centre.
        backend.Pointer.Click(new Vector2(p.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - p.Y));
        host.RunFrames(2);
        // An AnimatedButton acts only after PressDelay, so returning earlier would let the caller
        // look before anything has happened.
        host.RunFor(AnimatedButton.PressDelay + 0.05);
    }
}
