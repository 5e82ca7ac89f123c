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

    public virtual void Close()
    {
        onClose.Invoke();
        if (parentScene != null && !parentScene.Node.IsDestroyed)
        {
            parentScene.ClosePopup();
        }

        if (animator == null)
        {
            Node.Destroy();
            return;
        }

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
