using System.Collections;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>The base of every popup: opened over a screen by its <see cref="BaseScene"/>, closed with an animation.</summary>
public class Popup : Behaviour
{
    /// <summary>The length of the "Close" animation, after which the popup is gone.</summary>
    public const float CloseTime = 0.5f;

    public BaseScene? parentScene;
    public UiEvent onOpen = new();
    public UiEvent onClose = new();
    public Animator? animator;

    /// <summary>The close animation is playing: the popup is on its way out.</summary>
    public bool Closing { get; private set; }

    /// <summary>Close has been called; a second call does nothing.</summary>
    public bool Closed { get; private set; }

    /// <summary>
    /// Plays the close animation and then goes, or goes at once when another popup shows under it: a popup
    /// fading out over another drew its texts over the other's. Only the first call counts: a second (an
    /// advert's answer after the close button, say) would take the popup under it off the stack too.
    /// </summary>
    public virtual void Close()
    {
        if (Closed)
        {
            return;
        }

        Closed = true;
        onClose.Invoke();
        var overAnother = false;
        if (parentScene != null && !parentScene.Node.IsDestroyed)
        {
            parentScene.ClosePopup();
            overAnother = parentScene.currentPopups.Any(p => p != Node && !p.IsDestroyed);
        }

        if (animator == null || overAnother)
        {
            Node.Destroy();
            return;
        }

        Closing = true;
        // What fades out can no longer be pressed: a swipe on the board right after a close would otherwise
        // land on the fading popup's buttons (an advert the player just declined, say).
        (Node.GetBehaviour<UiGroup>() ?? Node.AddBehaviour<UiGroup>()).BlocksRaycasts = false;
        animator.Play("Close");
        StartRoutine(DestroyPopup());
    }

    public virtual IEnumerator DestroyPopup()
    {
        yield return Wait.Seconds(CloseTime);
        Node.Destroy();
    }

    protected override void OnCreate() => animator = Node.GetBehaviour<Animator>();

    protected override void OnStart() => onOpen.Invoke();
}
