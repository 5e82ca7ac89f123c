using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// A button that plays its press animation before it acts (0.1 s) and ignores further clicks for 0.5 s,
/// so a double tap never opens a popup twice.
/// </summary>
public class AnimatedButton : UiElement, IPointerClickHandler
{
    public const float PressDelay = 0.1f;
    public const float BlockTime = 0.5f;

    public bool interactable = true;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public UiEvent m_onClick = new();

    public Animator? animator;
    public bool blockInput;

    public AnimatedButton()
    {
        RaycastTarget = true;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public UiEvent onClick
    {
        get => m_onClick;
        set => m_onClick = value;
    }

    public void OnPointerClick()
    {
        if (!interactable || blockInput)
        {
            return;
        }

        blockInput = true;
        Press();
        StartRoutine(BlockInputTemporarily());
    }

    public void Press()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        animator?.SetTrigger("Pressed");
        StartRoutine(InvokeOnClickAction());
    }

    protected override void OnStart() => animator = Node.GetBehaviour<Animator>();

    private IEnumerator InvokeOnClickAction()
    {
        yield return Wait.Seconds(PressDelay);
        m_onClick.Invoke();
    }

    private IEnumerator BlockInputTemporarily()
    {
        yield return Wait.Seconds(BlockTime);
        blockInput = false;
    }
}
