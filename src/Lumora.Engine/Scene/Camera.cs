using System.Numerics;

namespace Lumora.Platform;

/// <summary>An orthographic camera: <see cref="OrthographicSize"/> world units from the centre to the top of the screen.</summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = GameHost.ScreenHeight / 200f;

    public Color Background { get; set; } = Color.Black;

    public float PixelsPerUnit => GameHost.ScreenHeight / (2f * OrthographicSize);

    /// <summary>From logical screen pixels (origin top left, y down) to world units (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Node.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(
            c.X + ((screen.X - (GameHost.ScreenWidth / 2f)) / ppu),
            c.Y - ((screen.Y - (GameHost.ScreenHeight / 2f)) / ppu));
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Node.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(
            ((world.X - c.X) * ppu) + (GameHost.ScreenWidth / 2f),
            (GameHost.ScreenHeight / 2f) - ((world.Y - c.Y) * ppu));
    }

    protected override void OnEnable()
    {
        Host.MainCamera ??= this;
    }

    protected override void OnDisable()
    {
        if (Host.MainCamera == this)
        {
            Host.MainCamera = Host.FindFirst<Camera>() is { IsActiveAndEnabled: true } other && other != this ? other : null;
        }
    }
}
