/*
 * Changes the screen under a colour fade. LoadLevel makes a node with this behaviour, OnCreate
 * gives it a persistent canvas, and RunFade covers the screen, loads the new one and clears again.
 * The canvas is shared through canvasObject, and destroying it at the end removes the overlay and
 * the transition's node with it.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// A screen change behind a full-screen colour: the colour covers the screen over half the duration, the
/// new screen loads under it, and it clears over the other half. Each change makes a fresh overlay canvas.
/// </summary>
public sealed class Transition : Behaviour
{
    /// <summary>Above every screen canvas and popup.</summary>
    public const int OverlaySortOrder = 1000;

    /// <summary>
    /// Kept per host rather than in a plain static.
    /// </summary>
    private static readonly HostLocal<SceneNode?> CanvasObjectLocal = new(default(SceneNode?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static SceneNode? canvasObject
    {
        get => CanvasObjectLocal.Value;
        set => CanvasObjectLocal.Value = value;
    }


    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public SceneNode? m_overlay;

    public static void LoadLevel(string level, float duration, Color fadeColor)
    {
        var host = GameHost.RequireCurrent();
        var fade = new SceneNode("Transition");
        var transition = fade.AddBehaviour<Transition>();
        host.AddRoot(fade);
        transition.StartFade(level, duration, fadeColor);
        // Needs the canvas that OnCreate made. Under this persistent parent the node outlives the
        // scene load, so its routine can go on to clear the colour.
        fade.SetParent(canvasObject);
        fade.SetAsLastSibling();
    }

    public void StartFade(string level, float duration, Color fadeColor) => StartRoutine(RunFade(level, duration, fadeColor));

    protected override void OnCreate()
    {
        canvasObject = new SceneNode("TransitionCanvas") { Persistent = true };
        canvasObject.AddBehaviour<Canvas>(c => c.SortOrder = OverlaySortOrder);
        Host.AddRoot(canvasObject);
    }

    private IEnumerator RunFade(string level, float duration, Color fadeColor)
    {
        m_overlay = new SceneNode("Overlay");
        var image = UiKit.Solid(m_overlay, fadeColor.WithAlpha(0f), UiKit.CanvasWidth, UiKit.CanvasHeight);
        // Nothing can be pressed while the screen changes.
        image.RaycastTarget = true;
        m_overlay.SetParent(canvasObject);
        m_overlay.SetAsFirstSibling();
        m_overlay.LocalScale = System.Numerics.Vector3.One;

        var time = 0f;
        var halfDuration = duration * 0.5f;
        // With a duration of 1 and frames of 0.25 s, half is 0.5 and the alpha goes 0.5, then 1. A
        // duration of 0 skips both loops, so nothing is divided by zero.
        while (time < halfDuration)
        {
            time += DeltaTime;
            image.Color = fadeColor.WithAlpha(Math.Clamp(time / halfDuration, 0f, 1f));
            yield return Wait.EndOfFrame;
        }

        // Full colour is set even when the loop did not run, and waits a frame so that the load
        // starts behind a covered screen.
        image.Color = fadeColor.WithAlpha(1f);
        yield return Wait.EndOfFrame;

        Host.Scenes.Load(level);
        time = 0f;
        while (time < halfDuration)
        {
            time += DeltaTime;
            // The same steps backwards: at 0.25 s of 0.5 the alpha is 0.5, and at 0.5 s it is 0.
            image.Color = fadeColor.WithAlpha(Math.Clamp(1f - (time / halfDuration), 0f, 1f));
            yield return Wait.EndOfFrame;
        }

        image.Color = fadeColor.WithAlpha(0f);
        yield return Wait.EndOfFrame;
        canvasObject?.Destroy();
    }
}
