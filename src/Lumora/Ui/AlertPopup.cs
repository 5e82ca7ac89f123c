/*
 * Builds a small message box whose title and body start empty, to be filled through SetTitle and
 * SetText; both of its buttons run Close.
 */
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>A message with a title and one button.</summary>
public sealed class AlertPopup : Popup
{
    public const float Width = 560f;
    public const float Height = 420f;

    public UiText titleText = null!;
    public UiText bodyText = null!;

    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("AlertPopup", "panel_small", Width, Height, "", out var title);
        var popup = new AlertPopup { titleText = title! };
        popup.bodyText = UiKit.Text(root, "Body", "", 0f, 10f, Width - 90f, 200f, 30f);
        // Placed from the bottom edge: -420 / 2 + 80 puts the button at y = -130, so it follows a
        // change of Height.
        UiKit.Button(root, "OkButton", "button_green", 0f, (-Height / 2f) + 80f, 240f, 90f, "OK", onClick: popup.Close);
        UiKit.CloseButton(root, Width, Height, popup.Close);
        root.AddBehaviour(popup);
        return root;
    }

    public void SetTitle(string text) => titleText.Text = text;

    public void SetText(string text) => bodyText.Text = text;
}
