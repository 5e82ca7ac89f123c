using System.Numerics;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The player's girl or boy on the map, bobbing gently over the level being played.</summary>
public sealed class LevelAvatar : Behaviour
{
    /// <summary>The avatar's ring across, in canvas pixels.</summary>
    public const float Size = 104f;

    /// <summary>The bob per frame at the top of its swing, in pixels: 0.002 world units at 100 pixels a unit.</summary>
    public const float FloatStep = 0.002f * LevelScene.PixelsPerUnit;

    public Sprite girlAvatarSprite = null!;
    public Sprite boyAvatarSprite = null!;
    public UiImage avatarImage = null!;
    public bool floating;
    public float runningTime;

    public static Template Template { get; } = new("LevelAvatar", BuildTemplate);

    /// <summary>A round portrait in a gold frame with a small pointer under it, resting on the button.</summary>
    public static SceneNode BuildTemplate()
    {
        var root = new SceneNode("Avatar");
        var avatar = new LevelAvatar
        {
            girlAvatarSprite = UiKit.Sprite("avatar_girl"),
            boyAvatarSprite = UiKit.Sprite("avatar_boy"),
        };
        var pointer = UiKit.Image(root, "Pointer", "white", 0f, -44f, 22f, 22f);
        pointer.Color = Color.FromRgb(0xF7C948);
        pointer.Node.LocalRotation = 45f;
        UiKit.Image(root, "Frame", "avatar_frame", 0f, 0f, Size, Size);
        avatar.avatarImage = UiKit.Image(root, "Face", "avatar_girl", 0f, 0f, 84f, 84f);
        root.AddBehaviour(avatar);
        return root;
    }

    public void StartFloatingAnimation() => floating = true;

    protected override void OnStart() =>
        avatarImage.Sprite = PlayerUtil.GetInt(PrefKeys.AvatarSelected) == 0 ? girlAvatarSprite : boyAvatarSprite;

    protected override void OnUpdate()
    {
        if (!floating)
        {
            return;
        }

        var dt = DeltaTime;
        var p = Node.LocalPosition;
        Node.LocalPosition = p + new Vector3(0f, MathF.Sin(runningTime + dt) * FloatStep, 0f);
        runningTime += 2f * dt;
    }
}
