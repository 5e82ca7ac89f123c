using System.Diagnostics.CodeAnalysis;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The four booster buttons of a level, along the bottom edge under the board.</summary>
public class BoosterBar : Behaviour
{
    public const float Spacing = 150f;

    public BuyBoosterButton? button1;
    public BuyBoosterButton? button2;
    public BuyBoosterButton? button3;
    public BuyBoosterButton? button4;

    /// <summary>Lollipop, bomb, switch and colour bomb from left to right, centred in the strip the board leaves free.</summary>
    public static BoosterBar Build(SceneNode canvas, GameScene? scene)
    {
        var y = (-UiKit.CanvasHeight / 2f) + (GameScreen.BoosterBarHeight / 2f);
        var root = UiKit.Node(canvas, "BoosterBar", 0f, y);
        var bar = new BoosterBar();
        var buttons = new BuyBoosterButton[4];
        for (var i = 0; i < 4; i++)
        {
            buttons[i] = BuyBoosterButton.Build(root, (BoosterType)i, (i - 1.5f) * Spacing, 0f, scene);
        }

        bar.button1 = buttons[0];
        bar.button2 = buttons[1];
        bar.button3 = buttons[2];
        bar.button4 = buttons[3];
        root.AddBehaviour(bar);
        return bar;
    }

    /// <summary>Each booster the level allows shows its stock; the others are hidden.</summary>
    public virtual void SetData(Level level)
    {
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            var button = getBoostersBtn(type);
            if (button == null)
            {
                continue;
            }

            if (level.availableBoosters.TryGetValue(type, out var available) && available)
            {
                button.Node.SetActive(true);
                button.UpdateAmount(PlayerUtil.GetInt(PrefKeys.NumBoosters(type)));
            }
            else
            {
                button.Node.SetActive(false);
            }
        }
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
