using Lumora.Platform;

namespace Lumora.Flow;

/// <summary>One star marker on the score bar: dim until its score is reached.</summary>
public sealed class ProgressStar : Behaviour
{
    public UiImage image = null!;
    public Sprite onSprite = null!;
    public Sprite offSprite = null!;
    public Animator? animator;

    public void Activate()
    {
        image.Sprite = onSprite;
        animator?.SetTrigger("Pop");
    }

    protected override void OnCreate()
    {
        animator ??= Node.GetBehaviour<Animator>();
        image.Sprite = offSprite;
    }
}
