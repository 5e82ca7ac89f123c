using System.Numerics;

namespace Lumora.Platform;

/// <summary>A picture on a canvas; it can be filled from the left by <see cref="FillAmount"/>.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }

    public bool FillHorizontal { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the element to its sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            Size = new Vector2(Sprite.Width, Sprite.Height);
        }
    }
}
