/*
 * Groups toggles so that one switching on turns the others off; Add also gives the toggle its
 * reference back to the group.
 */
namespace Lumora.Platform;

public sealed class ToggleGroup
{
    private readonly List<UiToggle> toggles = new();

    public IReadOnlyList<UiToggle> Toggles => toggles;

    public void Add(UiToggle toggle)
    {
        toggles.Add(toggle);
        toggle.Group = this;
    }

    internal void SwitchedOn(UiToggle on)
    {
        foreach (var t in toggles)
        {
            if (t != on && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }
}
