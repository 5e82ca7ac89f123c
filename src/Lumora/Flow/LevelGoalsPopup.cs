using System.Collections;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>Shows a level's goals before play, then closes by itself and starts the level.</summary>
public sealed class LevelGoalsPopup : Popup
{
    public const float ShowTime = 2.4f;
    public const float Width = 560f;
    public const float Height = 420f;

    public SceneNode goalGroup = null!;
    public Template goalTemplate = GoalUiElement.Template;
    public SceneNode scoreGoalGroup = null!;
    public UiText scoreGoalAmountText = null!;
    public SceneNode scoreGoalOnlyItem = null!;
    public UiText scoreGoalOnlyItemText = null!;

    /// <summary>The goal icons in a row across the middle, the score to reach under them (or alone and large).</summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("LevelGoalsPopup", "panel_small", Width, Height, "Goals", out _);
        var popup = new LevelGoalsPopup();
        popup.goalGroup = UiKit.Node(root, "Goals", 0f, 45f);
        popup.goalGroup.AddBehaviour<RowLayout>(r =>
        {
            r.cellWidth = GoalUiElement.Width;
            r.spacing = 16f;
        });
        popup.scoreGoalGroup = UiKit.Node(root, "ScoreGoal", 0f, -95f);
        UiKit.Image(popup.scoreGoalGroup, "Star", "star_small_on", -110f, 0f, 48f, 48f);
        popup.scoreGoalAmountText = UiKit.Text(popup.scoreGoalGroup, "Amount", "", 20f, 0f, 220f, 56f, 40f);
        popup.scoreGoalOnlyItem = UiKit.Node(root, "ScoreGoalOnly", 0f, 0f);
        UiKit.Image(popup.scoreGoalOnlyItem, "Star", "star_on", 0f, 50f, 110f, 110f);
        popup.scoreGoalOnlyItemText = UiKit.Text(popup.scoreGoalOnlyItem, "Amount", "", 0f, -55f, 400f, 70f, 56f);
        root.AddBehaviour(popup);
        return root;
    }

    public void SetGoals(List<Goal> goals)
    {
        GoalLists.AddElements(Host, goalTemplate, goalGroup, goals);
        GoalLists.ShowScoreGoal(goals, scoreGoalGroup, scoreGoalAmountText, scoreGoalOnlyItem, scoreGoalOnlyItemText);
        goalGroup.GetBehaviour<RowLayout>()?.Arrange();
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
