using System.Diagnostics.CodeAnalysis;
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>The four booster buttons of a level.</summary>
public class BoosterBar : Behaviour
{
    public BuyBoosterButton? button1;
    public BuyBoosterButton? button2;
    public BuyBoosterButton? button3;
    public BuyBoosterButton? button4;

    public virtual void SetData(Level level)
    {
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public BuyBoosterButton? getBoostersBtn(BoosterType bType) => bType switch
    {
        BoosterType.Bomb => button2,
        BoosterType.Switch => button3,
        BoosterType.ColorBomb => button4,
        _ => button1,
    };
}
