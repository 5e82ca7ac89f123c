using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The coin shop: the balance and one row per coin pack the store has a price for.</summary>
public sealed class BuyCoinsPopup : Popup
{
    public const float Width = 640f;
    public const float Height = 1040f;
    public const float RowStep = 150f;

    public SceneNode iapItemsParent = null!;
    public Template iapRowTemplate = IapRow.Template;
    public UiText numCoinsText = null!;
    public ParticleEmitter? coinsParticles;
    public LoadingPopup? loadingPopup;

    // The store may answer before the loading popup has finished opening.
    private bool loadingWanted;

    /// <summary>The balance under the ribbon, then the packs one under another.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("BuyCoinsPopup", "panel", Width, Height, "Coins", out _);
        var popup = new BuyCoinsPopup();
        var balance = UiKit.Node(root, "Coins", 0f, (Height / 2f) - 130f);
        UiKit.Image(balance, "Coin", "coin", -100f, 0f, 60f, 60f);
        popup.numCoinsText = UiKit.Text(balance, "Amount", "0", 40f, 0f, 240f, 60f, 44f);
        popup.coinsParticles = BuyBoostersPopup.CoinBurst(balance, -100f, 0f);
        popup.iapItemsParent = UiKit.Node(root, "IapItems", 0f, (Height / 2f) - 250f);
        UiKit.CloseButton(root, Width, Height, popup.OnCloseButtonPressed);
        root.AddBehaviour<PlaySound>();
        root.AddBehaviour(popup);
        return root;
    }

    /// <summary>The rows, in the order the shop shows them (hidden ones included).</summary>
    public IEnumerable<IapRow> Rows => iapItemsParent.Children.Select(c => c.GetBehaviour<IapRow>()).OfType<IapRow>();

    public void OnCoinsChanged(int numCoins)
    {
        numCoinsText.Text = UiKit.Grouped(numCoins);
        coinsParticles?.Play();
        Node.GetBehaviour<PlaySound>()?.Play("CoinsPopButton");
    }

    public void OnBuyButtonPressed(int numCoins) => Manager.coinsSystem.BuyCoins(numCoins);

    public void OnCloseButtonPressed() => Close();

    public void OpenLoadingPopup()
    {
        loadingWanted = true;
        parentScene?.OpenPopup<LoadingPopup>(UiTemplates.LoadingPopup, popup =>
        {
            loadingPopup = popup;
            if (!loadingWanted)
            {
                CloseLoadingPopup();
            }
        });
    }

    public void CloseLoadingPopup()
    {
        loadingWanted = false;
        if (loadingPopup == null)
        {
            return;
        }

        var popup = loadingPopup;
        loadingPopup = null;
        if (!popup.Node.IsDestroyed)
        {
            popup.Close();
        }
    }

    /// <summary>The store reported the pack bought: the coins, then the alert that says so.</summary>
    public void OnPackPurchased(IapItem item)
    {
        OnBuyButtonPressed(item.numCoins);
        CloseLoadingPopup();
        Alert(string.Format(CultureInfo.InvariantCulture, "You purchased {0} coins.", item.numCoins));
    }

    /// <summary>The store says the player already owns a product: every pack sold under that id is credited.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void onOwnerPurchase(string productId)
    {
        foreach (var item in Manager.gameConfig.iapItems.ToArray())
        {
            if (item.storeId == productId)
            {
                Alert(string.Format(CultureInfo.InvariantCulture, "You previously purchased {0} coins.", item.numCoins));
                Manager.coinsSystem.BuyCoins(item.numCoins);
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AdManager.ownedPurchaseCall = onOwnerPurchase;
        AdManager.Inst?.BuryPoint(GameType.Lumora + "_Recharge_Show");
    }

    protected override void OnStart()
    {
        base.OnStart();
        numCoinsText.Text = UiKit.Grouped(CoinsSystem.Balance);
        Manager.coinsSystem.Subscribe(OnCoinsChanged);
        var items = Manager.gameConfig.iapItems;
        var shown = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var node = Host.Templates.Instantiate(iapRowTemplate, iapItemsParent);
            var row = node.GetBehaviour<IapRow>()!;
            row.ipaIndex = i;
            row.Fill(items[i]);
            row.buyCoinsPopup = this;
            // Packs without a price leave no gap.
            node.LocalPosition = new System.Numerics.Vector3(0f, -shown * RowStep, 0f);
            if (node.ActiveSelf)
            {
                shown++;
            }
        }
    }

    protected override void OnDestroy()
    {
        PuzzleMatchManager.instance?.coinsSystem.Unsubscribe(OnCoinsChanged);
        // A shop opened again as this one closes has installed its own receiver, which stays.
        if (AdManager.ownedPurchaseCall == onOwnerPurchase)
        {
            AdManager.ownedPurchaseCall = null;
        }
    }

    private static PuzzleMatchManager Manager =>
        PuzzleMatchManager.instance ?? throw new InvalidOperationException("The coin shop needs the application manager.");

    private void Alert(string text)
    {
        var scene = parentScene;
        if (scene == null || scene.Node.IsDestroyed)
        {
            return;
        }

        scene.OpenPopup<AlertPopup>(UiTemplates.AlertPopup, alert =>
        {
            alert.SetTitle("Purchase");
            alert.SetText(text);
        });
    }
}
