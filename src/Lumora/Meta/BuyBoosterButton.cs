using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>One booster button of the in-level booster bar.</summary>
public class BuyBoosterButton : Behaviour
{
    public BoosterType boosterType;

    public virtual void UpdateAmount(int amount)
    {
    }
}
