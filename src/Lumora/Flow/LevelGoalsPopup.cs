using System.Collections;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>Shows a level's goals before play, then closes by itself and starts the level.</summary>
public sealed class LevelGoalsPopup : Popup
{
    public const float ShowTime = 2.4f;
    public const float Width = 560f;
    public const float Height = 540f;

    public SceneNode goalGroup = null!;
    public Template goalTemplate = GoalUiElement.Template;
    public SceneNode scoreGoalGroup = null!;
    public UiText scoreGoalAmountText = null!;
    public SceneNode scoreGoalOnlyItem = null!;
    public UiText scoreGoalOnlyItemText = null!;

    /// <summary>Each goal in words, one a line, so the icons need no guessing.</summary>
    public UiText goalsText = null!;

    /// <summary>The goal icons in a row across the middle, the score to reach under them (or alone and large), the goals in words below.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("LevelGoalsPopup", "panel_small", Width, Height, "Goals", out _);
        var popup = new LevelGoalsPopup();
        popup.goalGroup = UiKit.Node(root, "Goals", 0f, 95f);
        popup.goalGroup.AddBehaviour<RowLayout>(r =>
        {
            r.cellWidth = GoalUiElement.Width;
            r.spacing = 16f;
        });
        popup.scoreGoalGroup = UiKit.Node(root, "ScoreGoal", 0f, -25f);
        UiKit.Image(popup.scoreGoalGroup, "Star", "star_small_on", -110f, 0f, 48f, 48f);
        popup.scoreGoalAmountText = UiKit.Text(popup.scoreGoalGroup, "Amount", "", 20f, 0f, 220f, 56f, 40f);
        popup.scoreGoalOnlyItem = UiKit.Node(root, "ScoreGoalOnly", 0f, 45f);
        UiKit.Image(popup.scoreGoalOnlyItem, "Star", "star_on", 0f, 50f, 110f, 110f);
        popup.scoreGoalOnlyItemText = UiKit.Text(popup.scoreGoalOnlyItem, "Amount", "", 0f, -55f, 400f, 70f, 56f);
        popup.goalsText = UiKit.Text(root, "GoalsInWords", "", 0f, -150f, 480f, 150f, 30f);
        popup.goalsText.Wrap = true;
        root.AddBehaviour(popup);
        return root;
    }

    public void SetGoals(List<Goal> goals)
    {
        GoalLists.AddElements(Host, goalTemplate, goalGroup, goals);
        GoalLists.ShowScoreGoal(goals, scoreGoalGroup, scoreGoalAmountText, scoreGoalOnlyItem, scoreGoalOnlyItemText);
        goalGroup.GetBehaviour<RowLayout>()?.Arrange();
        goalsText.Text = GoalLists.InWords(goals);
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(AutoClose());
    }

    private IEnumerator AutoClose()
    {
        yield return Wait.Seconds(ShowTime);
        Close();
        if (parentScene is GameScene game)
        {
            game.StartGame();
        }
    }
}
