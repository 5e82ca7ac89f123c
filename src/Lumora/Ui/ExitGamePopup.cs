using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// Asks before leaving a level; leaving costs a life and goes back to the map. Opened on the home screen it asks
/// before quitting the game instead, which costs nothing.
/// </summary>
public sealed class ExitGamePopup : Popup
{
    public const float Width = 560f;
    public const float Height = 420f;

    private UiText? title;
    private UiText? text;
    private SceneNode? heart;
    private UiText? exitLabel;

    /// <summary>Exit ends the program rather than the level.</summary>
    public bool quitsGame;

    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("ExitGamePopup", "panel_small", Width, Height, "Leave level?", out var titleText);
        var popup = new ExitGamePopup { title = titleText };
        popup.heart = UiKit.Image(root, "Heart", "heart_empty", 0f, 70f, 80f, 72f).Node;
        popup.text = UiKit.Text(root, "Text", "You will lose a life.", 0f, 0f, 460f, 50f, 32f);
        UiKit.Button(root, "ResumeButton", "button_green", -130f, -110f, 230f, 88f, "Resume", onClick: popup.OnResumeButtonPressed);
        var exit = UiKit.Button(root, "ExitButton", "button_pink", 130f, -110f, 230f, 88f, "Exit", onClick: popup.OnExitButtonPressed);
        popup.exitLabel = exit.Node.FindDeep("Label")?.GetBehaviour<UiText>();
        UiKit.CloseButton(root, Width, Height, popup.OnCloseButtonPressed);
        root.AddBehaviour<SceneTransition>(t => t.scene = LevelScene.SceneName);
        root.AddBehaviour(popup);
        return root;
    }

    /// <summary>Turns the popup into the question before quitting the game.</summary>
    public void AskToQuit()
    {
        quitsGame = true;
        title?.Text = "Quit Lumora?";
        text?.Text = "Your stars and lives are saved.";
        // A whole heart: quitting costs no life.
        heart?.GetBehaviour<UiImage>()?.Sprite = UiKit.Sprite("heart");
        exitLabel?.Text = "Quit";
    }

    public void OnExitButtonPressed()
    {
        if (quitsGame)
        {
            Host.Quit();
            return;
        }

        PuzzleMatchManager.instance?.livesSystem.RemoveLife();
        Node.GetBehaviour<SceneTransition>()?.PerformTransition();
    }

    public void OnResumeButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();
}
