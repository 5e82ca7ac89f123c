using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Ui;

/// <summary>
/// What every screen is built on: the bridge, the sound manager and the music (each a root of its own, so
/// the first one made outlives screen changes and later copies remove themselves), and a root carrying
/// the <see cref="Loader"/> first, a camera, and the screen's canvas, where popups open. Every canvas is
/// drawn over the world, so a screen with a world of its own (the board) passes no background and paints
/// one behind its world instead.
/// </summary>
public static class ScreenRoot
{
    public static SceneNode Create(GameHost host, string name, string? background, Color clearColor, out SceneNode canvas)
    {
        host.AddRoot(AdManager.BuildNode());
        host.AddRoot(SoundManager.BuildNode(GameSounds.All));
        host.AddRoot(BackgroundMusic.BuildNode());

        var root = new SceneNode(name);
        root.AddBehaviour<Loader>();
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>(c => c.Background = clearColor);
        canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        if (background != null)
        {
            var image = UiKit.Image(canvas, "Background", background, 0f, 0f, UiKit.CanvasWidth, UiKit.CanvasHeight);
            image.PreserveAspect = false;
        }

        return root;
    }
}
