using System.Numerics;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// The look every screen and popup shares: cream cards with a pink ribbon title, glossy pill buttons with
/// white outlined labels, round icon buttons, dark plum text on cards and white outlined text on the dark HUD.
/// Everything is placed in canvas pixels, origin at the centre of the 720 × 1280 canvas, y up.
/// </summary>
public static class UiKit
{
    public const float CanvasWidth = GameHost.ScreenWidth;
    public const float CanvasHeight = GameHost.ScreenHeight;

    /// <summary>Text on the cream cards.</summary>
    public static readonly Color Ink = Color.FromRgb(0x5B2C83);

    /// <summary>The rim around white text.</summary>
    public static readonly Color Rim = Color.FromRgb(0x3A1560);

    public static readonly Color TitleRim = Color.FromRgb(0xA3145C);

    /// <summary>
    /// Where the animation controllers come from, by name: "Popup" (open and "Close"), "Button" ("Pressed"),
    /// "ProgressStar" ("Pop"), "Girl" ("Happy"), "GoalIcon", "GoalTick" and "GoalAmount" ("GoalAchieved"),
    /// "ComplimentText", "Star" and "Logo". Until the art's controllers are wired in, every animator runs without one.
    /// </summary>
    public static Func<string, AnimatorController?> AnimationControllerHook
    {
        get => AnimationControllerHookLocal.Value;
        set => AnimationControllerHookLocal.Value = value;
    }

    private static readonly HostLocal<Func<string, AnimatorController?>> AnimationControllerHookLocal = new(_ => null);

    public static Sprite Sprite(string name) => GameHost.RequireCurrent().Sprites.Load(name);

    public static SceneNode Node(SceneNode parent, string name, float x = 0f, float y = 0f)
    {
        var node = new SceneNode(name) { LocalPosition = new Vector3(x, y, 0f) };
        node.SetParent(parent);
        return node;
    }

    public static Animator Animate(SceneNode node, string controllerName) =>
        node.AddBehaviour<Animator>(a => a.Controller = AnimationControllerHook(controllerName));

    public static UiImage Image(SceneNode parent, string name, string sprite, float x, float y, float w, float h)
    {
        var node = Node(parent, name, x, y);
        return node.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = Sprite(sprite);
            i.Size = new Vector2(w, h);
            i.PreserveAspect = true;
        });
    }

    /// <summary>A flat rectangle of one colour (the darkening panel, the fade overlay).</summary>
    public static UiImage Solid(SceneNode node, Color color, float w, float h) =>
        node.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = Sprite("white");
            i.Color = color;
            i.Size = new Vector2(w, h);
        });

    /// <summary>Dark text for the cream cards.</summary>
    public static UiText Text(SceneNode parent, string name, string text, float x, float y, float w, float h, float fontSize)
    {
        var node = Node(parent, name, x, y);
        return node.AddBehaviour<UiText>(t =>
        {
            t.Text = text;
            t.Size = new Vector2(w, h);
            t.FontSize = fontSize;
            t.Color = Ink;
            t.Wrap = true;
        });
    }

    /// <summary>White text with a dark rim, for buttons, ribbons and the HUD.</summary>
    public static UiText Label(SceneNode parent, string name, string text, float x, float y, float w, float h, float fontSize, Color? rim = null)
    {
        var label = Text(parent, name, text, x, y, w, h, fontSize);
        label.Color = Color.White;
        label.Outline = rim ?? Rim;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// A button: the picture and the click target on one node, so the press animation moves both, with an
    /// optional icon at its left and an optional label.
    /// </summary>
    public static AnimatedButton Button(SceneNode parent, string name, string sprite, float x, float y, float w, float h, string? label = null, string? icon = null, Action? onClick = null)
    {
        var node = Node(parent, name, x, y);
        var button = node.AddBehaviour<AnimatedButton>(b => b.Size = new Vector2(w, h));
        node.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = Sprite(sprite);
            i.Size = new Vector2(w, h);
        });
        Animate(node, "Button");
        var iconSize = MathF.Min(64f, h * 0.64f);
        if (icon != null)
        {
            var iconX = label == null ? 0f : (-w / 2f) + (h * 0.55f);
            Image(node, "Icon", icon, iconX, 4f, iconSize, iconSize);
        }

        if (label != null)
        {
            var shift = icon == null ? 0f : h * 0.3f;
            Label(node, "Label", label, shift, 4f, w - (icon == null ? 30f : h + 10f), h * 0.6f, MathF.Min(40f, h * 0.42f));
        }

        if (onClick != null)
        {
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A round violet button carrying one icon (sound, music, settings, help).</summary>
    public static AnimatedButton RoundButton(SceneNode parent, string name, string icon, float x, float y, Action? onClick = null, float size = 96f) =>
        Button(parent, name, "button_round", x, y, size, size, icon: icon, onClick: onClick);

    /// <summary>
    /// The root of a popup: the card, a ribbon with the title across its top edge and, when asked, the red
    /// close button on its top right corner. Returns the root; the card's content goes under it.
    /// </summary>
    public static SceneNode PopupFrame(string name, string card, float w, float h, string? title, out UiText? titleText)
    {
        var root = new SceneNode(name);
        Animate(root, "Popup");
        var background = Image(root, "Background", card, 0f, 0f, w, h);
        background.PreserveAspect = false;
        // The card swallows clicks so that a miss of a button never reaches what lies under the popup.
        background.RaycastTarget = true;
        titleText = null;
        if (title != null)
        {
            var ribbon = Image(root, "Ribbon", "ribbon", 0f, (h / 2f) - 8f, MathF.Min(560f, w - 20f), 120f);
            titleText = Label(ribbon.Node, "Title", title, 0f, 12f, ribbon.Size.X * 0.64f, 64f, 44f, TitleRim);
        }

        return root;
    }

    public static AnimatedButton CloseButton(SceneNode popupRoot, float w, float h, Action onClick) =>
        Button(popupRoot, "CloseButton", "button_close", (w / 2f) - 34f, (h / 2f) - 34f, 80f, 80f, onClick: onClick);

    /// <summary>Grouped thousands, no decimals: coin balances and pack sizes.</summary>
    public static string Grouped(int amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    public static void PlaySound(string name) => SoundManager.instance?.PlaySound(name);
}
