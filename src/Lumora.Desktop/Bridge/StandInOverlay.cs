using System.Globalization;
using Lumora.Bridge;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Desktop;

/// <summary>
/// The desktop's face of the stand-in native layer, drawn in the window over everything else: an advert with a
/// short countdown and a skip button, a purchase dialog that asks to confirm (no money is involved), and the
/// local leaderboard. Each sits on a dark panel that takes every click, as the phone's own screens would.
/// </summary>
public sealed class StandInOverlay(GameHost host) : INativeStandInUi
{
    /// <summary>Over the popups and the screen fade.</summary>
    public const int SortOrder = Transition.OverlaySortOrder + 10;

    /// <summary>How long an advert runs before it pays out (or simply ends).</summary>
    public const float AdvertSeconds = 5f;

    public const string RootName = "NativeStandIn";

    // What Esc does to each open card, the front-most last.
    private readonly List<(SceneNode Root, Action Back)> backs = new();

    public void ShowAdvert(AdvertKind kind, string placement, Action<bool> done)
    {
        var (root, card) = Open(kind switch
        {
            AdvertKind.Rewarded => "Advert",
            AdvertKind.Interstitial => "Advert break",
            _ => "Welcome",
        });
        var what = kind == AdvertKind.Rewarded ? "Watch to the end for your reward." : "A short break.";
        UiKit.Text(card, "What", what + (placement.Length > 0 ? "\n(" + placement + ")" : ""), 0f, 70f, 460f, 110f, 30f);
        var countdown = UiKit.Label(card, "Countdown", "", 0f, -20f, 300f, 80f, 64f);
        var timer = root.AddBehaviour<AdvertTimer>(t =>
        {
            t.Seconds = AdvertSeconds;
            t.Text = countdown;
            t.Prefix = kind == AdvertKind.Rewarded ? "Reward in " : "";
        });
        var skip = UiKit.Button(card, "SkipButton", "button_pink", 0f, -130f, 220f, 80f, "Skip");
        void Finish(bool watched)
        {
            if (root.IsDestroyed)
            {
                return;
            }

            root.Destroy();
            done(watched);
        }

        timer.Ended = () => Finish(true);
        skip.onClick.AddListener(() => Finish(false));
        OnBack(root, () => Finish(false));
    }

    public void ConfirmPurchase(string productId, string price, Action<bool> done)
    {
        var (root, card) = Open("Purchase");
        var text = string.Format(CultureInfo.InvariantCulture, "Buy {0} for {1}?\nOn the desktop no money is charged: the coins are simply added.", productId, price);
        UiKit.Text(card, "What", text, 0f, 50f, 460f, 170f, 28f);
        var buy = UiKit.Button(card, "BuyButton", "button_green", -115f, -120f, 210f, 84f, "Buy");
        var cancel = UiKit.Button(card, "CancelButton", "button_pink", 115f, -120f, 210f, 84f, "Cancel");
        void Finish(bool confirmed)
        {
            if (root.IsDestroyed)
            {
                return;
            }

            root.Destroy();
            done(confirmed);
        }

        buy.onClick.AddListener(() => Finish(true));
        cancel.onClick.AddListener(() => Finish(false));
        OnBack(root, () => Finish(false));
    }

    public void ShowLeaderboard(IReadOnlyList<int> scores)
    {
        var (root, card) = Open("Leaderboard");
        var lines = scores.Count == 0
            ? "No scores yet."
            : string.Join("\n", scores.Take(5).Select((s, i) => string.Format(CultureInfo.InvariantCulture, "{0}.  {1} stars", i + 1, s)));
        UiKit.Text(card, "Scores", lines, 0f, 30f, 420f, 220f, 30f);
        void Close()
        {
            if (!root.IsDestroyed)
            {
                root.Destroy();
            }
        }

        UiKit.Button(card, "CloseButton", "button_green", 0f, -130f, 220f, 80f, "OK", onClick: Close);
        OnBack(root, Close);
    }

    /// <summary>
    /// Esc while a card is open is the card's: it skips the advert, cancels the purchase or closes the leaderboard,
    /// and the screen under it never hears of it. False when no card is open.
    /// </summary>
    public bool TakeBack()
    {
        backs.RemoveAll(b => b.Root.IsDestroyed);
        if (backs.Count == 0)
        {
            return false;
        }

        var (_, back) = backs[^1];
        backs.RemoveAt(backs.Count - 1);
        back();
        return true;
    }

    private void OnBack(SceneNode root, Action back) => backs.Add((root, back));

    /// <summary>The dark panel and a card with a title, on a canvas of their own that outlives screen changes.</summary>
    private (SceneNode Root, SceneNode Card) Open(string title)
    {
        var root = new SceneNode(RootName) { Persistent = true };
        root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder);
        var panel = UiKit.Solid(UiKit.Node(root, "Panel"), Color.Black.WithAlpha(0.8f), UiKit.CanvasWidth, UiKit.CanvasHeight);
        panel.RaycastTarget = true;
        var card = UiKit.PopupFrame("Card", "panel_small", 560f, 420f, title, out _);
        card.SetParent(root);
        host.AddRoot(root);
        return (root, card);
    }

    /// <summary>Counts an advert down in game time and says when it has run to its end.</summary>
    private sealed class AdvertTimer : Behaviour
    {
        public float Seconds { get; set; }

        public UiText Text { get; set; } = null!;

        public string Prefix { get; set; } = "";

        public Action? Ended { get; set; }

        protected override void OnStart() => Show();

        protected override void OnUpdate()
        {
            Seconds -= DeltaTime;
            Show();
            if (Seconds <= 0f)
            {
                Ended?.Invoke();
            }
        }

        private void Show() => Text.Text = Prefix + Math.Max((int)MathF.Ceiling(Seconds), 0).ToString(CultureInfo.InvariantCulture);
    }
}
