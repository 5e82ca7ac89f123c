using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>A sink that also takes quads of any shape, each corner with its own texture coordinate.</summary>
public interface IShapeSink : IQuadSink
{
    /// <summary>
    /// A convex quad in target pixels, its corners in the same turning order as <see cref="IQuadSink.Quad"/>'s (two
    /// corners may be one, for a triangle); blended, the colour premultiplied.
    /// </summary>
    void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color premultiplied);
}
