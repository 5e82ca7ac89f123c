using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>One booster button of the in-level booster bar: its stock on a badge, or a plus when there is none.</summary>
public class BuyBoosterButton : Behaviour
{
    public const float Size = 128f;

    public BoosterType boosterType;
    public GameScene? gameScene;
    public SceneNode amountGroup = null!;
    public SceneNode moreGroup = null!;
    public UiText amountText = null!;

    /// <summary>The round button with the booster on it; the stock badge and the plus badge share its top right corner.</summary>
    public static BuyBoosterButton Build(SceneNode parent, BoosterType type, float x, float y, GameScene? scene)
    {
        var booster = new BuyBoosterButton { boosterType = type, gameScene = scene };
        var button = UiKit.Button(parent, type.ToString() + "Button", "button_round", x, y, Size, Size, icon: BuyBoostersPopup.SpriteName(type), onClick: booster.OnButtonPressed);
        var icon = button.Node.Find("Icon")!.GetBehaviour<UiImage>()!;
        icon.Size = new System.Numerics.Vector2(Size * 0.72f, Size * 0.72f);

        booster.amountGroup = UiKit.Node(button.Node, "Amount", Size * 0.36f, Size * 0.36f);
        UiKit.Image(booster.amountGroup, "Badge", "button_pink", 0f, 0f, 56f, 48f).PreserveAspect = false;
        booster.amountText = UiKit.Label(booster.amountGroup, "AmountText", "0", 0f, 2f, 52f, 40f, 30f);
        booster.moreGroup = UiKit.Node(button.Node, "More", Size * 0.36f, Size * 0.36f);
        UiKit.Image(booster.moreGroup, "Badge", "button_green", 0f, 0f, 52f, 48f).PreserveAspect = false;
        UiKit.Image(booster.moreGroup, "Plus", "icon_plus", 0f, 2f, 30f, 30f);
        booster.moreGroup.SetActive(false);
        button.Node.AddBehaviour(booster);
        return booster;
    }

    /// <summary>Empty stock sells the booster; otherwise the level goes into booster mode with this button.</summary>
    public virtual void OnButtonPressed()
    {
        var scene = gameScene;
        if (scene == null || scene.gameBoard.currentlyAwarding)
        {
            return;
        }

        var stock = PlayerUtil.GetInt(PrefKeys.NumBoosters(boosterType));
        if (stock == 0)
        {
            BuyBoostersPopup.AdsOpen = false;
            scene.OpenPopup<BuyBoostersPopup>(UiTemplates.BuyBoostersPopup, popup => popup.SetBooster(this));
            return;
        }

        scene.EnableBoosterMode(this);
    }

    public virtual void UpdateAmount(int amount)
    {
        if (amount != 0)
        {
            amountGroup.SetActive(true);
            moreGroup.SetActive(false);
            amountText.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            amountGroup.SetActive(false);
            moreGroup.SetActive(true);
        }
    }
}
