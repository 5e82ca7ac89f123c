namespace Lumora.Desktop.Art;

/// <summary>A shape that knows where it can reach: the target of the <see cref="Sdf"/> the shape helpers make.</summary>
internal interface IBoundedShape
{
    /// <summary>A box holding every point whose distance is below <paramref name="level"/>.</summary>
    ShapeBox Within(float level);
}
