namespace Lumora.Desktop.Art;

/// <summary>
/// A box in pixels (y down) that holds every point where a shape's distance is below a level; a side may be infinite.
/// It lets a fill skip the pixels a shape cannot touch.
/// </summary>
internal readonly record struct ShapeBox(float X0, float Y0, float X1, float Y1)
{
    public static readonly ShapeBox All = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>The box of the points where <paramref name="shape"/> is below <paramref name="level"/>; all of the plane when the shape does not say.</summary>
    public static ShapeBox Of(Sdf shape, float level)
    {
        if (shape.Target is not IBoundedShape b)
        {
            return All;
        }

        var box = b.Within(level);
        return float.IsNaN(box.X0) || float.IsNaN(box.Y0) || float.IsNaN(box.X1) || float.IsNaN(box.Y1) ? All : box;
    }

    public static ShapeBox Around(float cx, float cy, float halfW, float halfH) => new(cx - halfW, cy - halfH, cx + halfW, cy + halfH);

    public ShapeBox Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public ShapeBox Move(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    public ShapeBox Union(ShapeBox o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public ShapeBox Intersect(ShapeBox o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public bool IsFinite => float.IsFinite(X0) && float.IsFinite(Y0) && float.IsFinite(X1) && float.IsFinite(Y1);
}
