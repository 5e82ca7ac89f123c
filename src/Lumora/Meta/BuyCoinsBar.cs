using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The coins on the map: the balance, and a buy button that opens the coin shop while the store works.</summary>
public sealed class BuyCoinsBar : Behaviour
{
    public LevelScene? levelScene;
    public UiText numCoinsText = null!;
    public AnimatedButton btnBugCoin = null!;

    /// <summary>A pill with the coin overlapping its left end, the balance in the middle and the plus button at its right end.</summary>
    public static BuyCoinsBar Build(SceneNode parent, LevelScene? scene, float x, float y)
    {
        var root = UiKit.Node(parent, "BuyCoinsBar", x, y);
        var bar = new BuyCoinsBar { levelScene = scene };
        UiKit.Image(root, "Background", "hud_panel", 10f, 0f, 240f, 70f).PreserveAspect = false;
        bar.numCoinsText = UiKit.Label(root, "NumCoins", "0", 8f, 2f, 150f, 44f, 32f);
        UiKit.Image(root, "Coin", "coin", -110f, 2f, 76f, 76f);
        bar.btnBugCoin = UiKit.Button(root, "BuyCoinsButton", "button_green", 118f, 0f, 62f, 62f, icon: "icon_plus", onClick: bar.OnBuyButtonPressed);
        root.AddBehaviour(bar);
        return bar;
    }

    public void OnCoinsChanged(int numCoins) => numCoinsText.Text = UiKit.Grouped(numCoins);

    public void OnBuyButtonPressed()
    {
        if (AdManager.bPayEnable && levelScene != null)
        {
            levelScene.OpenPopup<BuyCoinsPopup>(UiTemplates.BuyCoinsPopup);
        }
    }

    protected override void OnStart()
    {
        OnCoinsChanged(CoinsSystem.Balance);
        PuzzleMatchManager.instance?.coinsSystem.Subscribe(OnCoinsChanged);
        btnBugCoin.Node.SetActive(AdManager.bPayEnable);
    }

    // The store may say whether it sells only after the map has opened.
    protected override void OnUpdate()
    {
        if (btnBugCoin.Node.ActiveSelf != AdManager.bPayEnable)
        {
            btnBugCoin.Node.SetActive(AdManager.bPayEnable);
        }
    }

    protected override void OnDestroy() => PuzzleMatchManager.instance?.coinsSystem.Unsubscribe(OnCoinsChanged);
}
