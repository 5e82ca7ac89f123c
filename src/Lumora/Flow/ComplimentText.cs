using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>The praise word that pops up over the board on long cascades.</summary>
public sealed class ComplimentText : Behaviour
{
    /// <summary>How long the word stays before it goes back to its pool.</summary>
    public const float ShowTime = 1.5f;

    public UiImage complimentImage = null!;
    public Sprite goodSprite = null!;
    public Sprite superSprite = null!;
    public Sprite yummySprite = null!;

    /// <summary>Installs the praise template into the board's effect pools.</summary>
    public static void Install() => PoolSetup.ComplimentTemplate = BuildTemplate;

    /// <summary>A wide word image a little above the board's centre, once it is put on the screen's canvas.</summary>
    public static SceneNode BuildTemplate()
    {
        var node = new SceneNode("ComplimentText") { LocalPosition = new System.Numerics.Vector3(0f, 120f, 0f) };
        var image = node.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = UiKit.Sprite("compliment_good");
            i.Size = new System.Numerics.Vector2(420f, 150f);
            i.PreserveAspect = true;
        });
        UiKit.Animate(node, "ComplimentText");
        node.AddBehaviour<ComplimentText>(c =>
        {
            c.complimentImage = image;
            c.goodSprite = UiKit.Sprite("compliment_good");
            c.superSprite = UiKit.Sprite("compliment_super");
            c.yummySprite = UiKit.Sprite("compliment_yummy");
        });
        node.AddBehaviour<AutoKillPooled>(k => k.time = ShowTime);
        return node;
    }

    public void SetComplimentType(ComplimentType type)
    {
        complimentImage.Sprite = type switch
        {
            ComplimentType.Super => superSprite,
            ComplimentType.Yummy => yummySprite,
            _ => goodSprite,
        };
        UiKit.PlaySound("ComplimentText");
    }
}
