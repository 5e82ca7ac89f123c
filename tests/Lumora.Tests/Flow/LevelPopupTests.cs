/*
 * Checks what the popups around a level show and what they set going when they close or a button
 * is pressed. A test gets a headless host and a recording scene from NewLevel, opens a popup
 * through UiFixture.Open, with a callback where the popup needs data, and then reads its nodes and
 * texts. The scene's Calls list tells which game actions a popup asked for, and currentPopups is
 * the stack on which popups lie over each other. Closing, sounds and scene changes take time, so
 * their checks come after the host has been run for some frames or seconds.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Flow;

public class LevelPopupTests
{
    /// <summary>
    /// The scene gets its HUD and level assigned by hand, before the first frame runs, because
    /// several tests copy goals out of gameUi. No game is started, so a call in scene.Calls comes
    /// from the popup under test.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, RecordingGameScene Scene) NewLevel()
    {
        var (host, backend) = UiFixture.Create();
        var scene = UiFixture.Scene<RecordingGameScene>(host);
        scene.gameUi = GameUi.Build(scene.canvas);
        scene.level = new Level { id = 12 };
        host.RunFrames(1);
        return (host, backend, scene);
    }

    private static readonly Goal Candies = new CollectCandyGoal { candyType = CandyColor.Red, amount = 4 };
    private static readonly Goal Score = new ReachScoreGoal { score = 3000 };

    /// <summary>
    /// In the third row the score goal stands first in the array, yet its words are expected last.
    /// It also adds no element to the goal group: three goals give two elements, and the score goes
    /// to its own line.
    /// </summary>
    public static TheoryData<Goal[], int, bool, bool, string, string> GoalSets => new()
    {
        // goals, goal elements, score line shown, lone score shown, score text, the goals in words
        { [Candies], 1, false, false, "", "Collect 4 Red" },
        { [Score], 0, false, true, "3000", "Reach 3000 points" },
        { [Score, Candies, new DestroyAllChocolateGoal()], 2, true, false, "3000", "Collect 4 Red\nDestroy all chocolate\nReach 3000 points" },
    };

    [Theory]
    [MemberData(nameof(GoalSets))]
    public void The_goals_popup_shows_the_goals_in_pictures_and_words_then_closes_itself_after_2_4_s_and_starts_the_game(
        Goal[] goals, int elements, bool scoreLine, bool scoreOnly, string scoreText, string words)
    {
        var (host, _, scene) = NewLevel();
        var popup = UiFixture.Open<LevelGoalsPopup>(host, scene, UiTemplates.LevelGoalsPopup, p => p.SetGoals(goals.ToList()));
        Assert.Equal(elements, popup.goalGroup.GetBehavioursInChildren<GoalUiElement>().Count);
        Assert.Equal((scoreLine, scoreOnly), (popup.scoreGoalGroup.ActiveSelf, popup.scoreGoalOnlyItem.ActiveSelf));
        // The score has two possible places, and scoreOnly picks the one to read. Without a score
        // goal the amount text is read and must be empty.
        Assert.Equal(scoreText, scoreOnly ? popup.scoreGoalOnlyItemText.Text : popup.scoreGoalAmountText.Text);
        Assert.Equal(words, popup.goalsText.Text);

        var opened = host.Time;
        Assert.True(host.RunUntil(() => scene.Calls.Count > 0, 5));
        // Time advances in whole frames, so the popup can act a little after ShowTime but not
        // before it. Three frames of slack cover that rounding.
        Assert.InRange(host.Time - opened, LevelGoalsPopup.ShowTime, LevelGoalsPopup.ShowTime + (3 * HeadlessRun.FrameTime));
        Assert.Equal(["StartGame"], scene.Calls);
        Assert.Empty(scene.currentPopups);
    }

    [Fact]
    public void A_popup_closed_twice_leaves_the_popup_under_it_open()
    {
        var (host, _, scene) = NewLevel();
        var under = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
        var top = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);

        // The first call takes the top popup off the stack. The second must notice that this popup
        // is closing already, otherwise it would pop the one below.
        top.Close();
        top.Close();

        Assert.Equal([under.Node], scene.currentPopups);
        // A close destroys its node with a delay, so a wrongly closed popup would still exist at
        // this point. Sixty frames let such a destruction show.
        host.RunFrames(60);
        Assert.False(under.Node.IsDestroyed);
    }

    [Theory]
    // stars, which of the three stay bright
    [InlineData(0, new[] { false, false, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, true, true })]
    public void The_win_popup_dims_the_stars_above_the_count_with_their_sparkles(int stars, bool[] bright)
    {
        var (host, _, scene) = NewLevel();
        var win = UiFixture.Open<WinPopup>(host, scene, UiTemplates.WinPopup, p => p.SetStars(stars));
        var all = new[] { (win.star1, win.star1Particles, win.star1WhiteParticles), (win.star2, win.star2Particles, win.star2WhiteParticles), (win.star3, win.star3Particles, win.star3WhiteParticles) };
        // A star counts as bright when its sprite is not the disabled one. With stars = 2 the
        // sequence is true, true, false.
        Assert.Equal(bright, all.Select(s => s.Item1.Sprite != win.disabledStarSprite));
        Assert.Equal(bright, all.Select(s => s.Item2.ActiveSelf && s.Item3.ActiveSelf));
    }

    [Fact]
    public void The_end_popups_copy_the_hud_goals_with_their_ticks_or_say_the_score_was_the_goal()
    {
        var (host, _, scene) = NewLevel();
        // The HUD is the source of the copies, so its goals must be set and ticked before a popup
        // reads goalGroup. One blue candy in the state meets the blue goal of 1 and leaves the red
        // goal of 4 open.
        scene.gameUi.SetGoals([Candies, new CollectCandyGoal { candyType = CandyColor.Blue, amount = 1 }, Score], scaleImages: true);
        var state = new GameState();
        state.Reset();
        state.AddCandy(CandyColor.Blue);
        scene.gameUi.UpdateGoals(state);

        var lose = UiFixture.Open<LosePopup>(host, scene, UiTemplates.LosePopup, p =>
        {
            p.SetLevel(12);
            p.SetScore(2500);
            p.SetGoals(scene.gameUi.goalGroup);
        });
        var copies = lose.goalGroup.GetBehavioursInChildren<GoalUiElement>();
        // Two copies for three goals: the score goal has no element in the HUD group. The order is
        // that of the HUD, red unfinished and then blue complete, and the cross is the opposite of
        // the tick.
        Assert.Equal([false, true], copies.Select(c => c.isCompleted));
        Assert.Equal([true, false], copies.Select(c => c.crossImage.Node.ActiveSelf));
        Assert.Equal(host.Sprites.Load("Game/RedCandy"), copies[0].image.Sprite);
        Assert.False(lose.scoreOnlyReachedText.Node.ActiveSelf);
        Assert.Equal(("Level 12", "2500"), (lose.levelText.Text, lose.scoreText.Text));

        scene.gameUi.SetGoals([Score], scaleImages: true);
        // With the score as the lone goal the HUD group is empty, and the popup takes that as the
        // sign to show its score text instead of pictures.
        var win = UiFixture.Open<WinPopup>(host, scene, UiTemplates.WinPopup, p => p.SetGoals(scene.gameUi.goalGroup));
        Assert.Empty(win.goalGroup.GetBehavioursInChildren<GoalUiElement>());
        Assert.True(win.scoreOnlyReachedText.Node.ActiveSelf);
    }

    [Fact]
    public void Replay_restarts_the_level_while_a_life_is_left_and_otherwise_offers_lives_over_the_popup()
    {
        var (host, backend, scene) = NewLevel();
        host.Templates.Register(UiTemplates.BuyLivesPopup, () =>
        {
            var node = new SceneNode("BuyLivesPopup");
            node.AddBehaviour<Popup>();
            return node;
        });
        var win = UiFixture.Open<WinPopup>(host, scene, UiTemplates.WinPopup);
        host.RunFrames(1);
        UiFixture.Press(host, backend, UiFixture.Button(win.Node, "ReplayButton"));
        Assert.Equal(["RestartGame"], scene.Calls);
        Assert.Empty(scene.currentPopups);

        // Lives are taken away after the first replay, so the two halves differ in this one saved
        // number.
        host.Prefs.SetInt("num_lives", 0);
        var lose = UiFixture.Open<LosePopup>(host, scene, UiTemplates.LosePopup);
        host.RunFrames(1);
        UiFixture.Press(host, backend, UiFixture.Button(lose.Node, "ReplayButton"));
        // The count reaches 2 because the lose popup stays open beneath the offer. Calls still
        // holds the single restart from the first half.
        Assert.True(host.RunUntil(() => scene.currentPopups.Count == 2, 1));
        Assert.Equal("BuyLivesPopup", scene.currentPopups.Peek().Name);
        Assert.Equal(["RestartGame"], scene.Calls);
    }

    [Theory]
    [InlineData("NextButton")]
    [InlineData("CloseButton")]
    public void The_lose_popup_rains_until_it_is_gone_and_the_win_popup_moves_on_to_the_map(string button)
    {
        var (host, backend, scene) = NewLevel();
        var lose = UiFixture.Open<LosePopup>(host, scene, UiTemplates.LosePopup);
        host.RunFrames(1);
        var pool = SoundManagerPool();
        Assert.Contains(pool, p => p.ActiveSelf && Clip(p) == "Rain");
        lose.Close();
        // The node lives on for CloseTime after Close, and the extra 0.05 s makes sure the wait
        // ends past that moment. The rain has to stop with it, so the pool is searched again
        // afterwards.
        host.RunFor(Popup.CloseTime + 0.05);
        Assert.True(lose.Node.IsDestroyed);
        Assert.DoesNotContain(SoundManagerPool(), p => p.ActiveSelf && Clip(p) == "Rain");

        var win = UiFixture.Open<WinPopup>(host, scene, UiTemplates.WinPopup);
        host.RunFrames(1);
        UiFixture.Press(host, backend, UiFixture.Button(win.Node, button));
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene == LevelScene.SceneName, 2));
    }

    /// <summary>
    /// Needs a SoundManager instance to exist already. The children of the pool node are the
    /// players, with idle ones inactive, which is why callers test ActiveSelf as well as the clip.
    /// </summary>
    private static IReadOnlyList<SceneNode> SoundManagerPool() => SoundManager.instance!.soundPool.Node.Children;

    /// <summary>
    /// A player with no clip gives null, which compares unequal to any clip name. A child without a
    /// SoundFx would throw.
    /// </summary>
    private static string? Clip(SceneNode player) => player.GetBehaviour<SoundFx>()!.audioSource.Clip?.Name;
}
