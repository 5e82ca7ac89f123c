using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>What the win and lose popups share: the level, the score, the goals as they ended, and replay.</summary>
public class EndGamePopup : Popup
{
    public const float Width = 600f;
    public const float Height = 760f;

    public UiText levelText = null!;
    public UiText scoreText = null!;
    public SceneNode goalGroup = null!;
    public UiText scoreOnlyReachedText = null!;
    public Template goalTemplate = GoalUiElement.Template;

    public void SetLevel(int level) => levelText.Text = "Level " + level;

    public void SetScore(int score) => scoreText.Text = score.ToString();

    /// <summary>
    /// Copies the HUD's goal elements with their ticks; each copy is a fresh element filled with the same
    /// goal, so it shows the same icon.
    /// </summary>
    public void SetGoals(SceneNode group)
    {
        var elements = group.GetBehavioursInChildren<GoalUiElement>();
        if (elements.Count == 0)
        {
            scoreOnlyReachedText.Node.SetActive(true);
            return;
        }

        scoreOnlyReachedText.Node.SetActive(false);
        foreach (var element in elements)
        {
            var copy = Host.Templates.Instantiate(goalTemplate, goalGroup).GetBehaviour<GoalUiElement>()!;
            if (element.currentGoal != null)
            {
                copy.Fill(element.currentGoal);
            }

            copy.SetCompletedTick(element.isCompleted);
        }

        goalGroup.GetBehaviour<RowLayout>()?.Arrange();
    }

    public void OnReplayButtonPressed()
    {
        if (parentScene is not GameScene game)
        {
            return;
        }

        if (PlayerUtil.GetInt(PrefKeys.NumLives) >= 1)
        {
            AdManager.Inst?.ShowInsert(GameType.Lumora);
            game.RestartGame();
            Close();
        }
        else
        {
            game.OpenPopup<Popup>(UiTemplates.BuyLivesPopup);
        }
    }

    /// <summary>The card with the level on its ribbon, the score in the middle and the goal row under it.</summary>
    protected static SceneNode BuildFrame<T>(string name, T popup, string scoreOnlyText)
        where T : EndGamePopup
    {
        var root = UiKit.PopupFrame(name, "panel", Width, Height, "Level", out var title);
        popup.levelText = title!;
        UiKit.Text(root, "ScoreTitle", "Score", 0f, 105f, 300f, 40f, 32f);
        popup.scoreText = UiKit.Text(root, "Score", "0", 0f, 55f, 400f, 70f, 60f);
        popup.goalGroup = UiKit.Node(root, "Goals", 0f, -65f);
        popup.goalGroup.AddBehaviour<RowLayout>(r =>
        {
            r.cellWidth = GoalUiElement.Width;
            r.spacing = 16f;
        });
        popup.scoreOnlyReachedText = UiKit.Text(root, "ScoreOnly", scoreOnlyText, 0f, -65f, 480f, 60f, 36f);
        return root;
    }
}
