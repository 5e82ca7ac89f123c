using System.Collections;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// The root behaviour of a screen: its UI canvas, the popups open over it (top = front-most) and one
/// darkening panel behind each of them. The two stacks grow and shrink together.
/// </summary>
public class BaseScene : Behaviour
{
    /// <summary>How dark a panel gets: 220 of 256, not 0.86.</summary>
    public const float PanelAlpha = 0.859375f;

    public const float PanelFadeTime = 0.2f;

    public SceneNode canvas = null!;
    public Stack<SceneNode> currentPopups = new();
    public Stack<SceneNode> currentPanels = new();

    private static readonly HostLocal<Action<BaseScene, string>?> PopupOpenedLocal = new(default(Action<BaseScene, string>?));

    /// <summary>Told of every popup of this host as it appears, with its template path (the headless runner's event log).</summary>
    public static event Action<BaseScene, string>? PopupOpened
    {
        add => PopupOpenedLocal.Value += value;
        remove => PopupOpenedLocal.Value -= value;
    }

    /// <summary>
    /// Loads the popup's template, darkens the screen and shows the popup; returns at once. Every popup gets
    /// a panel, so <paramref name="darkenBackground"/> changes nothing.
    /// </summary>
    public void OpenPopup<T>(string popupName, Action<T>? onOpened = null, bool darkenBackground = true)
        where T : Popup =>
        StartRoutine(OpenPopupAsync(popupName, onOpened, darkenBackground));

    /// <summary>Closes the front-most popup exactly as its own close button would.</summary>
    public void CloseCurrentPopup()
    {
        if (currentPopups.Count == 0)
        {
            return;
        }

        var top = currentPopups.Peek();
        if (top.IsDestroyed)
        {
            return;
        }

        top.GetBehaviour<Popup>()?.Close();
    }

    /// <summary>Takes the front-most popup off the stack and fades its panel away.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0)
        {
            return;
        }

        var top = currentPopups.Pop();
        if (top.IsDestroyed)
        {
            return;
        }

        if (currentPanels.Count > 0)
        {
            var panel = currentPanels.Pop();
            var image = panel.GetBehaviour<UiImage>();
            if (image != null && !panel.IsDestroyed)
            {
                StartRoutine(FadeOut(image, PanelFadeTime, panel.Destroy));
            }
        }
    }

    /// <summary>Panel alpha from where it is towards <see cref="PanelAlpha"/>, one step per frame; the step reaching the end is not shown.</summary>
    public IEnumerator FadeIn(UiImage image, float time)
    {
        var start = image.Color.A;
        for (var t = 0f; t < 1f; t += DeltaTime / time)
        {
            image.Color = image.Color.WithAlpha(start + ((PanelAlpha - start) * t));
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator FadeOut(UiImage image, float time, Action? onComplete)
    {
        var start = image.Color.A;
        for (var t = 0f; t < 1f; t += DeltaTime / time)
        {
            image.Color = image.Color.WithAlpha(start - (start * t));
            yield return Wait.NextFrame;
        }

        onComplete?.Invoke();
    }

    protected IEnumerator OpenPopupAsync<T>(string popupName, Action<T>? onOpened, bool darkenBackground)
        where T : Popup
    {
        _ = darkenBackground;
        var request = Host.Templates.LoadAsync(popupName);
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }

        // A popup still fading out would show its texts through the new one's.
        foreach (var child in canvas.Children.ToList())
        {
            if (child.GetBehaviour<Popup>() is { Closing: true })
            {
                child.Destroy();
            }
        }

        var panel = new SceneNode("Panel");
        var image = UiKit.Solid(panel, Color.Black.WithAlpha(0f), UiKit.CanvasWidth, UiKit.CanvasHeight);
        // Catches every click, so nothing behind the popup can be pressed.
        image.RaycastTarget = true;
        panel.SetParent(canvas);
        currentPanels.Push(panel);
        StartRoutine(FadeIn(image, PanelFadeTime));

        var popupNode = Host.Templates.Instantiate(request.Template, canvas);
        var popup = popupNode.GetBehaviour<Popup>();
        if (popup != null)
        {
            popup.parentScene = this;
        }

        if (onOpened != null && popupNode.GetBehaviour<T>() is { } typed)
        {
            onOpened(typed);
        }

        currentPopups.Push(popupNode);
        PopupOpenedLocal.Value?.Invoke(this, popupName);
    }
}
