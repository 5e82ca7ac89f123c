using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>Takes quads and draws nothing: the benchmark times the scene walk on its own with it.</summary>
internal sealed class NullSink : IQuadSink
{
    public static readonly NullSink Instance = new();

    public void Clear(Color color)
    {
    }

    public void Quad(int texture, System.Numerics.Vector2 p0, System.Numerics.Vector2 p1, System.Numerics.Vector2 p2, System.Numerics.Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false)
    {
    }

    public void PushClip(float x, float y, float w, float h)
    {
    }

    public void PopClip()
    {
    }
}
