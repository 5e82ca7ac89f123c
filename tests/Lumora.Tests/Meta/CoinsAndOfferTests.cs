/*
 * Checks the coin balance and the popup that offers more play for coins when a level runs out of
 * moves or time. The tests run on a headless host, with the balance stored under the "num_coins"
 * preference. The popup tests start from Offer, which stores a balance, gives the scene a level
 * and opens the popup. They then press a button found by its node name and read the outcome from
 * the preferences, the calls the scene recorded and its open popups.
 */
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

public class CoinsAndOfferTests
{
    /// <summary>
    /// From 200 coins, spending 500 stops at 0, buying 1250 gives 1250 and spending 50 gives 1200.
    /// The last coin is bought after Unsubscribe, so the balance reaches 1201 without the listener
    /// hearing of it.
    /// </summary>
    [Fact]
    public void Spending_never_goes_below_0_and_every_change_reaches_the_subscribers_until_they_leave()
    {
        var (host, _) = UiFixture.Create();
        UiFixture.Scene<BaseScene>(host);
        var coins = PuzzleMatchManager.instance!.coinsSystem;
        host.Prefs.SetInt("num_coins", 200);
        var seen = new List<int>();
        void Listener(int balance) => seen.Add(balance);
        coins.Subscribe(Listener);
        // Subscribing does not report the current balance; the listener hears only of later
        // changes.
        Assert.Empty(seen);
        coins.SpendCoins(500);
        coins.BuyCoins(1250);
        coins.SpendCoins(50);
        coins.Unsubscribe(Listener);
        coins.BuyCoins(1);
        Assert.Equal([0, 1250, 1200], seen);
        Assert.Equal(1201, host.Prefs.GetInt("num_coins"));
        Assert.Equal(1201, PlayerUtil.getIntToMap("num_coins"));
    }

    /// <summary>
    /// The balance and the level's limit are set before the popup opens, because its texts and
    /// groups depend on them. One frame then runs before a test looks at the popup.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, RecordingGameScene Scene, NoMovesOrTimePopup Popup) Offer(LimitType limit, int coins)
    {
        var (host, backend) = UiFixture.Create();
        host.Prefs.SetInt("num_coins", coins);
        var scene = UiFixture.Scene<RecordingGameScene>(host);
        scene.level = new Level { limitType = limit };
        var popup = UiFixture.Open<NoMovesOrTimePopup>(host, scene, UiTemplates.NoMovesOrTimePopup, p => p.SetGameScene(scene));
        host.RunFrames(1);
        return (host, backend, scene, popup);
    }

    [Theory]
    // limit, title, offer, cost, extra-moves text, moves group shown, time group shown
    [InlineData(LimitType.Moves, "Out of moves!", "Add +5 extra moves to continue.", "90", "+5", true, false)]
    [InlineData(LimitType.Time, "Out of time!", "Add +15 extra seconds to continue.", "120", "+0", false, true)]
    public void The_offer_reads_as_its_level_runs_out(LimitType limit, string title, string offer, string cost, string extra, bool moves, bool time)
    {
        var (_, _, _, popup) = Offer(limit, 12345);
        // The stored 12345 is shown with a thousands separator. In the Time case the moves text
        // still reads "+0", but its group is hidden.
        Assert.Equal(
            (title, offer, cost, extra, moves, time, "12,345"),
            (popup.title1Text.Text, popup.title2Text.Text, popup.costText.Text, popup.numExtraMovesText.Text, popup.movesGroup.ActiveSelf, popup.timeGroup.ActiveSelf, popup.numCoinsText.Text));
    }

    [Fact]
    public void Buying_with_enough_coins_spends_them_closes_the_offer_and_play_goes_on()
    {
        var (host, backend, scene, popup) = Offer(LimitType.Moves, 100);
        UiFixture.Press(host, backend, UiFixture.Button(popup.Node, "PlayButton"));
        // 100 coins less the price of 90.
        Assert.Equal(10, host.Prefs.GetInt("num_coins"));
        Assert.Equal(["Continue"], scene.Calls);
        Assert.Empty(scene.currentPopups);
        Assert.Equal(1, popup.coinParticles!.PlayCount);
    }

    [Fact]
    public void Too_few_coins_without_a_store_change_nothing_and_the_offer_stays_open()
    {
        // One coin short of the price of 120, the highest balance that must still be refused.
        var (host, backend, scene, popup) = Offer(LimitType.Time, 119);
        AdManager.bPayEnable = false;
        var audio = backend.RecordedAudio.Played;
        // Drops the sounds made while the popup opened, so the final check hears only what the
        // press caused.
        audio.Clear();
        UiFixture.Press(host, backend, UiFixture.Button(popup.Node, "PlayButton"));
        host.RunFor(1);
        Assert.Equal(119, host.Prefs.GetInt("num_coins"));
        Assert.Empty(scene.Calls);
        Assert.Same(popup.Node, scene.currentPopups.Single());
        Assert.Equal(["Button"], audio);
    }

    [Fact]
    public void Giving_up_closes_the_offer_and_asks_for_the_lose_popup()
    {
        // With no coins at all, leaving must still work.
        var (host, backend, scene, popup) = Offer(LimitType.Moves, 0);
        UiFixture.Press(host, backend, UiFixture.Button(popup.Node, "ExitButton"));
        Assert.Equal(["OpenLosePopup"], scene.Calls);
        Assert.Empty(scene.currentPopups);
    }
}
