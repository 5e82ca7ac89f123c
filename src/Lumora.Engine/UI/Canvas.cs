namespace Lumora.Platform;

/// <summary>
/// The root of a layer of UI. Everything under its node is laid out in logical screen pixels, origin at
/// the screen's centre, y up, and drawn over the world in order of <see cref="SortOrder"/>, then scene order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    internal long Registration { get; set; }

    protected override void OnEnable() => Host.UiEvents.AddCanvas(this);

    protected override void OnDisable() => Host.UiEvents.RemoveCanvas(this);
}
