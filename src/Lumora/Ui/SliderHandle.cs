using System.Numerics;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Keeps a slider's knob over its value, whether the player or a popup set it.</summary>
public sealed class SliderHandle : Behaviour
{
    public UiSlider slider = null!;
    public SceneNode knob = null!;

    protected override void OnUpdate()
    {
        var p = knob.LocalPosition;
        knob.LocalPosition = new Vector3((slider.Normalized - 0.5f) * slider.Size.X, p.Y, p.Z);
    }
}
