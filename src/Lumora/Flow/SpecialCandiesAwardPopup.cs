using System.Collections;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>Announces the end-of-level award, then closes by itself while the moves left turn into special candies.</summary>
public sealed class SpecialCandiesAwardPopup : Popup
{
    public const float ShowTime = 1.5f;
    public const float Width = 560f;
    public const float Height = 340f;

    /// <summary>A short card: a row of special candies under the ribbon, one line of text under them.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("SpecialCandiesAwardPopup", "panel_small", Width, Height, "Bonus!", out _);
        var popup = new SpecialCandiesAwardPopup();
        UiKit.Image(root, "Striped", "striped_h_red", -120f, 25f, 96f, 96f);
        UiKit.Image(root, "Wrapped", "wrapped_blue", 0f, 35f, 110f, 110f);
        UiKit.Image(root, "Stripes", "striped_v_yellow", 120f, 25f, 96f, 96f);
        UiKit.Text(root, "Text", "Moves left become special candies!", 0f, -90f, 480f, 60f, 30f);
        root.AddBehaviour(popup);
        return root;
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(AutoClose());
    }

    private IEnumerator AutoClose()
    {
        yield return Wait.Seconds(ShowTime);
        Close();
    }
}
