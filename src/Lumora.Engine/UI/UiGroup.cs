namespace Lumora.Platform;

/// <summary>Fades and blocks a whole UI subtree at once.</summary>
public sealed class UiGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, nothing under the group catches the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
