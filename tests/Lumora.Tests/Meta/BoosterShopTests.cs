/*
 * Drives the booster bar and the booster popup on a real level scene, from saved stock to coins,
 * adverts and popups. Most tests seed the preferences, play the level until the board is ready,
 * then press a bar button or open the popup directly through OpenFor. Purchases are checked in the
 * saved values and on the button, and advert answers are posted to AdManager and take effect once
 * the host runs. BuyBoostersPopup.AdsOpen is a static flag that picks the advert or the coin
 * version, so it has to be set before the popup opens.
 */
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

/// <summary>The booster bar, its buttons and the booster popup, on the real level screen with the shipped prices.</summary>
public class BoosterShopTests
{
    /// <summary>
    /// No row or column holds three equal candies in a line, so no match is waiting when the level
    /// starts.
    /// </summary>
    private const string Board = "R G B R / G B R G / B R G B / Y O P Y";

    [Fact]
    public void The_bar_shows_the_stock_of_each_booster_the_level_allows_a_plus_when_empty_and_hides_the_rest()
    {
        // The Bomb is switched off in the level itself, and the stock is saved under the booster's
        // number: key 0 feeds button1 and key 3 feeds button4. Nothing is saved for button3, so it
        // has to show the plus.
        var f = GameSceneFixture.Text(Board, l => l.availableBoosters[BoosterType.Bomb] = false, saves: p =>
        {
            p.SetInt("num_boosters_0", 2);
            p.SetInt("num_boosters_3", 12);
        }).Play();
        var bar = f.Board.boosterBar;
        Assert.Same(bar.button2, bar.getBoostersBtn(BoosterType.Bomb));
        // A booster number outside the enum falls back to button1 instead of failing.
        Assert.Same(bar.button1, bar.getBoostersBtn((BoosterType)7));
        Assert.False(bar.button2!.Node.ActiveSelf);
        Assert.Equal((true, false, "2"), (bar.button1!.amountGroup.ActiveSelf, bar.button1.moreGroup.ActiveSelf, bar.button1.amountText.Text));
        Assert.Equal((false, true), (bar.button3!.amountGroup.ActiveSelf, bar.button3.moreGroup.ActiveSelf));
        Assert.Equal("12", bar.button4!.amountText.Text);
    }

    [Fact]
    public void An_empty_booster_opens_its_popup_for_coins_even_after_the_level_start_offered_one_for_an_advert()
    {
        var f = GameSceneFixture.Text(Board).Play();
        // Simulates the flag that an advert offer leaves set. Pressing an empty booster has to
        // clear it, or the popup would offer the advert instead of the price.
        BuyBoostersPopup.AdsOpen = true;
        Press(f, f.Board.boosterBar.button4!);
        var popup = f.WaitForPopup<BuyBoostersPopup>();
        f.Host.RunFrames(1);
        Assert.False(BuyBoostersPopup.AdsOpen);
        Assert.Same(f.Board.boosterBar.button4, popup.buyButton);
        Assert.Equal(
            ("Color bomb", "Destroy all the candies of the same random color.", "3", "1000", "500"),
            (popup.boosterNameText.Text, popup.boosterDescriptionText.Text, popup.boosterAmountText.Text, popup.boosterCostText.Text, popup.numCoinsText.Text));
        Assert.True(popup.buyBtn.Node.ActiveSelf);
        Assert.False(popup.getBtn.Node.ActiveSelf);
    }

    /// <summary>
    /// The rows show the prices: 1000 - 200 is 800 for the Bomb, and 500 coins pay exactly for the
    /// Switch. With 799 coins the Bomb is one short, so nothing is spent. In the last row the stock
    /// ends at int.MaxValue and does not wrap to a negative number.
    /// </summary>
    [Theory]
    // coins before, booster, stock before, coins after, stock after, whether the coin shop opens instead
    [InlineData(1000, BoosterType.Bomb, 2, 200, 5, false)]
    [InlineData(500, BoosterType.Switch, 0, 0, 3, false)]
    [InlineData(799, BoosterType.Bomb, 0, 799, 0, true)]
    [InlineData(int.MaxValue, BoosterType.Lollipop, int.MaxValue - 1, int.MaxValue - 600, int.MaxValue, false)]
    public void Buying_a_booster_spends_its_price_and_adds_its_pack_or_with_too_few_coins_opens_the_shop_that_leads_back(int coins, BoosterType type, int stock, int coinsAfter, int stockAfter, bool shop)
    {
        var f = GameSceneFixture.Text(Board, saves: p =>
        {
            p.SetInt("num_coins", coins);
            p.SetInt(PrefKeys.NumBoosters(type), stock);
        }).Play();
        var button = f.Board.boosterBar.getBoostersBtn(type)!;
        var popup = OpenFor(f, button);
        f.Press(popup.buyBtn);
        Assert.Equal(coinsAfter, f.Prefs.GetInt("num_coins"));
        Assert.Equal(stockAfter, f.Prefs.GetInt(PrefKeys.NumBoosters(type)));
        if (!shop)
        {
            Assert.Equal(stockAfter.ToString(), button.amountText.Text);
            Assert.Contains("CoinsPopButton", f.Sounds);
            f.Host.RunFor(1);
            Assert.Empty(f.Scene.currentPopups);
            return;
        }

        // Closing the coin shop without buying leads back to a new booster popup bound to the same
        // button, so the player can try again.
        var coinShop = f.WaitForPopup<BuyCoinsPopup>();
        coinShop.OnCloseButtonPressed();
        var again = f.WaitForPopup<BuyBoostersPopup>();
        Assert.NotSame(popup, again);
        Assert.Same(button, again.buyButton);
        // The first popup of the level is the goals popup, which is skipped here.
        Assert.Equal([UiTemplates.BuyBoostersPopup, UiTemplates.BuyCoinsPopup, UiTemplates.BuyBoostersPopup], f.Popups.Skip(1));
    }

    [Theory]
    [InlineData(BoosterType.Lollipop, "Lumora_Lollipop")]
    [InlineData(BoosterType.Bomb, "Lumora_Bomb")]
    [InlineData(BoosterType.Switch, "Lumora_Switch")]
    [InlineData(BoosterType.ColorBomb, "Lumora_ColorBomb")]
    public void The_advert_version_pays_its_booster_only_on_the_reward_and_only_once(BoosterType type, string placement)
    {
        var f = GameSceneFixture.Text(Board, saves: p => p.SetInt(PrefKeys.NumBoosters(type), 4)).Play();
        f.Native.IsOnline = true;
        // Set before OpenFor, because the popup chooses its version when it opens.
        BuyBoostersPopup.AdsOpen = true;
        var button = f.Board.boosterBar.getBoostersBtn(type)!;
        var popup = OpenFor(f, button);
        Assert.Equal("1", popup.boosterAmountText.Text);
        Assert.True(popup.getBtn.Node.ActiveSelf);
        Assert.False(popup.buyBtn.Node.ActiveSelf);

        f.Press(popup.getBtn);
        Assert.Equal("showRewardAds Lumora " + placement, f.NativeCalls.Last());
        // A failed advert pays nothing and leaves the popup open with its reward still waiting, so
        // the later CallReward can pay without a second press.
        AdManager.Post("CallFail");
        f.Host.RunFor(1);
        Assert.Same(popup.Node, f.Scene.currentPopups.Peek());
        Assert.Equal(4, f.Prefs.GetInt(PrefKeys.NumBoosters(type)));

        // The second reward finds nothing waiting: the stock goes from 4 to 5, not 6, and the
        // coins stay at 500.
        AdManager.Post("CallReward");
        AdManager.Post("CallReward");
        f.Host.RunFor(1);
        Assert.Equal(5, f.Prefs.GetInt(PrefKeys.NumBoosters(type)));
        Assert.Equal("5", button.amountText.Text);
        Assert.Empty(f.Scene.currentPopups);
        Assert.Equal(500, f.Prefs.GetInt("num_coins"));
    }

    [Fact]
    public void A_first_attempt_that_draws_the_offer_opens_the_popup_for_an_advert_on_the_drawn_booster()
    {
        var f = GameSceneFixture.Level(12);
        // The board is built in the first frames; the offer's draw is the first one after the goals popup.
        f.Host.RunFrames(2);
        // The draw is zero-based, so 2 selects the third booster, the Switch on button3.
        // Installing the script before the board is built would let the board use up the value.
        f.Host.Random = new ScriptedRandom(2);
        f.Play();
        var popup = f.WaitForPopup<BuyBoostersPopup>();
        Assert.Same(f.Board.boosterBar.button3, popup.buyButton);
        Assert.Equal(("Switch", true), (popup.boosterNameText.Text, popup.getBtn.Node.ActiveSelf));
    }

    [Fact]
    public void A_booster_with_stock_opens_no_popup()
    {
        var f = GameSceneFixture.Text(Board, saves: p => p.SetInt("num_boosters_1", 1)).Play();
        Press(f, f.Board.boosterBar.button2!);
        // Half a second gives a wrongly opened popup time to appear before the stack is checked.
        f.Host.RunFor(0.5);
        Assert.Empty(f.Scene.currentPopups);
    }

    // The goals popup's panel catches the pointer until it has faded away.
    private static void Press(GameSceneFixture f, BuyBoosterButton button)
    {
        f.Host.RunFor(BaseScene.PanelFadeTime + 0.1);
        f.Press(button.Node.GetBehaviour<AnimatedButton>()!);
    }

    /// <summary>
    /// Opens the popup without pressing the bar, because a press opens nothing while there is stock
    /// and clears AdsOpen when there is none. Tests that start with stock or want the advert
    /// version depend on this.
    /// </summary>
    private static BuyBoostersPopup OpenFor(GameSceneFixture f, BuyBoosterButton button)
    {
        f.Scene.OpenPopup<BuyBoostersPopup>(UiTemplates.BuyBoostersPopup, p => p.SetBooster(button));
        var popup = f.WaitForPopup<BuyBoostersPopup>();
        f.Host.RunFrames(1);
        return popup;
    }
}
