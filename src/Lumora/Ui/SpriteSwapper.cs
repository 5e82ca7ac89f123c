using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Shows one of two pictures on an image: the on and off looks of a switch.</summary>
public sealed class SpriteSwapper : Behaviour
{
    public Sprite? enabledSprite;
    public Sprite? disabledSprite;
    public UiImage image = null!;

    public void SwapSprite() => image.Sprite = image.Sprite == enabledSprite ? disabledSprite : enabledSprite;

    public void SetEnabled(bool flag) => image.Sprite = flag ? enabledSprite : disabledSprite;
}
