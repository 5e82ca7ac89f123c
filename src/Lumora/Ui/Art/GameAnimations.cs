using System.Numerics;
using Lumora.Platform;

namespace Lumora.Ui.Art;

/// <summary>
/// The animator controllers of the game's pictures, as pure functions of time. A state named "Idle" is
/// what an animator shows when its node is switched on, so a popup's "Idle" is its pop-in and an
/// effect's "Idle" is its flash. Offsets are in the node's parent units: world units for pieces,
/// pixels for UI.
/// </summary>
public static class GameAnimations
{
    /// <summary>Half a piece's height in world units: a squash keeps the piece's bottom on the cell.</summary>
    private const float PieceHalf = GameSprites.PieceSize / GameSprites.Ppu / 2f;

    // Declared first: the controllers below are built from it as the class is initialised.
    private static readonly AnimationClip Still = new(0f, false, _ => Pose.Identity);

    /// <summary>A board piece: "Pressed", "Unpressed", "Kill", "Falling", "SuggestedMatch", "Refused" and "Reset".</summary>
    public static AnimatorController Piece { get; } = new AnimatorController()
        .Add(Animator.DefaultState, Still)
        .Add("Pressed", new AnimationClip(0.12f, false, t => Uniform(1f + (0.15f * Easing.Evaluate(Ease.OutBack, t / 0.12f)))))
        .Add("Unpressed", new AnimationClip(0.12f, false, t => Uniform(1.15f - (0.15f * Easing.Evaluate(Ease.OutQuad, t / 0.12f))), Animator.DefaultState))
        .Add("Kill", new AnimationClip(0.25f, false, t =>
        {
            var k = t / 0.25f;
            var grow = k < 0.3f ? 1f + (0.25f * (k / 0.3f)) : 1.25f * (1f - Easing.Evaluate(Ease.InQuad, (k - 0.3f) / 0.7f));
            return new Pose(Vector2.Zero, new Vector2(grow), 40f * k, 1f - Easing.Evaluate(Ease.InQuad, k));
        }))
        .Add("Falling", new AnimationClip(0.3f, false, Squash, Animator.DefaultState))
        .Add("SuggestedMatch", new AnimationClip(1f, true, t =>
        {
            var pulse = MathF.Sin(t * MathF.PI);
            var wiggle = MathF.Sin(t * MathF.PI * 4f) * MathF.Max(0f, 1f - (t * 2f));
            return new Pose(Vector2.Zero, new Vector2(1f + (0.12f * pulse * pulse)), 7f * wiggle, 1f);
        }))
        .Add("Refused", new AnimationClip(0.3f, false, t =>
        {
            var k = t / 0.3f;
            return new Pose(new Vector2(0.06f * MathF.Sin(k * MathF.PI * 6f) * (1f - k), 0f), Vector2.One, 0f, 1f);
        }, Animator.DefaultState))
        .Add("Reset", new AnimationClip(0f, false, _ => Pose.Identity, Animator.DefaultState));

    /// <summary>A popup: pops in when shown ("Idle", also "Open"), and "Close" shrinks and fades it in 0.5 s.</summary>
    public static AnimatorController Popup { get; } = new AnimatorController()
        .Add(Animator.DefaultState, OpenClip())
        .Add("Open", OpenClip())
        .Add("Close", new AnimationClip(0.5f, false, t =>
        {
            var k = Easing.Evaluate(Ease.InQuad, t / 0.5f);
            return new Pose(Vector2.Zero, new Vector2(1f - (0.35f * k)), 0f, 1f - k);
        }));

    /// <summary>A star on the progress bar or a goal icon: "Pop" and "GoalAchieved" bounce it.</summary>
    public static AnimatorController Pop { get; } = new AnimatorController()
        .Add(Animator.DefaultState, Still)
        .Add("Pop", new AnimationClip(0.45f, false, t =>
        {
            var k = t / 0.45f;
            var s = k < 0.4f ? 1f + (0.5f * Easing.Evaluate(Ease.OutQuad, k / 0.4f)) : 1.5f - (0.5f * Easing.Evaluate(Ease.OutBack, (k - 0.4f) / 0.6f));
            return new Pose(Vector2.Zero, new Vector2(s), 15f * MathF.Sin(k * MathF.PI), 1f);
        }))
        .Add("GoalAchieved", new AnimationClip(0.4f, false, t =>
        {
            var k = t / 0.4f;
            return Uniform(1f + (0.4f * MathF.Sin(k * MathF.PI) * (1f - (0.3f * k))));
        }));

    /// <summary>The girl beside the score: "Happy" makes her jump twice, in UI pixels.</summary>
    public static AnimatorController Happy { get; } = new AnimatorController()
        .Add(Animator.DefaultState, Still)
        .Add("Happy", new AnimationClip(0.9f, false, t =>
        {
            var hop = t < 0.45f ? t / 0.45f : (t - 0.45f) / 0.45f;
            var height = (t < 0.45f ? 34f : 22f) * 4f * hop * (1f - hop);
            var squash = hop < 0.12f ? 1f - (0.12f * MathF.Sin(hop / 0.12f * MathF.PI)) : 1f;
            return new Pose(new Vector2(0f, height), new Vector2(2f - squash, squash), 0f, 1f);
        }, Animator.DefaultState));

    /// <summary>A button: "Pressed" dips it and lets it spring back; "Locked" shakes it no.</summary>
    public static AnimatorController Button { get; } = new AnimatorController()
        .Add(Animator.DefaultState, Still)
        .Add("Pressed", new AnimationClip(0.25f, false, t =>
        {
            var k = t / 0.25f;
            return Uniform(k < 0.35f ? 1f - (0.12f * Easing.Evaluate(Ease.OutQuad, k / 0.35f)) : 0.88f + (0.12f * Easing.Evaluate(Ease.OutBack, (k - 0.35f) / 0.65f)));
        }, Animator.DefaultState))
        .Add("Locked", new AnimationClip(0.45f, false, t =>
        {
            var k = t / 0.45f;
            return new Pose(new Vector2(14f * MathF.Sin(k * MathF.PI * 7f) * (1f - k), 0f), Vector2.One, 0f, 1f);
        }, Animator.DefaultState));

    /// <summary>The title on the home screen breathes slowly.</summary>
    public static AnimatorController Logo { get; } = new AnimatorController()
        .Add(Animator.DefaultState, new AnimationClip(3f, true, t =>
        {
            var k = MathF.Sin(t / 3f * MathF.PI * 2f);
            return new Pose(new Vector2(0f, 6f * k), new Vector2(1f + (0.015f * k)), 0f, 1f);
        }));

    /// <summary>The controller a UI template names, for the kit that builds the screens.</summary>
    public static AnimatorController? ForUi(string name) => name switch
    {
        "Popup" or "ComplimentText" => Popup,
        "Button" => Button,
        "ProgressStar" or "GoalIcon" or "GoalTick" or "GoalAmount" or "Star" => Pop,
        "Girl" => Happy,
        "Logo" => Logo,
        _ => null,
    };

    /// <summary>A flash that grows and fades (an effect's "Idle"); its alpha is 0 once the flash is over.</summary>
    public static AnimatorController Flash(float duration, float fromScale, float toScale, float startAlpha = 1f) => new AnimatorController()
        .Add(Animator.DefaultState, new AnimationClip(duration, false, t =>
        {
            var k = Math.Clamp(t / duration, 0f, 1f);
            var s = fromScale + ((toScale - fromScale) * Easing.Evaluate(Ease.OutCubic, k));
            return new Pose(Vector2.Zero, new Vector2(s), 0f, startAlpha * (1f - Easing.Evaluate(Ease.InQuad, k)));
        }));

    /// <summary>A beam that opens across its width, then narrows and fades.</summary>
    public static AnimatorController Beam(float duration, bool horizontal) => new AnimatorController()
        .Add(Animator.DefaultState, new AnimationClip(duration, false, t =>
        {
            var k = Math.Clamp(t / duration, 0f, 1f);
            var across = k < 0.2f ? Easing.Evaluate(Ease.OutQuad, k / 0.2f) * 1.05f : 1.05f * (1f - Easing.Evaluate(Ease.InQuad, (k - 0.2f) / 0.8f));
            var along = 0.6f + (0.5f * Easing.Evaluate(Ease.OutCubic, k));
            var scale = horizontal ? new Vector2(along, across) : new Vector2(across, along);
            return new Pose(Vector2.Zero, scale, 0f, k < 0.6f ? 1f : 1f - ((k - 0.6f) / 0.4f));
        }));

    private static Pose Uniform(float s) => new(Vector2.Zero, new Vector2(s), 0f, 1f);

    private static Pose Squash(float t)
    {
        var k = t / 0.3f;
        var wave = MathF.Sin(k * MathF.PI * 2f) * (1f - k);
        var sy = 1f - (0.16f * wave);
        var sx = 1f + (0.12f * wave);
        return new Pose(new Vector2(0f, -(1f - sy) * PieceHalf), new Vector2(sx, sy), 0f, 1f);
    }

    private static AnimationClip OpenClip() => new(0.3f, false, t =>
    {
        var k = t / 0.3f;
        return new Pose(Vector2.Zero, new Vector2(0.6f + (0.4f * Easing.Evaluate(Ease.OutBack, k))), 0f, Math.Min(1f, k * 2.5f));
    });
}
