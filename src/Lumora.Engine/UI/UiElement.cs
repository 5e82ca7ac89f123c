using System.Numerics;

namespace Lumora.Platform;

/// <summary>A rectangle on a canvas: its size in pixels around the node's position, placed by its pivot.</summary>
public abstract class UiElement : Behaviour
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>(0, 0) is the bottom left corner, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this element.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Children are drawn and hit only inside this rectangle.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The nearest canvas above this element, or null when it is not on one.</summary>
    public Canvas? Canvas => FindCanvas(Node);

    /// <summary>Transform from this element's local pixels to its canvas's space.</summary>
    public Matrix3x2 CanvasMatrix => MatrixToCanvas(Node);

    /// <summary>The rectangle in local pixels: (left, bottom, width, height).</summary>
    public (float X, float Y, float W, float H) LocalRect => (-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public static Canvas? FindCanvas(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var c = n.GetBehaviour<Canvas>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public static Matrix3x2 MatrixToCanvas(SceneNode node)
    {
        var m = Matrix3x2.Identity;
        for (var n = node; n != null && n.GetBehaviour<Canvas>() == null; n = n.Parent)
        {
            m *= n.LocalMatrix;
        }

        return m;
    }

    /// <summary>Whether a point in canvas space falls inside this element's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inverse))
        {
            return false;
        }

        var p = ExactMath.Transform(canvasPoint, inverse);
        var (x, y, w, h) = LocalRect;
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }
}
