/*
 * Shows a single booster with its pack size and either a coin price or an advert button, and adds
 * the pack to the stock saved under PrefKeys.NumBoosters. BuildTemplate lays out the nodes;
 * SetBooster must then supply the button the booster belongs to, because both ways of getting a
 * pack do nothing without it. AdsOpen picks the mode, read by SetBooster for the numbers and by
 * OnStart for the active button. A coin purchase closes the popup before it pays or turns to
 * BuyCoinsPopup, while an advert pays out later through OnAdvertWatched, possibly after the popup
 * is gone.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The popup that sells a booster for coins, or gives one for watching an advert.</summary>
public sealed class BuyBoostersPopup : Popup
{
    public const float Width = 600f;
    public const float Height = 760f;

    /// <summary>The popup was opened as the free-booster offer of a level's first attempt: it offers the booster for an advert.</summary>
    private static readonly HostLocal<bool> AdsOpenLocal = new(default(bool));

    public Sprite lollipopSprite = null!;
    public Sprite bombSprite = null!;
    public Sprite switchSprite = null!;
    public Sprite colorBombSprite = null!;
    public UiText boosterNameText = null!;
    public UiText boosterDescriptionText = null!;
    public UiText boosterAmountText = null!;
    public UiText boosterCostText = null!;
    public UiText numCoinsText = null!;
    public UiImage boosterImage = null!;
    public ParticleEmitter? coinParticles;
    public AnimatedButton buyBtn = null!;
    public AnimatedButton getBtn = null!;
    /// <summary>
    /// Set by SetBooster and null until then. It carries the booster type and is also the place
    /// where the new stock is shown after a pack is added.
    /// </summary>
    public BuyBoosterButton? buyButton;

    /// <summary>
    /// This class only reads the flag, in SetBooster and OnStart, so it must already hold the
    /// wanted mode when the popup opens; a change between the two would pair one mode's numbers
    /// with the other's button.
    /// </summary>
    public static bool AdsOpen
    {
        get => AdsOpenLocal.Value;
        set => AdsOpenLocal.Value = value;
    }

    /// <summary>
    /// The lollipop is the fallback for any type not listed. These names match the sprites
    /// BuildTemplate loads, so a new booster needs an entry here, in Placement, in BuildTemplate
    /// and in SetBooster.
    /// </summary>
    public static string SpriteName(BoosterType type) => type switch
    {
        BoosterType.Bomb => "booster_bomb",
        BoosterType.Switch => "booster_switch",
        BoosterType.ColorBomb => "booster_colorbomb",
        _ => "booster_lollipop",
    };

    /// <summary>The placement a rewarded advert for this booster is asked for with.</summary>
    public static AdType Placement(BoosterType type) => type switch
    {
        BoosterType.Bomb => AdType.Lumora_Bomb,
        BoosterType.Switch => AdType.Lumora_Switch,
        BoosterType.ColorBomb => AdType.Lumora_ColorBomb,
        _ => AdType.Lumora_Lollipop,
    };

    /// <summary>
    /// The balance at the top, the booster large in the middle with how many come in the pack, what it does,
    /// and under it either the buy button with the price or the advert button.
    /// </summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("BuyBoostersPopup", "panel", Width, Height, "Lollipop", out var title);
        // The popup object exists before its nodes so that the buttons below can take its methods
        // as handlers; it joins the root only once its fields are filled. The frame's title
        // doubles as the booster's name.
        var popup = new BuyBoostersPopup
        {
            boosterNameText = title!,
            lollipopSprite = UiKit.Sprite("booster_lollipop"),
            bombSprite = UiKit.Sprite("booster_bomb"),
            switchSprite = UiKit.Sprite("booster_switch"),
            colorBombSprite = UiKit.Sprite("booster_colorbomb"),
        };
        var balance = UiKit.Node(root, "Coins", 0f, 255f);
        UiKit.Image(balance, "Coin", "coin", -80f, 0f, 56f, 56f);
        popup.numCoinsText = UiKit.Text(balance, "Amount", "0", 40f, 0f, 200f, 56f, 40f);
        popup.coinParticles = CoinBurst(balance, -80f, 0f);

        UiKit.Image(root, "Badge", "button_round", 0f, 95f, 200f, 200f);
        popup.boosterImage = UiKit.Image(root, "Booster", "booster_lollipop", 0f, 95f, 96f, 96f);
        var amount = UiKit.Node(root, "AmountGroup", 80f, 20f);
        UiKit.Image(amount, "Badge", "button_pink", 0f, 0f, 90f, 60f).PreserveAspect = false;
        popup.boosterAmountText = UiKit.Label(amount, "AmountText", "1", 0f, 3f, 80f, 48f, 38f);
        popup.boosterDescriptionText = UiKit.Text(root, "Description", "", 0f, -60f, 500f, 100f, 30f);

        popup.buyBtn = UiKit.Button(root, "BuyButton", "button_green", 0f, -200f, 320f, 104f, "0", "coin", popup.OnBuyButtonPressed);
        // The price is written into the buy button's own label, replacing the "0" it is built
        // with, so the button must keep a child named "Label".
        popup.boosterCostText = popup.buyBtn.Node.Find("Label")!.GetBehaviour<UiText>()!;
        // Sits at the same position as the buy button; OnStart leaves only one of the two active.
        popup.getBtn = UiKit.Button(root, "GetButton", "button_blue", 0f, -200f, 320f, 104f, "Watch", "icon_play", popup.OnBtnAdsGift);
        UiKit.CloseButton(root, Width, Height, popup.Close);
        root.AddBehaviour(popup);
        return root;
    }

    /// <summary>A short burst of coins, for the moment a purchase goes through.</summary>
    public static ParticleEmitter CoinBurst(SceneNode parent, float x, float y) =>
        UiKit.Node(parent, "CoinParticles", x, y).AddBehaviour<ParticleEmitter>(e => e.Config = new ParticleConfig
        {
            CanvasSpace = true,
            SpriteName = "coin",
            Count = 12,
            SpeedMin = 120f,
            SpeedMax = 260f,
            SizeStart = 30f,
            Gravity = new System.Numerics.Vector2(0f, -500f),
        });

    public void SetBooster(BuyBoosterButton button)
    {
        buyButton = button;
        var type = button.boosterType;
        (boosterImage.Sprite, boosterNameText.Text, boosterDescriptionText.Text) = type switch
        {
            BoosterType.Bomb => (bombSprite, "Bomb", "Destroy all the adjacent candies."),
            BoosterType.Switch => (switchSprite, "Switch", "Switch two candies."),
            BoosterType.ColorBomb => (colorBombSprite, "Color bomb", "Destroy all the candies of the same random color."),
            _ => (lollipopSprite, "Lollipop", "Destroy one candy of your choice on the board."),
        };
        // Has to follow the sprite change, since the size is taken from the sprite now shown and
        // not from the 96 by 96 the template gave it.
        boosterImage.SetNativeSize();
        var config = Config;
        // The advert mode has its own pack size and leaves the price alone, because the buy button
        // that carries it is inactive then.
        if (AdsOpen)
        {
            boosterAmountText.Text = Entry(config.ingameBoosterAmountAds, type).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            boosterAmountText.Text = Entry(config.ingameBoosterAmount, type).ToString(CultureInfo.InvariantCulture);
            boosterCostText.Text = Entry(config.ingameBoosterCost, type).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Buys the pack for coins; too few coins open the coin shop, and this popup comes back when the shop closes.</summary>
    public void OnBuyButtonPressed()
    {
        if (buyButton is not { } button)
        {
            return;
        }

        var type = button.boosterType;
        var stock = PlayerUtil.GetInt(PrefKeys.NumBoosters(type));
        // Kept in a local before closing, because the rest of the method and the shop's close
        // listener still need the scene to open popups on.
        var scene = parentScene;
        Close();
        if (scene is not GameScene)
        {
            return;
        }

        var config = Config;
        var cost = Entry(config.ingameBoosterCost, type);
        // A balance equal to the cost is enough: with a cost of 100, 100 coins buy the pack and 99
        // lead to the coin shop.
        if (CoinsSystem.Balance < cost)
        {
            UiKit.PlaySound("Button");
            // The listener captures the button, so the popup that comes back is a new one set to
            // the same booster. Nothing is bought automatically; the player has to press buy
            // again.
            scene.OpenPopup<BuyCoinsPopup>(UiTemplates.BuyCoinsPopup, shop => shop.onClose.AddListener(() =>
                scene.OpenPopup<BuyBoostersPopup>(UiTemplates.BuyBoostersPopup, again => again.SetBooster(button))));
            return;
        }

        Manager.coinsSystem.SpendCoins(cost);
        coinParticles?.Play();
        UiKit.PlaySound("CoinsPopButton");
        // A stock of 2 and a pack of 3 give 5; a sum past the largest integer stops there instead
        // of wrapping to a negative stock.
        var newStock = Saturating.Add(stock, Entry(config.ingameBoosterAmount, type));
        PlayerUtil.SetInt(PrefKeys.NumBoosters(type), newStock);
        ShowStock(button, newStock);
    }

    /// <summary>Asks for a rewarded advert; only its reward adds the boosters and closes the popup.</summary>
    public void OnBtnAdsGift()
    {
        if (buyButton is not { } button)
        {
            return;
        }

        // The button is captured now, so the reward goes to the booster that was offered even if
        // the popup closes meanwhile. With no AdManager instance the press has no effect.
        AdManager.Inst?.ShowRewardAd(AdGameType.Lumora, Placement(button.boosterType), () => OnAdvertWatched(button));
    }

    protected override void OnStart()
    {
        base.OnStart();
        numCoinsText.Text = CoinsSystem.Balance.ToString(CultureInfo.InvariantCulture);
        getBtn.Node.SetActive(AdsOpen);
        buyBtn.Node.SetActive(!AdsOpen);
    }

    /// <summary>
    /// A type missing from the configuration counts as 0, which means a free pack in the cost map
    /// and an empty one in the amount maps.
    /// </summary>
    private static int Entry(Dictionary<BoosterType, int> map, BoosterType type) => map.TryGetValue(type, out var v) ? v : 0;

    // The button belongs to the level screen, which may be gone by the time an answer comes.
    private static void ShowStock(BuyBoosterButton button, int stock)
    {
        if (!button.Node.IsDestroyed)
        {
            button.UpdateAmount(stock);
        }
    }

    /// <summary>
    /// Reads the stock when the reward arrives rather than when the advert was asked for, so
    /// boosters used or gained in between are not overwritten.
    /// </summary>
    private void OnAdvertWatched(BuyBoosterButton button)
    {
        var type = button.boosterType;
        var stock = PlayerUtil.GetInt(PrefKeys.NumBoosters(type));
        // Decides only whether the particles play and the popup is closed; the boosters are saved
        // either way, so a reward is not lost with the popup.
        var open = !Closed && !Node.IsDestroyed;
        if (open)
        {
            coinParticles?.Play();
        }

        UiKit.PlaySound("CoinsPopButton");
        var newStock = Saturating.Add(stock, Entry(Config.ingameBoosterAmountAds, type));
        PlayerUtil.SetInt(PrefKeys.NumBoosters(type), newStock);
        ShowStock(button, newStock);
        if (open)
        {
            Close();
        }
    }

    /// <summary>
    /// Throws instead of returning null, because prices, amounts and the coin system all come from
    /// the manager.
    /// </summary>
    private static PuzzleMatchManager Manager =>
        PuzzleMatchManager.instance ?? throw new InvalidOperationException("The booster shop needs the application manager.");

    private static GameConfiguration Config => Manager.gameConfig;
}
