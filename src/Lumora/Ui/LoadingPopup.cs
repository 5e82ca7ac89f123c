using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Shown while the store works on a purchase; closed by whoever opened it.</summary>
public sealed class LoadingPopup : Popup
{
    public SceneNode? spinner;

    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("LoadingPopup", "panel_small", 360f, 260f, null, out _);
        var spinner = UiKit.Image(root, "Spinner", "coin", 0f, 20f, 96f, 96f).Node;
        UiKit.Text(root, "Text", "Please wait", 0f, -70f, 300f, 50f, 32f);
        root.AddBehaviour<LoadingPopup>(p => p.spinner = spinner);
        return root;
    }

    protected override void OnUpdate()
    {
        // A slow turn of the coin says the game has not frozen.
        if (spinner != null)
        {
            spinner.LocalRotation = (spinner.LocalRotation - (DeltaTime * 180f)) % 360f;
        }
    }
}
