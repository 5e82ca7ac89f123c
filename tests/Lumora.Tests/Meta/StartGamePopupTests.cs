/*
 * Checks the popup shown before a level: its goals, score, stars and Play button. OpenFor opens
 * the map through MapFixture, lays a level file over the resources and opens the popup with the
 * chosen level. Tests then read the popup's elements, and the last one presses Play and follows
 * the level into the manager and the next scene.
 */
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

public class StartGamePopupTests
{
    /// <summary>
    /// The stars go into the saves before the game starts, and the level file is added before the
    /// popup loads it. The level and file numbers are separate because a level can play another's
    /// file. A next level of 400 lies beyond both levels used here.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, LevelScene Map, StartGamePopup Popup) OpenFor(int level, int fileId, string[] goals, int stars = 0)
    {
        var (host, backend, map) = MapFixture.Open(next: 400, saves: p => p.SetInt("level_stars_" + level, stars));
        MapFixture.AddLevel(host, fileId, goals);
        var popup = UiFixture.Open<StartGamePopup>(host, map, StartGamePopup.Path, p => p.LoadLevelData(level));
        return (host, backend, map, popup);
    }

    /// <summary>
    /// The score goal gets no icon. In the last row it stands between two others, which keep their
    /// file order, and it appears as a line beside them.
    /// </summary>
    public static TheoryData<string[], string[], bool, bool, string> Layouts => new()
    {
        // goals in the file, goal icons shown, score line shown, lone score shown, score text
        { [MapFixture.CandyGoal, MapFixture.IceGoal], ["Game/RedCandy", "Game/Ice"], false, false, "" },
        { [MapFixture.ScoreGoal], [], false, true, "4200" },
        { [MapFixture.IceGoal, MapFixture.ScoreGoal, MapFixture.CandyGoal], ["Game/Ice", "Game/RedCandy"], true, false, "4200" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_popup_lists_the_goals_shows_the_score_to_reach_beside_them_or_alone_and_moves_Play_to_fit(string[] goals, string[] icons, bool scoreLine, bool scoreOnly, string score)
    {
        var (host, _, _, popup) = OpenFor(12, 12, goals);
        var elements = popup.goalGroup.GetBehavioursInChildren<GoalUiElement>();
        Assert.Equal(icons.Select(host.Sprites.Load), elements.Select(e => e.image.Sprite));
        Assert.Equal((scoreLine, scoreOnly), (popup.scoreGoalGroup.ActiveSelf, popup.scoreGoalOnlyItem.ActiveSelf));
        Assert.Equal(score, scoreOnly ? popup.scoreGoalOnlyItemText.Text : popup.scoreGoalAmountText.Text);
        // Play moves only for the score line; a lone score uses the same position as no score.
        Assert.Equal(scoreLine ? popup.playButtonPositionScore : popup.playButtonPositionNoScore, popup.playButton.Node.LocalPosition);
        // If both positions were equal, the check above would pass whatever the popup did.
        Assert.NotEqual(popup.playButtonPositionScore, popup.playButtonPositionNoScore);
        Assert.Equal("Level 12", popup.levelText.Text);
    }

    /// <summary>
    /// The row with 5 shows that a count outside 0 to 3 lights nothing and is not cut down to
    /// three.
    /// </summary>
    [Theory]
    // stars won on the level, stars lit
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 0)]
    public void The_popup_lights_as_many_stars_as_the_level_has_won(int stars, int lit)
    {
        var (_, _, _, popup) = OpenFor(12, 12, [MapFixture.ScoreGoal], stars);
        var images = new[] { popup.star1Image, popup.star2Image, popup.star3Image };
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < lit), images.Select(i => i.Sprite == popup.enabledStarSprite));
    }

    [Fact]
    public void Play_hands_the_level_to_the_manager_under_the_pressed_number_even_from_another_levels_file_and_goes_to_the_game()
    {
        // Level 300 has no file of its own: it plays the file of level 300 mod 50 + 20.
        var (host, backend, _, popup) = OpenFor(300, 20, [MapFixture.IceGoal]);
        // An empty scene stands under the game's name so that Play has somewhere to go.
        host.Scenes.Register(StartGamePopup.GameSceneName, h => h.AddRoot(new SceneNode("GameScreen")));
        // The file says id 20, but the loaded level must carry the pressed number, 300.
        Assert.Equal(300, popup.level!.id);
        Assert.IsType<CollectElementGoal>(Assert.Single(popup.level.goals));

        host.RunFrames(1);
        UiFixture.Press(host, backend, UiFixture.Button(popup.Node, "PlayButton"));
        var manager = PuzzleMatchManager.instance!;
        Assert.Equal(300, manager.lastSelectedLevel);
        Assert.Same(popup.level, manager.levelJsonData);
        // The scene does not have to change in the frame of the press, so up to 2 s are allowed.
        // The manager must survive the change, as it carries the chosen level.
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene == StartGamePopup.GameSceneName, 2));
        Assert.Same(manager, PuzzleMatchManager.instance);
    }
}
