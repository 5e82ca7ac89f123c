using Lumora.Platform;

namespace Lumora.Flow;

/// <summary>Where a list of goals shows its score goal.</summary>
public enum ScoreGoalLayout
{
    /// <summary>The level has no score goal.</summary>
    None,

    /// <summary>The score is the level's only goal and is shown on its own.</summary>
    Alone,

    /// <summary>The score is shown beside the other goals.</summary>
    BesideOthers,
}

/// <summary>
/// The goal lists of the display, the goals popup and the level-start popup: an element per goal that is not a
/// score, and the first score goal shown alone or beside them.
/// </summary>
public static class GoalLists
{
    /// <summary>Adds an element for every goal that is not a score goal, in list order.</summary>
    /// <summary>The goals as the player reads them, one a line: the collecting first, the score last.</summary>
    public static string InWords(List<Goal> goals) =>
        string.Join("\n", goals.Where(g => g is not ReachScoreGoal).Concat(goals.Where(g => g is ReachScoreGoal)).Select(g => g.ToString()));

    public static List<GoalUiElement> AddElements(GameHost host, Template template, SceneNode group, List<Goal> goals)
    {
        var elements = new List<GoalUiElement>();
        foreach (var goal in goals)
        {
            if (goal is ReachScoreGoal)
            {
                continue;
            }

            var element = host.Templates.Instantiate(template, group).GetBehaviour<GoalUiElement>()!;
            element.Fill(goal);
            elements.Add(element);
        }

        return elements;
    }

    /// <summary>Shows the first score goal in one of its two places, or neither, and says which.</summary>
    public static ScoreGoalLayout ShowScoreGoal(List<Goal> goals, SceneNode beside, UiText besideText, SceneNode alone, UiText aloneText)
    {
        var scoreGoal = goals.OfType<ReachScoreGoal>().FirstOrDefault();
        var layout = scoreGoal == null ? ScoreGoalLayout.None : goals.Count == 1 ? ScoreGoalLayout.Alone : ScoreGoalLayout.BesideOthers;
        beside.SetActive(layout == ScoreGoalLayout.BesideOthers);
        alone.SetActive(layout == ScoreGoalLayout.Alone);
        if (scoreGoal != null)
        {
            (layout == ScoreGoalLayout.Alone ? aloneText : besideText).Text = scoreGoal.score.ToString();
        }

        return layout;
    }
}
