using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop;

/// <summary>How the 720 × 1280 canvas sits in a window of any shape: as large as fits, centred, with bars.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        var scale = MathF.Max(0.01f, MathF.Min(windowWidth / GameHost.ScreenWidth, windowHeight / GameHost.ScreenHeight));
        return new Letterbox(scale, new Vector2((windowWidth - (GameHost.ScreenWidth * scale)) / 2f, (windowHeight - (GameHost.ScreenHeight * scale)) / 2f));
    }

    /// <summary>From window pixels to logical canvas pixels (origin top left, y down); points on the bars fall outside 0..720 × 0..1280.</summary>
    public Vector2 ToLogical(Vector2 window) => (window - Offset) / Scale;
}
