using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// A picture by name. The game says which pictures exist and how large they are; the desktop backend
/// paints each one into a texture at start-up. <see cref="Kind"/> and <see cref="Tint"/> tell a backend
/// how to paint a picture it has no special art for.
/// </summary>
public sealed class Sprite(string name, float width, float height, float pixelsPerUnit = 100f)
{
    public string Name { get; } = name;

    /// <summary>Size in pixels.</summary>
    public float Width { get; } = width;

    public float Height { get; } = height;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public SpriteKind Kind { get; init; } = SpriteKind.Art;

    public Color Tint { get; init; } = Color.White;

    public override string ToString() => Name;
}
