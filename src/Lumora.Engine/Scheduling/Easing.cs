namespace Lumora.Platform;

/// <summary>Easing curves as pure functions of progress t in [0, 1].</summary>
public static class Easing
{
    /// <summary>The curve a tween uses when its caller names none.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.OutCubic:
                var u = t - 1f;
                return (u * u * u) + 1f;
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var b = t - 1f;
                return 1f + (c3 * b * b * b) + (c1 * b * b);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default:
                return t;
        }
    }
}
