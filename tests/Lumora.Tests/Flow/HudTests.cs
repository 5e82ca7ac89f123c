/*
 * Builds the in-game display on a headless host and checks what it shows for given scores, limits
 * and goals. NewHud supplies a fresh display with an empty sound log, and the tests then call its
 * setters directly without playing a level. Calls build on one another: the progress bar needs its
 * star scores and the goal list its goals before either can be updated. Because stars and goals
 * react once when reached, several tests repeat an update to show that the reaction stays single.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Flow;

public class HudTests
{
    /// <summary>
    /// The callback handed to Build does nothing, as no test here presses the button.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, GameUi Ui) NewHud()
    {
        var (host, backend) = UiFixture.Create();
        var scene = UiFixture.Scene<RecordingGameScene>(host);
        var ui = GameUi.Build(scene.canvas, () => { });
        host.RunFrames(1);
        // Sounds from building the scene are dropped, so the tests can count from zero.
        backend.RecordedAudio.Played.Clear();
        return (host, backend, ui);
    }

    /// <summary>
    /// The bar image's X is its left end, so this is how far the middle of the round cap lies from
    /// the start of the bar.
    /// </summary>
    private static float CapFromStart(ProgressBar bar) => bar.progressBarCap.Node.LocalPosition.X - bar.progressBarImage.Node.LocalPosition.X;

    /// <summary>
    /// A star counts as lit when it shows its lit sprite, so this reads what is on the screen and
    /// not some stored flag.
    /// </summary>
    private static bool[] Lit(ProgressBar bar) =>
        new[] { bar.star1Image, bar.star2Image, bar.star3Image }.Select(s => s.image.Sprite == s.onSprite).ToArray();

    /// <summary>
    /// Walks the score upward through one bar with stars at 100, 200 and 300, as each step relies
    /// on the stars lit before it.
    /// </summary>
    [Fact]
    public void The_bar_fills_in_whole_percent_of_the_third_star_and_lights_each_star_once()
    {
        var (_, backend, ui) = NewHud();
        var bar = ui.progressBar;
        ui.InitializeProgressBar(100, 200, 300);
        Assert.Equal([false, false, false], Lit(bar));
        Assert.Equal(0f, bar.progressBarImage.FillAmount);

        Assert.False(bar.progressBarCap.Node.ActiveSelf);
        // One point of 300 is below one percent, so the fill stays at 0, yet the cap may not move
        // closer to the start than half the bar's height or it would stick out on the left.
        ui.SetProgressBar(1);
        Assert.Equal(ProgressBar.BarHeight / 2f, CapFromStart(bar), 0.01f);

        // The round end sits on the fill's cut and, when full, ends where the bar does.
        ui.SetProgressBar(150);
        Assert.Equal(0.5f, bar.progressBarImage.FillAmount);
        Assert.True(bar.progressBarCap.Node.ActiveSelf);
        Assert.Equal(bar.progressBarImage.Size.X / 2f, CapFromStart(bar), 0.01f);
        // 299 of 300 is 99.67 %, cut down to 99 and not rounded up, so the bar looks full only
        // when the third star is really reached.
        ui.SetProgressBar(299);
        Assert.Equal(0.99f, bar.progressBarImage.FillAmount, 5);
        Assert.Equal([true, true, false], Lit(bar));
        // Both scores lie past the end: the fill stops at 1, and the second call must not light or
        // announce a star again.
        ui.SetProgressBar(450);
        ui.SetProgressBar(460);
        Assert.Equal(1f, bar.progressBarImage.FillAmount);
        // When full, the cap's middle stays half its width short of the end, so that its right
        // edge meets the bar's.
        Assert.Equal(ProgressBar.BarWidth, CapFromStart(bar) + (bar.progressBarCap.Size.X / 2f), 0.01f);
        Assert.Equal([true, true, true], Lit(bar));
        // One sound and one cheer per star over all the calls above, although the third star was
        // passed twice.
        Assert.Equal(3, backend.RecordedAudio.Played.Count(s => s == "StarProgressBar"));
        Assert.Equal(3, bar.girl!.GetBehaviour<Animator>()!.TriggerCount("Happy"));
        Assert.Equal(1, bar.star2Image.animator!.TriggerCount("Pop"));

        // Markers at 33 % and 66 % of the bar, the third at its right end.
        var left = bar.progressBarImage.Node.LocalPosition.X;
        const float width = ProgressBar.BarWidth;
        // The markers use the same whole percents as the fill: 100 of 300 gives 33 and 200 of 300
        // gives 66.
        Assert.Equal(
            [left + (width * 0.33f), left + (width * 0.66f), left + width],
            new[] { bar.star1Image, bar.star2Image, bar.star3Image }.Select(s => s.Node.LocalPosition.X));
    }

    /// <summary>
    /// With no third score to divide by, the bar is simply full, while each star still compares the
    /// score with its own threshold. For 100, 200 and 0, a score of 150 passes the first and third,
    /// so two are lit; for 100, 200 and -5, a score of 50 passes only the third.
    /// </summary>
    [Theory]
    // score1, score2, score3, score, stars lit
    [InlineData(0, 0, 0, 0, 3)]
    [InlineData(100, 200, 0, 150, 2)]
    [InlineData(100, 200, -5, 50, 1)]
    public void A_level_without_a_positive_third_star_score_shows_a_full_bar(int s1, int s2, int s3, int score, int lit)
    {
        var (_, _, ui) = NewHud();
        ui.InitializeProgressBar(s1, s2, s3);
        ui.SetProgressBar(score);
        Assert.Equal(1f, ui.progressBar.progressBarImage.FillAmount);
        Assert.Equal(lit, Lit(ui.progressBar).Count(x => x));
    }

    [Theory]
    [InlineData(LimitType.Moves, "Moves", GameUi.MovesFontSize)]
    [InlineData(LimitType.Time, "Time", GameUi.TimeFontSize)]
    public void The_limit_is_titled_by_its_kind(LimitType type, string title, float fontSize)
    {
        var (_, _, ui) = NewHud();
        ui.SetLimitType(type);
        ui.SetLimit(type == LimitType.Moves ? "25" : "01:30");
        ui.SetScore(1234);
        Assert.Equal((title, fontSize), (ui.limitTitleText.Text, ui.limitText.FontSize));
        Assert.Equal("1234", ui.scoreText.Text);
    }

    /// <summary>
    /// The same number is set before and after a text. If the display skipped a number because it
    /// equals the last number set, "00:14" would stay on the screen.
    /// </summary>
    [Fact]
    public void A_number_shown_again_after_other_text_replaces_that_text_and_the_last_of_several_changes_shows()
    {
        var (_, _, ui) = NewHud();
        ui.SetLimit(15);
        Assert.Equal("15", ui.limitText.Text);
        ui.SetLimit("00:14");
        ui.SetLimit(15);
        ui.SetScore(10);
        ui.SetScore(250);
        Assert.Equal(("15", "250"), (ui.limitText.Text, ui.scoreText.Text));
    }

    /// <summary>
    /// Returns new goals on each call, since the chocolate goal is changed by an update. Its place
    /// at index 3 is relied on below.
    /// </summary>
    private static List<Goal> MixedGoals() =>
    [
        new CollectCandyGoal { candyType = CandyColor.Blue, amount = 3 },
        new ReachScoreGoal { score = 5000 },
        new CollectElementGoal { elementType = ElementType.Ice, amount = 2 },
        new DestroyAllChocolateGoal(),
    ];

    /// <summary>
    /// One display goes through three updates: partial progress, two goals finished at once, and a
    /// further piece after that.
    /// </summary>
    [Fact]
    public void The_goal_list_counts_down_ticks_what_is_done_and_completes_the_chocolate_goal_when_it_sees_none()
    {
        var (host, backend, ui) = NewHud();
        var goals = MixedGoals();
        ui.SetGoals(goals, scaleImages: true);
        var elements = ui.goalGroup.GetBehavioursInChildren<GoalUiElement>();
        // The score goal has no entry in the list, as it is shown in an item of its own; the other
        // three keep their order.
        Assert.Equal(
            ["Game/BlueCandy", "Game/Ice", "Game/Chocolate"],
            elements.Select(e => GoalUiElement.IconPath(e.currentGoal!)));
        Assert.Equal(host.Sprites.Load("Game/BlueCandy"), elements[0].image.Sprite);
        Assert.Equal(["3", "2", "All"], elements.Select(e => e.amountText.Text));
        // Three entries are shrunk to fit; a list of two keeps its full size, as the next test
        // shows.
        Assert.All(elements, e => Assert.Equal(GameUi.ManyGoalsScale, e.Node.LocalScale.X));
        Assert.True(ui.scoreGoalItem.ActiveSelf);
        Assert.False(ui.scoreGoalOnlyItem.ActiveSelf);
        Assert.Equal("5000", ui.scoreGoalItemText.Text);
        Assert.All(elements, e => Assert.False(e.tickImage.Node.ActiveSelf || e.crossImage.Node.ActiveSelf));

        var state = new GameState();
        state.Reset();
        state.AddCandy(CandyColor.Blue);
        ui.UpdateGoals(state);
        // The display shows what is left, 3 - 1 = 2, and the number plays its animation once for
        // the change.
        Assert.Equal("2", elements[0].amountText.Text);
        Assert.Equal(1, elements[0].amountText.Node.GetBehaviour<Animator>()!.TriggerCount("GoalAchieved"));

        // Makes four blues against a goal of three, so the goal must also finish when its amount
        // is overshot.
        state.AddCandy(CandyColor.Blue);
        state.AddCandy(CandyColor.Blue);
        state.AddCandy(CandyColor.Blue);
        state.destroyedAllChocolates = true;
        ui.UpdateGoals(state);
        Assert.Equal([true, false, true], elements.Select(e => e.isCompleted));
        Assert.True(elements[0].tickImage.Node.ActiveSelf);
        Assert.False(elements[0].amountText.Node.ActiveSelf);
        Assert.Equal(1, elements[0].tickImage.Node.GetBehaviour<Animator>()!.TriggerCount("GoalAchieved"));
        // The display itself sets this flag on the goal when the state reports no chocolate left;
        // the goal would not see that by itself.
        Assert.True(((DestroyAllChocolateGoal)goals[3]).completed);
        // Two goals finish in the same update and each has its own sound.
        Assert.Equal(2, backend.RecordedAudio.Played.Count(s => s == "ReachedGoal"));

        // Done goals stay done and quiet.
        state.AddCandy(CandyColor.Blue);
        ui.UpdateGoals(state);
        Assert.Equal(2, backend.RecordedAudio.Played.Count(s => s == "ReachedGoal"));
    }

    /// <summary>
    /// A score goal beside others uses the small item, alone it uses the large one, and with no
    /// score goal both must be hidden again.
    /// </summary>
    [Fact]
    public void A_new_goal_list_replaces_the_old_one_and_a_lone_score_goal_is_shown_large()
    {
        var (_, _, ui) = NewHud();
        ui.SetGoals(MixedGoals(), scaleImages: true);
        ui.SetGoals([new ReachScoreGoal { score = 800 }], scaleImages: true);
        // Inactive entries are searched too, so the old ones must be gone and not merely hidden.
        Assert.Empty(ui.goalGroup.GetBehavioursInChildren<GoalUiElement>(includeInactive: true));
        Assert.False(ui.scoreGoalItem.ActiveSelf);
        Assert.True(ui.scoreGoalOnlyItem.ActiveSelf);
        Assert.Equal("800", ui.scoreGoalOnlyItemText.Text);

        ui.SetGoals([new CollectCandyGoal { candyType = CandyColor.Red, amount = 9 }, new CollectCandyGoal { candyType = CandyColor.Green, amount = 9 }], scaleImages: true);
        Assert.False(ui.scoreGoalItem.ActiveSelf || ui.scoreGoalOnlyItem.ActiveSelf);
        Assert.All(ui.goalGroup.GetBehavioursInChildren<GoalUiElement>(), e => Assert.Equal(1f, e.Node.LocalScale.X));
    }

    /// <summary>
    /// Takes the praise from a pool built under a root of its own, apart from the display, and
    /// checks that it switches itself off after its showing time.
    /// </summary>
    [Theory]
    [InlineData(ComplimentType.Good, "compliment_good")]
    [InlineData(ComplimentType.Super, "compliment_super")]
    [InlineData(ComplimentType.Yummy, "compliment_yummy")]
    public void Praise_from_the_board_pool_shows_its_word_and_plays_its_sound(ComplimentType type, string sprite)
    {
        var (host, backend, _) = NewHud();
        var fx = PoolSetup.BuildFxPool(host.AddRoot(new SceneNode("board")));
        var praise = fx.complimentTextPool.GetObject().GetBehaviour<ComplimentText>()!;
        praise.SetComplimentType(type);
        Assert.Equal(host.Sprites.Load(sprite), praise.complimentImage.Sprite);
        Assert.Contains("ComplimentText", backend.RecordedAudio.Played);
        host.RunFor(ComplimentText.ShowTime + 0.1);
        Assert.False(praise.Node.ActiveSelf);
    }
}
