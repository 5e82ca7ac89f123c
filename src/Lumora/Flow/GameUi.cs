using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Flow;

/// <summary>The in-level display: limit, score, star progress bar and goal list.</summary>
public class GameUi : Behaviour
{
    public virtual void SetLimitType(LimitType type)
    {
    }

    public virtual void SetLimit(int limit)
    {
    }

    public virtual void SetLimit(string limit)
    {
    }

    public virtual void SetScore(int score)
    {
    }

    public virtual void SetGoals(List<Goal> goals, bool scaleImages)
    {
    }

    public virtual void InitializeProgressBar(int score1, int score2, int score3)
    {
    }

    public virtual void SetProgressBar(int score)
    {
    }

    public virtual void UpdateGoals(GameState state)
    {
    }
}
