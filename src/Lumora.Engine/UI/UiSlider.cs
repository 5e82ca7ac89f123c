using System.Numerics;

namespace Lumora.Platform;

/// <summary>A horizontal slider; with whole numbers on it snaps to integers (the settings' on/off sliders).</summary>
public sealed class UiSlider : UiElement, IPointerDownHandler, IDragHandler
{
    private float value;

    public UiSlider()
    {
        RaycastTarget = true;
    }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Drawn as an on/off switch: a press flips it between its ends wherever it lands, and dragging does
    /// nothing (a switch that a press half-way along set by position looked like a volume slider).
    /// </summary>
    public bool Switch { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without telling listeners (a popup showing the stored setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Where the value sits between min and max, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (Switch)
        {
            Value = value > MinValue ? MinValue : MaxValue;
            return;
        }

        SetFromPoint(canvasPoint);
    }

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        if (!Switch)
        {
            SetFromPoint(canvasPoint);
        }
    }

    public void OnDrag(Vector2 canvasDelta)
    {
        if (Switch)
        {
            return;
        }

        var local = Host.Input.PointerPosition;
        SetFromPoint(UiEventSystem.ToCanvas(local));
    }

    public void OnEndDrag()
    {
    }

    private void SetFromPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inverse))
        {
            return;
        }

        var p = ExactMath.Transform(canvasPoint, inverse);
        var (x, _, w, _) = LocalRect;
        var t = w > 0 ? Math.Clamp((p.X - x) / w, 0f, 1f) : 0f;
        Value = MinValue + ((MaxValue - MinValue) * t);
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MinValue, MaxValue);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        value = v;
        if (notify)
        {
            ValueChanged?.Invoke(v);
        }
    }
}
