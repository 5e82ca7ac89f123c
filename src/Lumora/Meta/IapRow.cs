using System.Diagnostics.CodeAnalysis;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>One coin pack of the coin shop: its coins, its badge, its picture and the store's price on the buy button.</summary>
public sealed class IapRow : Behaviour
{
    public const float Width = 540f;
    public const float Height = 132f;

    public BuyCoinsPopup? buyCoinsPopup;
    public SceneNode mostPopular = null!;
    public SceneNode bestValue = null!;
    public SceneNode discount = null!;
    public UiText discountText = null!;
    public UiText numCoinsText = null!;
    public UiText priceText = null!;
    public UiImage coinsImage = null!;

    /// <summary>The six pack pictures, in <see cref="CoinIcon"/> order.</summary>
    public List<Sprite> coinIcons = new();
    public IapItem? cachedItem;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public int ipaIndex;

    public static Template Template { get; } = new("IapRow", BuildTemplate);

    /// <summary>The pack's coins picture at the left, its size beside it, a badge over the top edge and the buy button at the right.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = new SceneNode("IapRow");
        var row = new IapRow();
        UiKit.Image(root, "Background", "hud_panel", 0f, 0f, Width, Height).PreserveAspect = false;
        for (var i = 0; i < 6; i++)
        {
            row.coinIcons.Add(UiKit.Sprite("coins_" + i));
        }

        row.coinsImage = UiKit.Image(root, "Coins", "coins_0", -190f, 0f, 140f, 110f);
        row.numCoinsText = UiKit.Label(root, "NumCoins", "0", -20f, 0f, 200f, 60f, 44f);
        row.mostPopular = UiKit.Image(root, "MostPopular", "badge_popular", -20f, 54f, 150f, 44f).Node;
        row.bestValue = UiKit.Image(root, "BestValue", "badge_best", -20f, 54f, 150f, 44f).Node;
        row.discount = UiKit.Node(root, "Discount", -20f, -44f);
        row.discountText = UiKit.Label(row.discount, "DiscountText", "", 0f, 0f, 150f, 32f, 24f);
        var buy = UiKit.Button(root, "BuyButton", "button_green", 170f, 0f, 180f, 86f, "", onClick: row.OnPurchaseButtonPressed);
        row.priceText = buy.Node.Find("Label")!.GetBehaviour<UiText>()!;
        root.AddBehaviour(row);
        return root;
    }

    public void Fill(IapItem item)
    {
        cachedItem = item;
        numCoinsText.Text = UiKit.Grouped(item.numCoins);
        discount.SetActive(false);
        if (item.mostPopular)
        {
            bestValue.SetActive(false);
        }
        else
        {
            mostPopular.SetActive(false);
            if (!item.bestValue)
            {
                bestValue.SetActive(false);
            }
        }

        // A pack file may name a picture the shop does not have; the nearest one stands in.
        var icon = Math.Clamp((int)item.coinIcon, 0, coinIcons.Count - 1);
        coinsImage.Sprite = coinIcons[icon];
        coinsImage.SetNativeSize();

        if (AdManager.priceLocalMap.TryGetValue(item.storeId, out var price))
        {
            priceText.Text = price;
        }
        else
        {
            Node.SetActive(false);
        }
    }

    /// <summary>Asks the store for the pack, with the loading popup over the shop until it answers.</summary>
    public void OnPurchaseButtonPressed()
    {
        UiKit.PlaySound("Button");
        if (cachedItem is not { } item || buyCoinsPopup is not { } shop || AdManager.Inst is not { } ads)
        {
            return;
        }

        // A purchase already under way refuses this one and answers nothing, so no loading popup may wait for it.
        if (!AdManager.isPurchase)
        {
            shop.OpenLoadingPopup();
        }

        ads.OnPurchase(GameType.Lumora.ToString(), item.storeId, () => shop.OnPackPurchased(item), shop.CloseLoadingPopup);
    }
}
