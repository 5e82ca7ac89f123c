/*
 * Builds a small popup and, once started, runs two routines side by side: one cycles the dots in
 * the label, the other waits and closes the popup. The template must set the label before the
 * start, as the dots are written into it.
 */
using System.Collections;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>Says the board is being dealt afresh while it is, then closes by itself.</summary>
public sealed class RegenLevelPopup : Popup
{
    public const float ShowTime = 3.0f;
    public const float DotTime = 0.4f;
    public const int MaxDotRounds = 100;
    public const float Width = 560f;
    public const float Height = 300f;

    public UiText text = null!;

    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("RegenLevelPopup", "panel_small", Width, Height, null, out _);
        var label = UiKit.Text(root, "Text", "Regenerating level.", 0f, 0f, 480f, 60f, 36f);
        root.AddBehaviour<RegenLevelPopup>(p => p.text = label);
        return root;
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Dots());
        StartRoutine(AutoClose());
    }

    private IEnumerator Dots()
    {
        // A round takes 3 × 0.4 = 1.2 s, so the close at 3 s falls in the third round; the cap
        // only bounds the loop, at 120 s.
        for (var i = 0; i < MaxDotRounds; i++)
        {
            text.Text = "Regenerating level.";
            yield return Wait.Seconds(DotTime);
            text.Text = "Regenerating level..";
            yield return Wait.Seconds(DotTime);
            text.Text = "Regenerating level...";
            yield return Wait.Seconds(DotTime);
        }
    }

    private IEnumerator AutoClose()
    {
        yield return Wait.Seconds(ShowTime);
        Close();
    }
}
