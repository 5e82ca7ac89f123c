using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>
/// The lives on the map: a heart with the number of lives, the time to the next life ("Full" when
/// there is nothing to wait for), and a button that offers more lives while any are missing.
/// </summary>
public sealed class BuyLivesBar : Behaviour
{
    public const string FullText = "Full";

    public UiText numLivesText = null!;
    public UiText timeToNextLifeText = null!;
    public SpriteSwapper heartSwapper = null!;
    public AnimatedButton buyButton = null!;
    public SpriteSwapper buyButtonSwapper = null!;

    /// <summary>A pill with the heart overlapping its left end, the time in the middle and the plus button at its right end.</summary>
    public static BuyLivesBar Build(SceneNode parent, float x, float y)
    {
        var root = UiKit.Node(parent, "BuyLivesBar", x, y);
        var bar = new BuyLivesBar();
        var pill = UiKit.Image(root, "Background", "hud_panel", 10f, 0f, 240f, 70f);
        pill.PreserveAspect = false;
        bar.timeToNextLifeText = UiKit.Label(root, "TimeToNextLife", "", 14f, 2f, 130f, 44f, 32f);

        var heart = UiKit.Image(root, "Heart", "heart", -112f, 2f, 88f, 80f);
        bar.heartSwapper = heart.Node.AddBehaviour<SpriteSwapper>(s =>
        {
            s.enabledSprite = UiKit.Sprite("heart");
            s.disabledSprite = UiKit.Sprite("heart_empty");
            s.image = heart;
        });
        bar.numLivesText = UiKit.Label(heart.Node, "NumLives", "", 0f, 4f, 70f, 44f, 34f);

        bar.buyButton = UiKit.Button(root, "BuyLivesButton", "button_green", 118f, 0f, 62f, 62f, icon: "icon_plus", onClick: bar.OnBuyButtonPressed);
        var image = bar.buyButton.Node.GetBehaviour<UiImage>()!;
        bar.buyButtonSwapper = bar.buyButton.Node.AddBehaviour<SpriteSwapper>(s =>
        {
            s.enabledSprite = UiKit.Sprite("button_green");
            s.disabledSprite = UiKit.Sprite("button_disabled");
            s.image = image;
        });
        root.AddBehaviour(bar);
        return bar;
    }

    public void OnCountdownUpdated(TimeSpan timeLeft, int lives)
    {
        timeToNextLifeText.Text = LivesSystem.FormatTimeLeft(timeLeft);
        ShowLives(lives);
        buyButtonSwapper.SetEnabled(lives != MaxLives);
    }

    public void OnCountdownFinished(int lives)
    {
        timeToNextLifeText.Text = FullText;
        ShowLives(lives);
        buyButtonSwapper.SetEnabled(false);
    }

    public void OnBuyButtonPressed()
    {
        if (PlayerUtil.GetInt(PrefKeys.NumLives) >= MaxLives)
        {
            return;
        }

        // The lives shop comes with the shops; until it is registered the button has nothing to open.
        var scene = UiElement.FindCanvas(Node)?.Node.Parent?.GetBehaviour<BaseScene>() ?? LevelScene.Inst;
        if (scene != null && Host.Templates.Exists(UiTemplates.BuyLivesPopup))
        {
            scene.OpenPopup<Popup>(UiTemplates.BuyLivesPopup);
        }
    }

    protected override void OnStart()
    {
        var lives = PlayerUtil.GetInt(PrefKeys.NumLives);
        numLivesText.Text = lives.ToString();
        buyButtonSwapper.SetEnabled(lives != MaxLives);
        PuzzleMatchManager.instance?.livesSystem.Subscribe(OnCountdownUpdated, OnCountdownFinished);
    }

    protected override void OnDestroy() => PuzzleMatchManager.instance?.livesSystem.Unsubscribe(OnCountdownUpdated, OnCountdownFinished);

    private static int MaxLives => PuzzleMatchManager.instance?.gameConfig.maxLives ?? 0;

    private void ShowLives(int lives)
    {
        numLivesText.Text = lives.ToString();
        heartSwapper.SetEnabled(lives != 0);
    }
}
