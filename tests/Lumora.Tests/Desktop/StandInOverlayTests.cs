/*
 * Drives StandInOverlay on a headless host with the game installed, and checks what each card
 * answers and whether TakeBack claims the Esc press. The tests move the host on with RunFor and
 * RunFrames, and read the outcome from the callbacks and from whether the overlay's root is still
 * in the scene.
 */
using Lumora.Bridge;
using Lumora.Desktop;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>The desktop's cards for the stand-in native layer: how each ends, and Esc taken by the front-most.</summary>
public class StandInOverlayTests
{
    [Fact]
    public void An_advert_runs_its_countdown_to_the_reward_and_then_leaves_esc_to_the_game()
    {
        var (host, overlay) = Open();
        // Null means not answered yet, which a plain bool could not tell from a skipped advert.
        bool? watched = null;
        overlay.ShowAdvert(AdvertKind.Rewarded, "Lumora_HEART", w => watched = w);
        host.RunFor(StandInOverlay.AdvertSeconds - 0.5);
        Assert.Null(watched);
        host.RunFor(1);
        Assert.True(watched);
        Assert.Null(host.FindRoot(StandInOverlay.RootName));
        Assert.False(overlay.TakeBack());
    }

    [Fact]
    public void Esc_skips_the_front_card_first_cancels_a_purchase_and_closes_the_leaderboard_once_each()
    {
        var (host, overlay) = Open();
        var answers = new List<string>();
        // The card opened last is in front, so Esc meets these in reverse: advert, purchase,
        // leaderboard.
        overlay.ShowLeaderboard([30, 12]);
        overlay.ConfirmPurchase("lumora.coins.1000", "€0.99", c => answers.Add("purchase " + c));
        overlay.ShowAdvert(AdvertKind.Rewarded, "Lumora_Bomb", w => answers.Add("advert " + w));
        host.RunFrames(1);

        Assert.True(overlay.TakeBack());
        Assert.True(overlay.TakeBack());
        // Running past the whole countdown shows that the skipped advert does not answer a second
        // time.
        host.RunFor(StandInOverlay.AdvertSeconds + 1);
        Assert.Equal(["advert False", "purchase False"], answers);
        // The leaderboard is still open, and it keeps the root in the scene.
        Assert.NotNull(host.FindRoot(StandInOverlay.RootName));
        Assert.True(overlay.TakeBack());
        host.RunFrames(1);
        Assert.Null(host.FindRoot(StandInOverlay.RootName));
        Assert.False(overlay.TakeBack());
    }

    private static (GameHost Host, StandInOverlay Overlay) Open()
    {
        var (host, _) = HeadlessRun.Create(ResourceStore.NextToProgram());
        LumoraGame.Install(host);
        return (host, new StandInOverlay(host));
    }
}
