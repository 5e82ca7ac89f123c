/*
 * Joins the host's physics while enabled, so point queries test it against the node's current
 * position and scale; rotation is not considered.
 */
using System.Numerics;

namespace Lumora.Platform;

/// <summary>An axis-aligned box that a point query can hit, sized in the node's local units.</summary>
public sealed class BoxCollider2D : Behaviour
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool Contains(Vector2 world, out float distance)
    {
        var p = Node.Position;
        var s = Node.LossyScale;
        var cx = p.X + (Offset.X * s.X);
        var cy = p.Y + (Offset.Y * s.Y);
        // A mirrored node has negative scale: width 2 at scale -3 still gives half-width 3.
        var hw = MathF.Abs(Size.X * s.X) / 2f;
        var hh = MathF.Abs(Size.Y * s.Y) / 2f;
        var dx = world.X - cx;
        var dy = world.Y - cy;
        // Squared, which is enough for ranking overlaps, and set even on a miss.
        distance = (dx * dx) + (dy * dy);
        return MathF.Abs(dx) <= hw && MathF.Abs(dy) <= hh;
    }

    protected override void OnEnable() => Host.Physics.Add(this);

    protected override void OnDisable() => Host.Physics.Remove(this);
}
