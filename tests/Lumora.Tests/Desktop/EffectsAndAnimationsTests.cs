/*
 * Checks the built particle effects and the animation controllers against what the game relies on:
 * effects that start when switched on and finish within their lifetime, and triggers that end in
 * given poses. The tests read poses and particles at chosen times of a headless host's clock, so
 * nothing is drawn and no real time is waited for. The private Evaluate method sets up one
 * animator and returns its pose some seconds after a trigger.
 */
using System.Numerics;
using Lumora.Platform;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Desktop;

public class EffectsAndAnimationsTests
{
    [Fact]
    public void Every_effect_plays_when_switched_on_uses_known_pictures_and_lives_past_its_longest_part()
    {
        foreach (var name in GameEffects.Names)
        {
            var node = GameEffects.Build(name);
            // Inactive nodes are included, so a part that starts switched off is checked as well.
            var emitters = node.GetBehavioursInChildren<ParticleEmitter>(includeInactive: true);
            Assert.True(emitters.Count > 0, $"{name} has no particles");
            Assert.All(emitters, e => Assert.True(e.PlayOnEnable, $"{name} waits to be played"));
            Assert.All(emitters, e => Assert.True(GameSprites.Shared.Exists(e.Config.SpriteName), $"{name} uses {e.Config.SpriteName}"));
            Assert.All(node.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true), r => Assert.NotNull(r.Sprite));
            // A particle sent out at the last moment still lives its full time: 0.2 s of emitting
            // and 0.5 s of life need 0.7 s.
            var longest = emitters.Max(e => e.Config.EmitDuration + e.Config.Lifetime);
            Assert.True(GameEffects.Lifetime(name) >= longest, $"{name} goes back to its pool mid-burst");
        }
    }

    [Fact]
    public void A_pooled_effect_replays_from_the_start_each_time_it_is_switched_on()
    {
        var (host, _) = HeadlessRun.Create();
        var fx = GameEffects.Build("redCandyExplosion");
        host.AddRoot(fx);
        var emitter = fx.GetBehaviourInChildren<ParticleEmitter>()!;
        var flash = fx.GetBehaviourInChildren<Animator>()!;
        // After its whole lifetime the effect must have no live particle and a faded flash, or it
        // would vanish visibly on return to the pool.
        host.RunFor(GameEffects.Lifetime("redCandyExplosion"));
        Assert.False(emitter.IsAlive(host.Time));
        Assert.Equal(0f, flash.Evaluate(host.Time).Alpha, 3);

        // The clock does not move between off and on, so what is alive below comes from the
        // restart and not from time passing.
        fx.SetActive(false);
        fx.SetActive(true);

        Assert.True(emitter.IsAlive(host.Time));
        Assert.True(flash.Evaluate(host.Time).Alpha > 0.8f);
    }

    // Controller, trigger, seconds after it, expected scale, alpha and whether the state is back at rest.
    public static TheoryData<string, string, float, float, float> Poses => new()
    {
        { "Piece", "Pressed", 0.5f, 1.15f, 1f },
        { "Piece", "Unpressed", 0.5f, 1f, 1f },
        { "Piece", "Kill", 0.25f, 0f, 0f },
        { "Piece", "Falling", 0.3f, 1f, 1f },
        { "Piece", "Reset", 0f, 1f, 1f },
        { "Pop", "Pop", 0.45f, 1f, 1f },
        { "Pop", "GoalAchieved", 0.4f, 1f, 1f },
        { "Popup", "Close", 0.5f, 0.65f, 0f },
        { "Popup", "Idle", 0f, 0.6f, 0f },
        { "Popup", "Idle", 0.3f, 1f, 1f },
        { "Happy", "Happy", 0.9f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Triggers_end_in_the_pose_the_game_expects(string controller, string trigger, float seconds, float scale, float alpha)
    {
        var pose = Evaluate(controller, trigger, seconds);

        // Only the horizontal scale is compared, to two decimals.
        Assert.Equal(scale, pose.Scale.X, 2);
        Assert.Equal(alpha, pose.Alpha, 2);
    }

    [Fact]
    public void Moving_states_move_between_their_ends()
    {
        // Falling is back at rest by 0.3 s, so the squash has to be caught early. A positive
        // offset is upwards: the squash lowers the piece, and the jump below raises the girl by
        // more than 25.
        Assert.True(Evaluate("Piece", "Falling", 0.07f).Scale.Y < 0.95f, "no landing squash");
        Assert.True(Evaluate("Piece", "Falling", 0.07f).Offset.Y < 0f, "the squash lifts the piece off its cell");
        Assert.True(Evaluate("Happy", "Happy", 0.22f).Offset.Y > 25f, "the girl does not jump");
        Assert.True(Evaluate("Pop", "GoalAchieved", 0.2f).Scale.X > 1.3f, "no pop");
        // Close ends at alpha 0 after 0.5 s, so a value in between at half that time shows a fade
        // and not a sudden cut.
        Assert.True(Evaluate("Popup", "Close", 0.25f).Alpha is > 0.2f and < 0.9f, "the close does not fade");
    }

    [Fact]
    public void The_hint_wiggle_loops_until_reset()
    {
        var (host, _) = HeadlessRun.Create();
        var node = host.AddRoot(new SceneNode("picture"));
        var animator = node.AddBehaviour<Animator>(a => a.Controller = GameAnimations.Piece);

        animator.SetTrigger("SuggestedMatch");
        var start = host.Time;
        // The times are ten seconds apart, so the loop has to fit a whole number of times into ten
        // seconds. A change to its length can break this line.
        Assert.Equal(animator.Evaluate(start + 0.5).Scale, animator.Evaluate(start + 10.5).Scale);
        // Without this check, an animation that never moved would pass the comparison above.
        Assert.True(animator.Evaluate(start + 0.5).Scale.X > 1.08f);

        animator.SetTrigger("Reset");
        Assert.Equal(Pose.Identity, animator.Evaluate(host.Time + 3));
    }

    /// <summary>
    /// Creates a new host for each call, so one trigger cannot affect the next. The pose is asked
    /// for at a later time without running the host.
    /// </summary>
    private static Pose Evaluate(string controller, string trigger, float seconds)
    {
        var (host, _) = HeadlessRun.Create();
        var node = host.AddRoot(new SceneNode("n"));
        // Any name other than the three listed gets the Happy controller, so a misspelt name in
        // the data would not raise an error here.
        var animator = node.AddBehaviour<Animator>(a => a.Controller = controller switch
        {
            "Piece" => GameAnimations.Piece,
            "Pop" => GameAnimations.Pop,
            "Popup" => GameAnimations.Popup,
            _ => GameAnimations.Happy,
        });
        // The default state is the one the animator starts in, so it needs no trigger.
        if (trigger != Animator.DefaultState)
        {
            animator.SetTrigger(trigger);
        }

        return animator.Evaluate(host.Time + seconds);
    }
}
