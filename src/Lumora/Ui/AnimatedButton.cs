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

    private static readonly Wait PressWait = Wait.Seconds(PressDelay);
    private static readonly Wait BlockWait = Wait.Seconds(BlockTime);

    // Made with the first press: each later press runs them again, in the handles they last ran in.
    private DelayedCall? clicking;
    private DelayedCall? unblocking;
    private Routine? clickRoutine;
    private Routine? unblockRoutine;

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
        unblockRoutine = Again(unblockRoutine, unblocking ??= new DelayedCall(Unblock, BlockWait));
    }

    public void Press()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        animator?.SetTrigger("Pressed");
        clickRoutine = Again(clickRoutine, clicking ??= new DelayedCall(InvokeClick, PressWait));
    }

    protected override void OnStart() => animator = Node.GetBehaviour<Animator>();

    // Switching off stops the routine that would clear the block; without this a button hidden within
    // half a second of a click would ignore every click once shown again.
    protected override void OnDisable() => blockInput = false;

    private void InvokeClick() => m_onClick.Invoke();

    private void Unblock() => blockInput = false;

    /// <summary>Runs <paramref name="body"/> again in <paramref name="last"/>; a second run while the first is still waiting gets a body of its own.</summary>
    private Routine Again(Routine? last, DelayedCall body) =>
        last is { IsRunning: true } ? StartRoutine(body.Copy()) : RestartRoutine(last, body.Restart());
}
