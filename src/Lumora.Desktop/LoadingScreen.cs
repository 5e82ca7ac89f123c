using Lumora.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumora.Desktop;

/// <summary>
/// The first frame, drawn with raylib's own font and shapes before any art is painted, so the window never
/// stands black while the pictures are made.
/// </summary>
public static class LoadingScreen
{
    public static void Draw()
    {
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var (scale, off) = (box.Scale, box.Offset);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0x1E, 0x14, 0x46, 0xFF));
        Raylib.DrawRectangle((int)off.X, (int)off.Y, (int)(GameHost.ScreenWidth * scale), (int)(GameHost.ScreenHeight * scale), new Color(0x7B, 0x4F, 0xD0, 0xFF));
        Centred("Lumora", 520f, 110f, new Color(0xFF, 0xE3, 0x6B, 0xFF), scale, off);
        Centred("Loading...", 700f, 44f, Color.White, scale, off);
        Raylib.EndDrawing();
    }

    private static void Centred(string text, float y, float size, Color color, float scale, System.Numerics.Vector2 off)
    {
        var px = (int)(size * scale);
        var width = Raylib.MeasureText(text, px);
        Raylib.DrawText(text, (int)(off.X + (GameHost.ScreenWidth * scale / 2f) - (width / 2f)), (int)(off.Y + (y * scale)), px, color);
    }
}
