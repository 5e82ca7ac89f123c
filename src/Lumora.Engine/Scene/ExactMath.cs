using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// The few vector sums the game needs, rounded step by step. System.Numerics fuses the multiply and the add where the
/// processor can, so its Transform and Lerp give other last bits on other machines, and the native build (compiled
/// for processors without fused adds) drew some glyph edges a shade off the JIT build; these give the same on all.
/// </summary>
public static class ExactMath
{
    /// <summary>The point moved by the matrix: <see cref="Vector2.Transform(Vector2, Matrix3x2)"/> without the fused adds.</summary>
    public static Vector2 Transform(Vector2 p, Matrix3x2 m) =>
        new((p.X * m.M11) + (p.Y * m.M21) + m.M31, (p.X * m.M12) + (p.Y * m.M22) + m.M32);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => (a * (1f - t)) + (b * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
}
