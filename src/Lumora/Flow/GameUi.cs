using System.Numerics;
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>The in-level display: limit, score, star progress bar and goal list.</summary>
public class GameUi : Behaviour
{
    /// <summary>The limit number's font size for moves; a time, being wider, uses <see cref="TimeFontSize"/>.</summary>
    public const float MovesFontSize = 240f;

    public const float TimeFontSize = 200f;

    /// <summary>The limit number is laid out large and shown at this scale, so that its font sizes stay the game's own.</summary>
    public const float LimitTextScale = 0.3f;

    /// <summary>Goal elements shrink to this when a level has three goals or more.</summary>
    public const float ManyGoalsScale = 0.8f;

    public SceneNode goalGroup = null!;
    public UiText limitTitleText = null!;
    public UiText limitText = null!;
    public UiText scoreText = null!;
    public ProgressBar progressBar = null!;
    public Template goalTemplate = GoalUiElement.Template;
    public SceneNode scoreGoalItem = null!;
    public UiText scoreGoalItemText = null!;
    public SceneNode scoreGoalOnlyItem = null!;
    public UiText scoreGoalOnlyItemText = null!;

    // The goal elements shown, looked up afresh into this list each time: goals are updated for every piece that goes.
    private readonly List<GoalUiElement> shownGoals = new();

    /// <summary>
    /// The HUD across the top of the screen, under <paramref name="canvas"/>: the pause button ("SettingsButton")
    /// at the top left, the limit card beside it, the goal card on the right, and under them a row with
    /// the girl, the star bar and the score. The board has everything below y = 400.
    /// </summary>
    public static GameUi Build(SceneNode canvas, Action? onPauseButtonPressed = null)
    {
        var hud = UiKit.Node(canvas, "Hud");
        var ui = new GameUi();
        if (onPauseButtonPressed != null)
        {
            UiKit.RoundButton(canvas, "SettingsButton", "icon_pause", -305f, 560f, onPauseButtonPressed, 84f);
        }

        var limitCard = UiKit.Image(hud, "LimitCard", "hud_panel", -165f, 560f, 170f, 140f);
        limitCard.PreserveAspect = false;
        ui.limitTitleText = UiKit.Label(limitCard.Node, "LimitTitle", "Moves", 0f, 40f, 150f, 40f, 30f);
        ui.limitText = UiKit.Label(limitCard.Node, "Limit", "0", 0f, -14f, 150f / LimitTextScale, 80f / LimitTextScale, MovesFontSize);
        ui.limitText.Node.LocalScale = new Vector3(LimitTextScale, LimitTextScale, 1f);

        var goalCard = UiKit.Image(hud, "GoalCard", "hud_panel", 165f, 560f, 350f, 140f);
        goalCard.PreserveAspect = false;
        ui.goalGroup = UiKit.Node(goalCard.Node, "Goals");
        ui.goalGroup.AddBehaviour<RowLayout>(r =>
        {
            r.cellWidth = GoalUiElement.Width;
            r.spacing = 4f;
        });
        ui.scoreGoalItem = UiKit.Node(ui.goalGroup, "ScoreGoalItem");
        UiKit.Image(ui.scoreGoalItem, "Star", "star_on", 0f, 14f, 64f, 64f);
        ui.scoreGoalItemText = UiKit.Label(ui.scoreGoalItem, "Score", "", 0f, -38f, GoalUiElement.Width, 40f, 26f);
        ui.scoreGoalOnlyItem = UiKit.Node(ui.goalGroup, "ScoreGoalOnlyItem");
        UiKit.Image(ui.scoreGoalOnlyItem, "Star", "star_on", 0f, 22f, 64f, 64f);
        ui.scoreGoalOnlyItemText = UiKit.Label(ui.scoreGoalOnlyItem, "Score", "", 0f, -36f, 300f, 44f, 36f);

        ui.progressBar = ProgressBar.Build(hud, -20f, 440f);
        ui.scoreText = UiKit.Label(hud, "Score", "0", 285f, 440f, 140f, 56f, 40f);
        hud.AddBehaviour(ui);
        return ui;
    }

    public virtual void SetLimitType(LimitType type)
    {
        if (type == LimitType.Moves)
        {
            limitTitleText.Text = "Moves";
        }
        else if (type == LimitType.Time)
        {
            limitTitleText.Text = "Time";
            limitText.FontSize = TimeFontSize;
        }
    }

    public virtual void SetLimit(int limit) => limitText.SetNumber(limit);

    public virtual void SetLimit(string limit) => limitText.Text = limit;

    public virtual void SetScore(int score) => scoreText.SetNumber(score);

    public virtual void SetGoals(List<Goal> goals, bool scaleImages)
    {
        foreach (var old in goalGroup.GetBehavioursInChildren<GoalUiElement>(includeInactive: true))
        {
            old.Node.Destroy();
        }

        GoalLists.ShowScoreGoal(goals, scoreGoalItem, scoreGoalItemText, scoreGoalOnlyItem, scoreGoalOnlyItemText);
        var elements = GoalLists.AddElements(Host, goalTemplate, goalGroup, goals);
        if (scaleImages && elements.Count >= 3)
        {
            foreach (var element in elements)
            {
                element.Node.LocalScale = new Vector3(ManyGoalsScale, ManyGoalsScale, 1f);
            }
        }

        goalGroup.GetBehaviour<RowLayout>()?.Arrange();
    }

    public virtual void InitializeProgressBar(int score1, int score2, int score3) => progressBar.Fill(score1, score2, score3);

    public virtual void SetProgressBar(int score) => progressBar.UpdateProgressBar(score);

    public virtual void UpdateGoals(GameState state)
    {
        goalGroup.GetBehavioursInChildren(shownGoals);
        for (var i = 0; i < shownGoals.Count; i++)
        {
            shownGoals[i].UpdateGoal(state);
        }
    }
}
