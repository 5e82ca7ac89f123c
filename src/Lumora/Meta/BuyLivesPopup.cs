/*
 * Sells a full refill of lives and keeps its hearts and countdown current while it is open.
 * OnStart subscribes to the lives system and draws the saved count; from then on the two countdown
 * callbacks redraw through ShowLives until OnDestroy unsubscribes. A refill press takes one of
 * three ways: refill at once, an advert when the store is not selling, or the coin shop, after
 * which this popup opens again. DisableRefill is the common end state once the lives are full.
 */
using System.Globalization;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The lives shop: five hearts, the time to the next life, a refill for coins, or a life for an advert.</summary>
public sealed class BuyLivesPopup : Popup
{
    public const float Width = 600f;
    public const float Height = 700f;

    public Sprite lifeSprite = null!;
    /// <summary>
    /// Ordered left to right, since ShowLives fills them from index 0; their number also caps how
    /// many lives can be drawn.
    /// </summary>
    public List<UiImage> lifeImages = new();
    public UiText refillCostText = null!;
    public UiText timeToNextLifeText = null!;
    public ParticleEmitter? lifeParticles;
    public AnimatedButton refillButton = null!;
    public UiImage refillButtonImage = null!;
    public Sprite refillButtonDisabledSprite = null!;

    /// <summary>The hearts in a row, the countdown under them, the refill button with its price.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("BuyLivesPopup", "panel", Width, Height, "Lives", out _);
        var popup = new BuyLivesPopup
        {
            lifeSprite = UiKit.Sprite("heart"),
            refillButtonDisabledSprite = UiKit.Sprite("button_disabled"),
        };
        for (var i = 0; i < 5; i++)
        {
            // Centres the row on the popup: i from 0 to 4 gives x of -200, -100, 0, 100 and 200.
            popup.lifeImages.Add(UiKit.Image(root, "Life" + (i + 1), "heart_empty", (i - 2) * 100f, 170f, 88f, 80f));
        }

        popup.lifeParticles = UiKit.Node(root, "LifeParticles", 0f, 170f).AddBehaviour<ParticleEmitter>(e => e.Config = new ParticleConfig
        {
            CanvasSpace = true,
            SpriteName = "heart",
            Count = 14,
            SpeedMin = 120f,
            SpeedMax = 300f,
            SizeStart = 34f,
            Gravity = new System.Numerics.Vector2(0f, -500f),
        });
        UiKit.Text(root, "NextLife", "Next life in", 0f, 60f, 400f, 50f, 30f);
        popup.timeToNextLifeText = UiKit.Text(root, "TimeToNextLife", "", 0f, 10f, 300f, 60f, 44f);
        popup.refillButton = UiKit.Button(root, "RefillButton", "button_green", 0f, -150f, 340f, 104f, "0", "coin", popup.OnRefillButtonPressed);
        // This is the button's own background image, so DisableRefill can grey the button by
        // swapping its sprite.
        popup.refillButtonImage = popup.refillButton.Node.GetBehaviour<UiImage>()!;
        popup.refillCostText = popup.refillButton.Node.Find("Label")!.GetBehaviour<UiText>()!;
        UiKit.Text(root, "Refill", "Refill all lives", 0f, -60f, 400f, 50f, 30f);
        UiKit.CloseButton(root, Width, Height, popup.OnCloseButtonPressed);
        root.AddBehaviour(popup);
        return root;
    }

    public void OnCountdownUpdated(TimeSpan timeLeft, int lives)
    {
        timeToNextLifeText.Text = LivesSystem.FormatTimeLeft(timeLeft);
        ShowLives(lives);
    }

    public void OnCountdownFinished(int lives)
    {
        timeToNextLifeText.Text = BuyLivesBar.FullText;
        ShowLives(lives);
    }

    public void OnRefillButtonPressed()
    {
        var manager = Manager;
        var cost = manager.gameConfig.livesRefillCost;
        // Coins equal to the cost are enough. This branch keeps the popup open so that the
        // particles and the filled hearts can be seen.
        if (CoinsSystem.Balance >= cost)
        {
            manager.livesSystem.RefillLives();
            lifeParticles?.Play();
            UiKit.PlaySound("BuyPopButton");
            DisableRefill();
            return;
        }

        // With the store not selling, the coin shop could not help, so an advert is offered
        // instead. The popup stays open here because OnAdvertWatched closes it once the reward
        // comes.
        if (!AdManager.bPayEnable)
        {
            OnAdsGetLive();
            return;
        }

        // Taken before closing, as the coin shop and the later return to this popup are both
        // opened on it.
        var scene = parentScene;
        Close();
        UiKit.PlaySound("Button");
        scene?.OpenPopup<BuyCoinsPopup>(UiTemplates.BuyCoinsPopup, shop => shop.onClose.AddListener(() =>
            scene.OpenPopup<BuyLivesPopup>(UiTemplates.BuyLivesPopup)));
    }

    /// <summary>A life for a rewarded advert; only the reward adds it and closes the popup.</summary>
    public void OnAdsGetLive() => AdManager.Inst?.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_HEART, OnAdvertWatched);

    public void OnCloseButtonPressed() => Close();

    protected override void OnStart()
    {
        base.OnStart();
        var manager = Manager;
        manager.livesSystem.Subscribe(OnCountdownUpdated, OnCountdownFinished);
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives);
        // Compares the saved count itself, so a count above the maximum also disables the refill;
        // ShowLives compares the count after limiting it to the hearts.
        if (lives >= manager.gameConfig.maxLives)
        {
            DisableRefill();
        }

        ShowLives(lives);
        refillCostText.Text = manager.gameConfig.livesRefillCost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Must pass the same two methods as OnStart, or the lives system would go on calling a
    /// destroyed popup. The manager may already be gone at this point, so its absence is accepted
    /// instead of throwing.
    /// </summary>
    protected override void OnDestroy() => PuzzleMatchManager.instance?.livesSystem.Unsubscribe(OnCountdownUpdated, OnCountdownFinished);

    private static PuzzleMatchManager Manager =>
        PuzzleMatchManager.instance ?? throw new InvalidOperationException("The lives shop needs the application manager.");

    private void OnAdvertWatched()
    {
        // The life is added before the popup is checked, so the player gets it even when the popup
        // was closed during the advert.
        Manager.livesSystem.AddLife();
        if (Closed || Node.IsDestroyed)
        {
            return;
        }

        lifeParticles?.Play();
        Close();
    }

    private void ShowLives(int lives)
    {
        // Keeps the index inside the list: 7 lives with five hearts draw 5, and a negative count
        // draws none. The loop only fills hearts, relying on the template to start them empty.
        var shown = Math.Clamp(lives, 0, lifeImages.Count);
        for (var i = 0; i < shown; i++)
        {
            lifeImages[i].Sprite = lifeSprite;
        }

        if (shown == Manager.gameConfig.maxLives)
        {
            DisableRefill();
        }
    }

    /// <summary>
    /// Changes both the look and the response to presses. Nothing here turns the button back on,
    /// and repeated calls are harmless, which matters because OnStart, a refill and ShowLives can
    /// each make one.
    /// </summary>
    private void DisableRefill()
    {
        refillButtonImage.Sprite = refillButtonDisabledSprite;
        refillButton.interactable = false;
    }
}
