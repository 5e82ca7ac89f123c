using Lumora.Meta;

namespace Lumora.Board;

/// <summary>The boosters' handling of the pointer in booster mode; the level controller routes to it.</summary>
public partial class GameBoard
{
    /// <summary>One frame of the pointer for the lollipop, the bomb or the colour bomb; nothing until the boosters are in.</summary>
    public virtual void HandleBoosterInput(BuyBoosterButton button)
    {
    }

    /// <summary>One frame of the pointer for the switch; nothing until the boosters are in.</summary>
    public virtual void HandleSwitchBoosterInput(BuyBoosterButton button)
    {
    }
}
