using System.Numerics;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// Keeps a slider's knob over its value, whether the player or a popup set it; a switch shows its on or off
/// picture instead.
/// </summary>
public sealed class SliderHandle : Behaviour
{
    public UiSlider slider = null!;
    public SceneNode? knob;
    public UiImage? switchImage;
    public Sprite? onSprite;
    public Sprite? offSprite;

    protected override void OnUpdate()
    {
        if (switchImage != null)
        {
            switchImage.Sprite = slider.Normalized >= 0.5f ? onSprite : offSprite;
        }

        if (knob == null)
        {
            return;
        }

        var p = knob.LocalPosition;
        knob.LocalPosition = new Vector3((slider.Normalized - 0.5f) * slider.Size.X, p.Y, p.Z);
    }
}
