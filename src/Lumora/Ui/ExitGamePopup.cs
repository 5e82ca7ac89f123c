using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Asks before leaving a level; leaving costs a life and goes back to the map.</summary>
public sealed class ExitGamePopup : Popup
{
    public const float Width = 560f;
    public const float Height = 420f;

    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("ExitGamePopup", "panel_small", Width, Height, "Leave level?", out _);
        var popup = new ExitGamePopup();
        UiKit.Image(root, "Heart", "heart_empty", 0f, 70f, 80f, 72f);
        UiKit.Text(root, "Text", "You will lose a life.", 0f, 0f, 460f, 50f, 32f);
        UiKit.Button(root, "ResumeButton", "button_green", -130f, -110f, 230f, 88f, "Resume", onClick: popup.OnResumeButtonPressed);
        UiKit.Button(root, "ExitButton", "button_pink", 130f, -110f, 230f, 88f, "Exit", onClick: popup.OnExitButtonPressed);
        UiKit.CloseButton(root, Width, Height, popup.OnCloseButtonPressed);
        root.AddBehaviour<SceneTransition>(t => t.scene = LevelScene.SceneName);
        root.AddBehaviour(popup);
        return root;
    }

    public void OnExitButtonPressed()
    {
        PuzzleMatchManager.instance?.livesSystem.RemoveLife();
        Node.GetBehaviour<SceneTransition>()?.PerformTransition();
    }

    public void OnResumeButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();
}
