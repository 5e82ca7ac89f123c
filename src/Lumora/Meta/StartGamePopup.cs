using System.Numerics;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>Before a level: its number, the stars won so far, its goals, and Play.</summary>
public sealed class StartGamePopup : Popup
{
    public const string Path = "Popups/StartGamePopup";

    /// <summary>The level screen Play changes to.</summary>
    public const string GameSceneName = GameScene.SceneName;

    public const float Width = 600f;
    public const float Height = 720f;

    public UiText levelText = null!;
    public Sprite enabledStarSprite = null!;
    public UiImage star1Image = null!;
    public UiImage star2Image = null!;
    public UiImage star3Image = null!;
    public Template goalTemplate = GoalUiElement.Template;
    public SceneNode goalGroup = null!;
    public SceneNode scoreGoalGroup = null!;
    public UiText scoreGoalAmountText = null!;
    public SceneNode scoreGoalOnlyItem = null!;
    public UiText scoreGoalOnlyItemText = null!;
    public AnimatedButton playButton = null!;
    public Vector3 playButtonPositionScore = new(0f, -272f, 0f);
    public Vector3 playButtonPositionNoScore = new(0f, -236f, 0f);
    public int numLevel;
    public Level? level;

    /// <summary>
    /// The level number on the ribbon, three stars in an arc under it, the goals in a row across the
    /// middle with the score to reach under them (or, when the score is the only goal, a large star and
    /// the score alone), Play at the bottom and the close button on the corner.
    /// </summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("StartGamePopup", "panel", Width, Height, "Level ", out var title);
        var popup = new StartGamePopup
        {
            levelText = title!,
            enabledStarSprite = UiKit.Sprite("star_on"),
        };
        popup.star1Image = UiKit.Image(root, "Star1", "star_off", -135f, 200f, 104f, 104f);
        popup.star2Image = UiKit.Image(root, "Star2", "star_off", 0f, 228f, 128f, 128f);
        popup.star3Image = UiKit.Image(root, "Star3", "star_off", 135f, 200f, 104f, 104f);

        var card = UiKit.Image(root, "GoalCard", "hud_panel", 0f, 10f, 500f, 250f);
        card.PreserveAspect = false;
        popup.goalGroup = UiKit.Node(root, "Goals", 0f, 28f);
        popup.goalGroup.AddBehaviour<RowLayout>(r =>
        {
            r.cellWidth = GoalUiElement.Width;
            r.spacing = 16f;
        });
        popup.scoreGoalGroup = UiKit.Node(root, "ScoreGoal", 0f, -78f);
        UiKit.Image(popup.scoreGoalGroup, "Star", "star_small_on", -100f, 0f, 44f, 44f);
        popup.scoreGoalAmountText = UiKit.Label(popup.scoreGoalGroup, "Amount", "", 20f, 0f, 220f, 52f, 38f);
        popup.scoreGoalOnlyItem = UiKit.Node(root, "ScoreGoalOnly", 0f, 10f);
        UiKit.Image(popup.scoreGoalOnlyItem, "Star", "star_on", 0f, 45f, 100f, 100f);
        popup.scoreGoalOnlyItemText = UiKit.Label(popup.scoreGoalOnlyItem, "Amount", "", 0f, -50f, 400f, 64f, 52f);

        popup.playButton = UiKit.Button(root, "PlayButton", "button_green", 0f, popup.playButtonPositionScore.Y, 300f, 110f, "Play", "icon_play", popup.OnPlayButtonPressed);
        UiKit.CloseButton(root, Width, Height, popup.Close);
        root.AddBehaviour<SceneTransition>(t => t.scene = GameSceneName);
        root.AddBehaviour(popup);
        return root;
    }

    public void LoadLevelData(int levelNum) => LoadLevelData(levelNum, LevelScene.getLevelDataId(levelNum));

    /// <summary>Shows the level whose record <paramref name="record"/> was read from its file already.</summary>
    public void LoadLevelData(int levelNum, Level record)
    {
        numLevel = levelNum;
        level = record;
        // A level without a file of its own plays another level's file under its own number.
        level.id = levelNum;
        levelText.Text = "Level " + levelNum;

        var stars = PlayerUtil.GetInt(PrefKeys.LevelStars(levelNum));
        var lit = stars is >= 1 and <= 3 ? stars : 0;
        var images = new[] { star1Image, star2Image, star3Image };
        for (var i = 0; i < lit; i++)
        {
            images[i].Sprite = enabledStarSprite;
        }

        GoalLists.AddElements(Host, goalTemplate, goalGroup, level.goals);
        var layout = GoalLists.ShowScoreGoal(level.goals, scoreGoalGroup, scoreGoalAmountText, scoreGoalOnlyItem, scoreGoalOnlyItemText);
        playButton.Node.LocalPosition = layout == ScoreGoalLayout.BesideOthers ? playButtonPositionScore : playButtonPositionNoScore;
        goalGroup.GetBehaviour<RowLayout>()?.Arrange();
    }

    public void OnPlayButtonPressed()
    {
        var manager = PuzzleMatchManager.instance;
        if (manager != null)
        {
            manager.lastSelectedLevel = numLevel;
            manager.levelJsonData = level;
        }

        Node.GetBehaviour<SceneTransition>()?.PerformTransition();
    }
}
