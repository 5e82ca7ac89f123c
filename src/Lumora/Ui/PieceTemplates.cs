using System.Numerics;
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Ui;

/// <summary>
/// The templates of board pieces, overlays and cell backgrounds: a node tagged "Tile" with its piece
/// behaviour and a collider, and a first child carrying the picture and its animator.
/// </summary>
public static class PieceTemplates
{
    public const string TileTag = "Tile";

    /// <summary>Drawing order of cell backgrounds, under honey and syrup (−1), pieces (0), ice and frozen (1).</summary>
    public const int BackgroundOrder = -3;

    /// <summary>Animations of the pieces' pictures; set by the art once it is installed.</summary>
    public static AnimatorController? PieceAnimations
    {
        get => PieceAnimationsLocal.Value;
        set => PieceAnimationsLocal.Value = value;
    }

    private static readonly HostLocal<AnimatorController?> PieceAnimationsLocal = new(default(AnimatorController?));

    public static SceneNode Candy(CandyColor color) =>
        Piece<Candy>(GameSprites.Candy((int)color), color + "Candy", t => t.color = color);

    public static SceneNode Striped(StripeDirection direction, CandyColor color) =>
        Piece<StripedCandy>(
            direction == StripeDirection.Horizontal ? GameSprites.StripedHorizontal((int)color) : GameSprites.StripedVertical((int)color),
            color + direction.ToString() + "StripedCandy",
            t =>
            {
                t.color = color;
                t.direction = direction;
            });

    public static SceneNode Wrapped(CandyColor color) =>
        Piece<WrappedCandy>(GameSprites.Wrapped((int)color), color + "WrappedCandy", t => t.color = color);

    public static SceneNode ColorBomb() => Piece<ColorBomb>("color_bomb", "ColorBomb", _ => { });

    public static SceneNode Block(SpecialBlockType type) => type switch
    {
        SpecialBlockType.Marshmallow => Piece<Marshmallow>("marshmallow", "Marshmallow", t => t.type = type),
        SpecialBlockType.Chocolate => Piece<Chocolate>("chocolate", "Chocolate", t => t.type = type),
        // Nothing may break it: neighbours, areas and combos pass over it.
        _ => Piece<Unbreakable>("unbreakable", "Unbreakable", t =>
        {
            t.type = type;
            t.destructable = false;
        }),
    };

    /// <summary>Fruit is not destructable: lines and areas pass over it, it only leaves at the bottom.</summary>
    public static SceneNode Fruit(CollectableType type) =>
        Piece<Collectable>(type == CollectableType.Cherry ? "cherry" : "watermelon", type.ToString(), t =>
        {
            t.type = type;
            t.destructable = false;
        });

    /// <summary>An overlay (honey, ice, syrup, frozen) or a cell background: a node whose first child is the picture.</summary>
    public static SceneNode Overlay(string spriteName, string nodeName, int order)
    {
        var node = new SceneNode(nodeName);
        var pic = node.AddChild(new SceneNode("Sprite"));
        pic.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Load(spriteName);
            r.SortingOrder = order;
        });
        return node;
    }

    private static SpriteRegistry Sprites => GameHost.RequireCurrent().Sprites;

    private static SceneNode Piece<T>(string spriteName, string nodeName, Action<T> setup)
        where T : Tile, new()
    {
        var node = new SceneNode(nodeName) { Tag = TileTag };
        node.AddBehaviour(setup);
        node.AddBehaviour<BoxCollider2D>(c => c.Size = new Vector2(GameSprites.PieceSize / GameSprites.Ppu));
        var pic = node.AddChild(new SceneNode("Sprite"));
        pic.AddBehaviour<SpriteRenderer>(r => r.Sprite = Sprites.Load(spriteName));
        // A piece fires a few triggers (falling, kill, pop, refused): room for them is made with it, before play.
        pic.AddBehaviour<Animator>(a =>
        {
            a.Controller = PieceAnimations;
            a.ReserveTriggers(4);
        });
        return node;
    }
}
