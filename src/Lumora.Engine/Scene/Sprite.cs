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

/// <summary>How a picture without its own art is painted.</summary>
public enum SpriteKind
{
    /// <summary>Painted by name by the backend's art.</summary>
    Art,

    /// <summary>A flat rectangle of the tint.</summary>
    Solid,

    /// <summary>A rounded panel of the tint with a soft edge.</summary>
    Panel,

    /// <summary>A round glowing dot (particles).</summary>
    Dot,
}

/// <summary>Sprites by resource path ("Game/BlueCandy") and by name.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public IEnumerable<Sprite> All => sprites.Values.Distinct();

    public Sprite Add(Sprite sprite, params string[] extraPaths)
    {
        sprites[sprite.Name] = sprite;
        foreach (var p in extraPaths)
        {
            sprites[p] = sprite;
        }

        return sprite;
    }

    public bool Exists(string path) => sprites.ContainsKey(path);

    public Sprite Load(string path) =>
        sprites.TryGetValue(path, out var s) ? s : throw new ResourceNotFoundException(path, $"No picture is registered at '{path}'.");

    public Sprite? TryLoad(string path) => sprites.GetValueOrDefault(path);
}
