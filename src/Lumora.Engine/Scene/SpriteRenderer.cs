using System.Numerics;

namespace Lumora.Platform;

/// <summary>Draws a sprite in world space at its node, centred, in order of <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders are drawn over lower ones; equal orders keep scene order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Width and height of the sprite's bounding box in world units, with the node's scale.</summary>
    public Vector2 WorldBounds
    {
        get
        {
            if (Sprite == null)
            {
                return Vector2.Zero;
            }

            var s = Node.LossyScale;
            return new Vector2(MathF.Abs(Sprite.WorldSize.X * s.X), MathF.Abs(Sprite.WorldSize.Y * s.Y));
        }
    }
}
