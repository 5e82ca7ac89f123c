/*
 * Offers a player who has run out of moves or time a paid continuation. BuildTemplate assembles
 * the node tree and wires its buttons to one popup object; SetGameScene must then bind the running
 * scene, which decides the wording, the price and the group shown. The buy button either spends
 * coins and continues the scene, or leads through the coin shop back to a new copy of this offer.
 * The exit button hands over to the scene's lose popup.
 */
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>Out of moves or seconds: buy a few more for coins and play on, or give up.</summary>
public sealed class NoMovesOrTimePopup : Popup
{
    public const float Width = 600f;
    public const float Height = 760f;

    public UiText numCoinsText = null!;
    public SceneNode movesGroup = null!;
    public SceneNode timeGroup = null!;
    public UiText title1Text = null!;
    public UiText title2Text = null!;
    public UiText numExtraMovesText = null!;
    public UiText costText = null!;
    public ParticleEmitter? coinParticles;
    /// <summary>
    /// Null until SetGameScene runs; until then the buy button does nothing and the exit button
    /// only closes the popup.
    /// </summary>
    public GameScene? gameScene;

    /// <summary>
    /// The balance at the top, the big "+N" (or a clock for a timed level) in the middle, the offer under it,
    /// the buy button with the price, and a way out.
    /// </summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("NoMovesOrTimePopup", "panel", Width, Height, "Out of moves!", out var title);
        // Created before the buttons so that their click handlers can bind to this instance; it
        // joins the node only at the end, with its fields filled.
        var popup = new NoMovesOrTimePopup { title1Text = title! };
        var balance = UiKit.Node(root, "Coins", 0f, 255f);
        UiKit.Image(balance, "Coin", "coin", -80f, 0f, 56f, 56f);
        popup.numCoinsText = UiKit.Text(balance, "Amount", "0", 40f, 0f, 200f, 56f, 40f);
        popup.coinParticles = BuyBoostersPopup.CoinBurst(balance, -80f, 0f);

        popup.movesGroup = UiKit.Node(root, "Moves", 0f, 105f);
        UiKit.Image(popup.movesGroup, "Badge", "button_round", 0f, 0f, 190f, 190f);
        popup.numExtraMovesText = UiKit.Label(popup.movesGroup, "Extra", "+0", 0f, 6f, 180f, 110f, 84f);
        // Sits at the same place as the moves group, so one of the two has to be hidden before the
        // popup is shown.
        popup.timeGroup = UiKit.Node(root, "Time", 0f, 105f);
        UiKit.Image(popup.timeGroup, "Badge", "button_round", 0f, 0f, 190f, 190f);
        UiKit.Image(popup.timeGroup, "Clock", "icon_clock", 0f, 6f, 110f, 110f);

        popup.title2Text = UiKit.Text(root, "Offer", "", 0f, -40f, 500f, 90f, 30f);
        var buy = UiKit.Button(root, "PlayButton", "button_green", 0f, -175f, 320f, 104f, "0", "coin", popup.OnPlayButtonPressed);
        // The price is written to the button's own label, found by the node name "Label"; the "0"
        // passed above is replaced in SetGameScene.
        popup.costText = buy.Node.Find("Label")!.GetBehaviour<UiText>()!;
        UiKit.Button(root, "ExitButton", "button_pink", 0f, -290f, 260f, 84f, "No thanks", onClick: popup.OnExitButtonPressed);
        UiKit.CloseButton(root, Width, Height, popup.OnExitButtonPressed);
        root.AddBehaviour(popup);
        return root;
    }

    /// <summary>
    /// Only hides the group that does not apply and never shows the other again, so call it on a
    /// freshly built popup.
    /// </summary>
    public void SetGameScene(GameScene scene)
    {
        gameScene = scene;
        var config = Config;
        if (scene.level.limitType == LimitType.Moves)
        {
            timeGroup.SetActive(false);
            title1Text.Text = "Out of moves!";
            title2Text.Text = string.Format("Add +{0} extra moves to continue.", config.numExtraMoves);
            costText.Text = config.extraMovesCost.ToString();
            numExtraMovesText.Text = string.Format("+{0}", config.numExtraMoves);
        }
        else
        {
            movesGroup.SetActive(false);
            title1Text.Text = "Out of time!";
            title2Text.Text = string.Format("Add +{0} extra seconds to continue.", config.numExtraTime);
            costText.Text = config.extraTimeCost.ToString();
        }
    }

    public void OnPlayButtonPressed()
    {
        if (gameScene == null)
        {
            return;
        }

        // Config throws when there is no manager, so the instance! below is reached only with one
        // present.
        var config = Config;
        var cost = gameScene.level.limitType == LimitType.Moves ? config.extraMovesCost : config.extraTimeCost;
        // An exact balance is enough: with a price of 70, 70 coins buy and 69 do not.
        if (PlayerUtil.GetInt(PrefKeys.NumCoins) >= cost)
        {
            PuzzleMatchManager.instance!.coinsSystem.SpendCoins(cost);
            coinParticles?.Play();
            UiKit.PlaySound("CoinsPopButton");
            Close();
            gameScene.Continue();
            return;
        }

        UiKit.PlaySound("Button");
        // With payment disabled the press only clicks, and the offer stays open.
        if (!AdManager.bPayEnable)
        {
            return;
        }

        OpenCoinShopThenReturn();
    }

    public void OnExitButtonPressed()
    {
        Close();
        gameScene?.OpenLosePopup();
    }

    /// <summary>Too few coins while the store works: the coin shop, and this offer again for the same scene when the shop closes.</summary>
    public void OpenCoinShopThenReturn()
    {
        // The local keeps the scene for the callbacks below, which run after this popup has
        // closed.
        if (gameScene is not { } scene)
        {
            return;
        }

        Close();
        scene.OpenPopup<BuyCoinsPopup>(UiTemplates.BuyCoinsPopup, shop => shop.onClose.AddListener(() =>
            scene.OpenPopup<NoMovesOrTimePopup>(UiTemplates.NoMovesOrTimePopup, again => again.SetGameScene(scene))));
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Read once per popup; the copy opened after the shop reads the balance anew and so shows
        // coins bought there.
        numCoinsText.Text = UiKit.Grouped(PlayerUtil.GetInt(PrefKeys.NumCoins));
    }

    private static GameConfiguration Config =>
        PuzzleMatchManager.instance?.gameConfig ?? throw new InvalidOperationException("The out-of-moves offer needs the application manager's configuration.");
}
