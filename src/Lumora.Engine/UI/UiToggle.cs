namespace Lumora.Platform;

/// <summary>An on/off switch; in a group, switching one on switches the others off.</summary>
public sealed class UiToggle : UiElement, IPointerClickHandler
{
    private bool isOn;

    public UiToggle()
    {
        RaycastTarget = true;
    }

    public ToggleGroup? Group { get; set; }

    /// <summary>Shown while the toggle is on (a tick or a highlight).</summary>
    public SceneNode? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick()
    {
        if (Group != null && isOn)
        {
            return;
        }

        IsOn = !isOn;
    }

    protected override void OnEnable() => Checkmark?.SetActive(isOn);

    private void Set(bool value, bool notify)
    {
        if (value == isOn)
        {
            Checkmark?.SetActive(isOn);
            return;
        }

        isOn = value;
        Checkmark?.SetActive(isOn);
        if (value)
        {
            Group?.SwitchedOn(this);
        }

        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }
}
