/*
 * One case-sensitive dictionary holds each sprite under its name and extra paths, and lookups read
 * it by exact key.
 */
using System.Numerics;

namespace Lumora.Platform;

/// <summary>Sprites by resource path ("Game/BlueCandy") and by name.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// Distinct, since a sprite with extra paths is stored once per key.
    /// </summary>
    public IEnumerable<Sprite> All => sprites.Values.Distinct();

    public Sprite Add(Sprite sprite, params string[] extraPaths)
    {
        // A key already taken is overwritten, so the last sprite added wins.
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
