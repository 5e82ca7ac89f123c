using System.Numerics;

namespace Lumora.Platform;

/// <summary>Point queries against the enabled colliders of the live scene.</summary>
public sealed class Physics2D
{
    private readonly GameHost host;
    private readonly List<BoxCollider2D> colliders = new();

    internal Physics2D(GameHost host)
    {
        this.host = host;
    }

    /// <summary>The collider under a world point; where boxes overlap, the one whose centre is nearest.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 world)
    {
        BoxCollider2D? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in colliders)
        {
            if (c.Node.IsDestroyed)
            {
                continue;
            }

            if (c.Contains(world, out var d) && d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The 2D ray cast from a screen point through the main camera.</summary>
    public BoxCollider2D? HitFromScreen(Vector2 screen)
    {
        var cam = host.MainCamera;
        return cam == null ? null : OverlapPoint(cam.ScreenToWorld(screen));
    }

    internal void Add(BoxCollider2D c) => colliders.Add(c);

    internal void Remove(BoxCollider2D c) => colliders.Remove(c);
}
