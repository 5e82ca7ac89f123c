using System.Globalization;
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>
/// A level whose file cannot be played: the player is told so in plain words (the file and its fault go to the
/// log), and the game carries on instead of stopping or leaving a half-built board.
/// </summary>
public static class DamagedLevelAlert
{
    public const string Title = "Level {0}";
    public const string Text = "This level's file is damaged, so it cannot be played.";

    /// <summary>Opens the alert over <paramref name="scene"/>; <paramref name="closed"/> runs when the player closes it.</summary>
    public static void Show(BaseScene scene, int level, GameDataException fault, Action? closed = null)
    {
        Log.Error(fault.Message);
        scene.OpenPopup<AlertPopup>(UiTemplates.AlertPopup, alert =>
        {
            alert.SetTitle(string.Format(CultureInfo.InvariantCulture, Title, level));
            alert.SetText(Text);
            if (closed != null)
            {
                alert.onClose.AddListener(closed);
            }
        });
    }
}
