/*
 * Exercises what the player can buy or earn on the map and which native calls that sends. Map.Open
 * starts the game with chosen coins, lives and prices and a recording transport; the tests then
 * press buttons, deliver native answers through BridgeTests.Deliver and compare balance, popups
 * and recorded calls. Requests and answers are separate steps, so time or frames must run in
 * between for popups to open and messages to be handled. The last theory posts random messages and
 * compares the balance with a small model after each step.
 */
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Tests.Ui;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

/// <summary>
/// The coin shop, the lives shop, the map's coin bar and rewarded-coins button, and the calls each screen makes,
/// on the level map with the shipped configuration (five packs) and the store's prices as the stand-in sends them.
/// </summary>
public class CoinShopTests
{
    private const string Board = "R G B R / G B R G / B R G B / Y O P Y";

    [Fact]
    public void The_shop_shows_the_grouped_balance_and_one_row_per_priced_pack_without_gaps()
    {
        // Renames one id in the price message, so the 2500 pack has no price although it is still
        // configured.
        var m = Map.Open(coins: 12345, prices: items => NativeStandIn.PriceInfo(items).Replace("lumora.coins.2500#", "other#", StringComparison.Ordinal));
        var shop = m.OpenShop();
        Assert.Equal("12,345", shop.numCoinsText.Text);
        var rows = shop.Rows.ToList();
        Assert.Equal([0, 1, 2, 3, 4], rows.Select(r => r.ipaIndex));
        // The row without a price still exists under its index but is hidden.
        Assert.Equal([true, false, true, true, true], rows.Select(r => r.Node.ActiveSelf));
        Assert.Equal(["€0.99", "€3.99", "€7.99", "€14.99"], rows.Where(r => r.Node.ActiveSelf).Select(r => r.priceText.Text));
        Assert.Equal("30,000", rows[4].numCoinsText.Text);
        // Visible rows are spaced by their place among the visible ones, not by pack index: pack 2
        // sits at one step, where hidden pack 1 would have been.
        Assert.Equal([0f, -BuyCoinsPopup.RowStep, -2 * BuyCoinsPopup.RowStep, -3 * BuyCoinsPopup.RowStep], rows.Where(r => r.Node.ActiveSelf).Select(r => r.Node.LocalPosition.Y));

        // Credits coins while the shop is open: 12,345 + 1,000,000 must appear without reopening
        // it.
        PuzzleMatchManager.instance!.coinsSystem.BuyCoins(1_000_000);
        Assert.Equal("1,012,345", shop.numCoinsText.Text);
        Assert.Contains("CoinsPopButton", m.Backend.RecordedAudio.Played);
    }

    /// <summary>
    /// When both flags are set, most popular wins and best value stays hidden. The item also has a
    /// discount of 30, whose badge must not show in any case.
    /// </summary>
    [Theory]
    // most popular, best value, badges shown (most popular, best value)
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void A_row_wears_at_most_one_badge_and_never_the_discount(bool mostPopular, bool bestValue, bool popularShown, bool bestShown)
    {
        var m = Map.Open();
        // An extra row is created and filled by hand, so each combination of flags can be tried
        // without changing the configured packs.
        var row = m.Host.Templates.Instantiate(IapRow.Template, m.OpenShop().iapItemsParent).GetBehaviour<IapRow>()!;
        row.Fill(new IapItem { storeId = "lumora.coins.1000", numCoins = 1000, discount = 30, mostPopular = mostPopular, bestValue = bestValue, coinIcon = CoinIcon.VeryLarge });
        Assert.Equal((popularShown, bestShown, false), (row.mostPopular.ActiveSelf, row.bestValue.ActiveSelf, row.discount.ActiveSelf));
        Assert.Same(row.coinIcons[(int)CoinIcon.VeryLarge], row.coinsImage.Sprite);
    }

    [Theory]
    [InlineData("0", 5500, "You purchased 5500 coins.")]
    [InlineData("1", 0, null)]
    public void Buying_a_pack_waits_behind_the_loading_popup_and_only_a_success_credits_and_says_so(string answer, int credited, string? alert)
    {
        var m = Map.Open(coins: 100);
        var shop = m.OpenShop();
        // Remembers how many calls were made so far, so the ones sent by opening the map and the
        // shop are left out of the comparison.
        var calls = m.Native.Calls.Count;
        // Row 2 sells the 5500 pack. Nothing is credited at this point; the coins depend on the
        // answer delivered below.
        shop.Rows.ElementAt(2).OnPurchaseButtonPressed();
        // A second press while the store is busy asks for nothing more.
        shop.Rows.ElementAt(3).OnPurchaseButtonPressed();
        Assert.True(m.Host.RunUntil(() => m.Top() is LoadingPopup, 2));
        Assert.Equal(["purchase Lumora lumora.coins.5500"], m.Calls.Skip(calls));

        BridgeTests.Deliver(m.Host, nameof(AdManager.PurchaseCallBack), answer);
        m.Host.RunFor(1);
        Assert.Equal(100 + credited, CoinsSystem.Balance);
        // Searches the whole stack and not only the top, because a forgotten loading popup could
        // be hidden under the alert.
        Assert.DoesNotContain(m.Scene.currentPopups, p => p.GetBehaviour<LoadingPopup>() != null);
        if (alert == null)
        {
            // After a failure the player is back at the shop with 100 coins and no message.
            Assert.Same(shop, m.Top());
            return;
        }

        var shown = Assert.IsType<AlertPopup>(m.Top());
        Assert.Equal(("Purchase", alert), (shown.titleText.Text, shown.bodyText.Text));
        // On success the open shop shows 100 + 5500 as 5,600, grouped in the invariant culture.
        Assert.Equal((100 + credited).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.numCoinsText.Text);
    }

    [Fact]
    public void An_owned_product_credits_every_pack_sold_under_its_id_each_with_its_alert_but_only_while_the_shop_is_open()
    {
        var m = Map.Open(coins: 0);
        var items = PuzzleMatchManager.instance!.gameConfig.iapItems;
        // Gives two packs the same store id, so one owned message must credit both: 2500 + 12000 =
        // 14500.
        items[3].storeId = items[1].storeId;
        var shop = m.OpenShop();
        var alerts = new List<string>();
        // Subscribed after the shop has opened, so the list holds only popups caused by the owned
        // purchase.
        BaseScene.PopupOpened += (_, path) => alerts.Add(path);
        BridgeTests.Deliver(m.Host, nameof(AdManager.CallOwnedPurchase), items[1].storeId);
        m.Host.RunFor(1);
        Assert.Equal(2500 + 12000, CoinsSystem.Balance);
        Assert.Equal([UiTemplates.AlertPopup, UiTemplates.AlertPopup], alerts);
        // The texts are sorted because the order of the alerts on the stack is not what is being
        // tested. As text, 12000 comes before 2500.
        var texts = m.Scene.currentPopups.Select(p => p.GetBehaviour<AlertPopup>()).OfType<AlertPopup>().Select(a => a.bodyText.Text).Order();
        Assert.Equal(["You previously purchased 12000 coins.", "You previously purchased 2500 coins."], texts);

        // Closes the alerts and then the shop, one at a time, with half a second for each to go.
        while (m.Scene.currentPopups.Count > 0)
        {
            m.Scene.CloseCurrentPopup();
            m.Host.RunFor(0.5);
        }

        m.Host.RunFor(1);
        Assert.True(shop.Node.IsDestroyed);
        // The shop removes its receiver when it closes, so the same message sent again must leave
        // the balance at 14500.
        Assert.Null(AdManager.ownedPurchaseCall);
        BridgeTests.Deliver(m.Host, nameof(AdManager.CallOwnedPurchase), items[1].storeId);
        Assert.Equal(14500, CoinsSystem.Balance);
    }

    /// <summary>
    /// The refill costs 900, so 900 is just enough and 899 is one short. With enough coins the
    /// state of the store does not matter; it only decides where a player with too few is sent.
    /// </summary>
    [Theory]
    // coins, whether the store sells, what the refill button leads to
    [InlineData(900, true, "refilled")]
    [InlineData(2000, false, "refilled")]
    [InlineData(899, true, "coin shop, then the lives popup again")]
    [InlineData(899, false, "a life for an advert")]
    public void The_refill_spends_its_price_or_leads_to_the_coin_shop_and_back_or_without_a_store_to_an_advert(int coins, bool store, string outcome)
    {
        var m = Map.Open(coins: coins, lives: 2);
        AdManager.bPayEnable = store;
        var popup = UiFixture.Open<BuyLivesPopup>(m.Host, m.Scene, UiTemplates.BuyLivesPopup);
        m.Host.RunFrames(1);
        Assert.Equal("900", popup.refillCostText.Text);
        popup.OnRefillButtonPressed();
        m.Host.RunFor(0.5);
        switch (outcome)
        {
            case "refilled":
                // The refill goes from 2 lives to the full 5 and takes the price once.
                Assert.Equal((5, coins - 900), (m.Prefs.GetInt("num_lives"), CoinsSystem.Balance));
                Assert.False(popup.refillButton.interactable);
                Assert.Contains("BuyPopButton", m.Backend.RecordedAudio.Played);
                break;
            case "a life for an advert":
                Assert.Equal("showRewardAds Lumora Lumora_HEART", m.Calls.Last());
                BridgeTests.Deliver(m.Host, nameof(AdManager.CallFail), null);
                // A skipped advert leaves the popup open, and the reward that comes later still
                // counts.
                Assert.Same(popup, m.Top());
                BridgeTests.Deliver(m.Host, nameof(AdManager.CallReward), null);
                m.Host.RunFor(0.5);
                // The advert gives a single life, from 2 to 3, and costs no coins.
                Assert.Equal((3, coins), (m.Prefs.GetInt("num_lives"), CoinsSystem.Balance));
                Assert.Empty(m.Scene.currentPopups);
                break;
            default:
                var shop = Assert.IsType<BuyCoinsPopup>(m.Top());
                // Being sent to the coin shop must not change the lives.
                Assert.Equal(2, m.Prefs.GetInt("num_lives"));
                // Leaves without buying. The lives popup still comes back, as a new instance.
                shop.OnCloseButtonPressed();
                m.Host.RunFor(0.5);
                var again = Assert.IsType<BuyLivesPopup>(m.Top());
                Assert.NotSame(popup, again);
                // The chain ran once: closing the lives popup now leaves the map bare.
                again.OnCloseButtonPressed();
                m.Host.RunFor(0.5);
                Assert.Empty(m.Scene.currentPopups);
                break;
        }
    }

    [Fact]
    public void The_map_coin_bar_follows_the_balance_and_opens_the_shop_only_while_the_store_sells()
    {
        var m = Map.Open(coins: 4321);
        var bar = m.Scene.Node.Host!.FindFirst<BuyCoinsBar>()!;
        Assert.Equal("4,321", bar.numCoinsText.Text);
        Assert.True(bar.btnBugCoin.Node.ActiveSelf);
        // 4321 - 4000 leaves 321, and the bar must follow while the map stays open.
        PuzzleMatchManager.instance!.coinsSystem.SpendCoins(4000);
        Assert.Equal("321", bar.numCoinsText.Text);

        AdManager.bPayEnable = false;
        // Calls the handler directly, so the check inside it is tested even if the button is still
        // visible in this frame.
        bar.OnBuyButtonPressed();
        m.Host.RunFor(0.5);
        Assert.Empty(m.Scene.currentPopups);
        Assert.False(bar.btnBugCoin.Node.ActiveSelf);
        AdManager.bPayEnable = true;
        // The button's visibility is updated as frames run, so one frame must pass after the store
        // reopens before the button can be pressed.
        m.Host.RunFrames(1);
        UiFixture.Press(m.Host, m.Backend, bar.btnBugCoin);
        Assert.True(m.Host.RunUntil(() => m.Top() is BuyCoinsPopup, 1));

        // The same rule when the store was already closed by the native message before the map was
        // opened.
        var closedStore = Map.Open(coins: 0, store: false);
        Assert.False(closedStore.Host.FindFirst<BuyCoinsBar>()!.btnBugCoin.Node.ActiveSelf);
    }

    [Fact]
    public void A_watched_advert_on_the_map_pays_the_configured_coins_once_with_its_alert_and_a_skipped_one_pays_nothing()
    {
        var m = Map.Open(coins: 50);
        var button = m.Host.FindFirst<RewardedAdButton>()!;
        // The button is pressed once for the whole test. The skip pays nothing but keeps the
        // reward waiting, and of the two rewards that follow only the first pays: 50 + 100 = 150.
        button.OnWatchButtonPressed();
        BridgeTests.Deliver(m.Host, nameof(AdManager.CallFail), null);
        m.Host.RunFor(0.5);
        Assert.Equal(50, CoinsSystem.Balance);
        Assert.Empty(m.Scene.currentPopups);

        BridgeTests.Deliver(m.Host, nameof(AdManager.CallReward), null);
        BridgeTests.Deliver(m.Host, nameof(AdManager.CallReward), null);
        m.Host.RunFor(0.5);
        Assert.Equal(150, CoinsSystem.Balance);
        var alert = Assert.IsType<AlertPopup>(m.Top());
        Assert.Equal(("Reward", "You earned 100 coins!"), (alert.titleText.Text, alert.bodyText.Text));
        Assert.Single(m.Scene.currentPopups);
    }

    /// <summary>
    /// Each row names an action, which the branches below select by its exact text or by a word in
    /// it, and the full ordered list of native calls expected from it. An extra call fails the row
    /// as much as a missing one.
    /// </summary>
    [Theory]
    [InlineData("home screen opens", new[] { "login" })]
    [InlineData("map: watch an advert for coins", new[] { "showRewardAds Lumora Lumora_Lollipop" })]
    [InlineData("map: leaderboard", new[] { "showRank Lumora" })]
    [InlineData("map: coin bar opens the shop", new[] { "BuyPoint Lumora_Recharge_Show" })]
    [InlineData("coin shop: buy the first pack", new[] { "BuyPoint Lumora_Recharge_Show", "purchase Lumora lumora.coins.1000" })]
    [InlineData("lives popup: a life for an advert", new[] { "showRewardAds Lumora Lumora_HEART" })]
    [InlineData("level: the board is built", new[] { "BuyPoint Lumora_once_begin" })]
    [InlineData("level: win, then next", new[] { "BuyPoint Lumora_once_end", "postScore Lumora 3", "BuyPointParam Lumora_win 1", "showInterAds Lumora" })]
    [InlineData("level: lose, then replay", new[] { "BuyPoint Lumora_once_end", "BuyPointParam Lumora_failed 1", "showInterAds Lumora", "BuyPoint Lumora_once_begin" })]
    public void Each_screen_action_sends_its_native_calls_with_their_arguments(string action, string[] calls)
    {
        if (action.StartsWith("level", StringComparison.Ordinal))
        {
            var game = GameSceneFixture.Text(Board, l => l.id = 1);
            if (action == "level: the board is built")
            {
                game.Play();
                // Compares from the very first call, because the call under test is sent while the
                // level is being set up.
                Assert.Equal(calls, game.NativeCalls);
                return;
            }

            game.Play();
            var before = game.Native.Calls.Count;
            if (action.Contains("win", StringComparison.Ordinal))
            {
                // The limit is set to zero for both outcomes; the high score alone turns the loss
                // into a win.
                game.Board.gameState.score = 1_000_000;
            }

            game.Board.currentLimit = 0;
            game.Scene.CheckEndGame();
            // A win shows its popup directly, while a loss first offers to continue and has to be
            // declined.
            EndGamePopup end = action.Contains("win", StringComparison.Ordinal) ? game.WaitForPopup<WinPopup>() : LoseAfterOffer(game);
            game.Host.RunFor(0.5);
            game.Press(GameSceneFixture.Button(end.Node, action.Contains("win", StringComparison.Ordinal) ? "NextButton" : "ReplayButton"));
            // Replay builds the board again, so its list ends with the same begin call that a new
            // level sends.
            Assert.Equal(calls, game.NativeCalls.Skip(before));
            return;
        }

        if (action == "home screen opens")
        {
            var (host, _) = HeadlessRun.Create(ResourceStore.NextToProgram());
            var native = new RecordingNativeTransport();
            // Set before the game is installed and started, so the login call is recorded.
            AdManager.Transport = native;
            LumoraGame.Install(host);
            LumoraGame.Start(host, new GameOptions());
            host.RunFor(0.5);
            Assert.Equal(calls, native.CallLines);
            return;
        }

        // With no coins the refill cannot be paid for, and with one life missing lives remain to
        // be filled, which the lives popup row needs.
        var m = Map.Open(coins: 0, lives: 1);
        var start = m.Native.Calls.Count;
        switch (action)
        {
            case "map: watch an advert for coins":
                UiFixture.Press(m.Host, m.Backend, m.Host.FindFirst<RewardedAdButton>()!.watchButton);
                break;
            case "map: leaderboard":
                UiFixture.Press(m.Host, m.Backend, m.Host.FindFirst<RewardedAdButton>()!.rankButton);
                break;
            case "map: coin bar opens the shop":
                UiFixture.Press(m.Host, m.Backend, m.Host.FindFirst<BuyCoinsBar>()!.btnBugCoin);
                m.Host.RunFor(0.5);
                break;
            case "coin shop: buy the first pack":
                var shop = m.OpenShop();
                UiFixture.Press(m.Host, m.Backend, GameSceneFixture.Button(shop.Rows.First().Node, "BuyButton"));
                break;
            default:
                // With the store closed and 0 coins, the refill button leads to the advert and not
                // to the coin shop.
                AdManager.bPayEnable = false;
                var lives = UiFixture.Open<BuyLivesPopup>(m.Host, m.Scene, UiTemplates.BuyLivesPopup);
                m.Host.RunFor(0.5);
                UiFixture.Press(m.Host, m.Backend, lives.refillButton);
                break;
        }

        Assert.Equal(calls, m.Calls.Skip(start));
    }

    /// <summary>
    /// The second row starts 3000 below int.MaxValue, so a few credits reach the upper limit. The
    /// seed makes a failing run repeatable.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, int.MaxValue - 3000)]
    [InlineData(3, 250)]
    public void Random_native_messages_never_throw_and_move_the_balance_only_by_the_rules(int seed, int coins)
    {
        var m = Map.Open(coins: coins);
        var shop = m.OpenShop();
        var items = PuzzleMatchManager.instance!.gameConfig.iapItems;
        var random = new Random(seed);
        var huge = new string('9', 1 << 20);
        // Mixes valid names with a wrong case, an empty and an unknown name, one of 1,048,576
        // characters and null. Only the exact names may have an effect.
        string?[] names =
        [
            "CallReward", "CallFail", "CallInsertFall", "InitAD", "LoginSuccess", "CallEnablePay", "CallGoodsInfo",
            "PurchaseCallBack", "CallOwnedPurchase", "callreward", "", "Unknown\u0000", huge, null,
        ];
        // Includes near misses such as a space before 0, a line break after it and a store id with
        // a trailing space, none of which may credit anything.
        string?[] arguments =
        [
            null, "", "0", "1", "true", "-1", " 0", "0\n", huge, "\u0000\u001b[2J", "lumora.coins.1000", items[2].storeId, items[4].storeId + " ",
            NativeStandIn.PriceInfo(items), "a#1|b#2|c#3|d#4", "a#1|a#2|b|#|c#" + huge, "|||||", "#|#|#|#|#",
        ];

        // Kept as a long so the sum cannot wrap before Credit limits it to int.MaxValue, which is
        // the limit the real balance must keep too.
        long expected = coins;
        // The coins of the pack being bought, or null when no purchase is waiting for an answer.
        int? pending = null;
        var rewardWaiting = false;
        var subscriberCalls = 0;
        PuzzleMatchManager.instance.coinsSystem.Subscribe(_ => subscriberCalls++);
        void Credit(int amount) => expected = Math.Min(expected + amount, int.MaxValue);

        for (var step = 0; step < 400; step++)
        {
            // Case 0 presses a pack, case 1 asks for an advert, and the other four values of six
            // post a random message, so messages make up about two thirds of the steps.
            switch (random.Next(6))
            {
                case 0:
                    var row = shop.Rows.ElementAt(random.Next(items.Count));
                    // A press during a purchase is ignored by the store, so the model keeps the
                    // pack that was asked for first.
                    if (!AdManager.isPurchase)
                    {
                        pending = row.cachedItem!.numCoins;
                    }

                    row.OnPurchaseButtonPressed();
                    break;
                case 1:
                    AdManager.Inst!.ShowRewardAd(AdGameType.Lumora, AdType.Lumora_Lollipop, () => PuzzleMatchManager.instance.coinsSystem.BuyCoins(7));
                    // A flag is enough, not a counter: two requests in a row leave one waiting
                    // reward, worth 7 coins once.
                    rewardWaiting = true;
                    break;
                default:
                    var name = names[random.Next(names.Length)];
                    var argument = arguments[random.Next(arguments.Length)];
                    AdManager.Post(name!, argument);
                    switch (name)
                    {
                        case "PurchaseCallBack":
                            if (pending is { } pack && argument == "0")
                            {
                                Credit(pack);
                            }

                            // Any answer ends the purchase, also a failed one, so a later 0
                            // credits nothing until a pack is pressed again.
                            pending = null;
                            break;
                        // Without a waiting reward the message matches no case, and the model
                        // stays unchanged. CallFail is not listed either, since a skip keeps the
                        // reward waiting.
                        case "CallReward" when rewardWaiting:
                            Credit(7);
                            rewardWaiting = false;
                            break;
                        case "CallOwnedPurchase":
                            // The id must match exactly, and each pack with that id is credited.
                            foreach (var item in items.Where(i => i.storeId == argument))
                            {
                                Credit(item.numCoins);
                            }

                            break;
                    }

                    break;
            }

            // One frame handles the message just posted, so a wrong balance is found at the step
            // that caused it.
            m.Host.RunFrames(1);
            Assert.Equal(expected, CoinsSystem.Balance);
        }

        // Runs on for two seconds to show that nothing pending, such as a popup still opening,
        // changes the balance later.
        m.Host.RunFor(2);
        Assert.Equal(expected, CoinsSystem.Balance);
        Assert.InRange(CoinsSystem.Balance, 0, int.MaxValue);
        // Guards against a run in which the balance never moved and the comparisons proved
        // nothing.
        Assert.True(subscriberCalls > 0);
    }

    /// <summary>
    /// Waits for the offer to continue, gives it half a second and declines it; only then does the
    /// lose popup come.
    /// </summary>
    private static LosePopup LoseAfterOffer(GameSceneFixture game)
    {
        var offer = game.WaitForPopup<NoMovesOrTimePopup>();
        game.Host.RunFor(0.5);
        offer.OnExitButtonPressed();
        return game.WaitForPopup<LosePopup>();
    }

    /// <summary>The level map of the shipped game, with the stand-in's prices delivered and online adverts.</summary>
    internal sealed class Map
    {
        private Map(GameHost host, HeadlessBackend backend, RecordingNativeTransport native)
        {
            Host = host;
            Backend = backend;
            Native = native;
        }

        public GameHost Host { get; }

        public HeadlessBackend Backend { get; }

        public RecordingNativeTransport Native { get; }

        public IPrefsStore Prefs => Host.Prefs;

        /// <summary>
        /// Read from the static instance on each use, so it is the map open at that moment. After a
        /// second Map.Open an older Map object would return the new scene here, while its Host
        /// stays its own.
        /// </summary>
        public LevelScene Scene => LevelScene.Inst!;

        public IEnumerable<string> Calls => Native.CallLines;

        /// <summary>
        /// The order matters. Coins and lives are saved before the manager is built, the manager is
        /// needed for the pack list behind the price message, and both store messages get a frame
        /// before the map starts, so its first view already knows whether the store sells and at
        /// what price.
        /// </summary>
        public static Map Open(int coins = 500, int lives = 5, bool store = true, Func<IReadOnlyList<IapItem>, string>? prices = null)
        {
            var (host, backend) = HeadlessRun.Create(ResourceStore.NextToProgram());
            var native = new RecordingNativeTransport { IsOnline = true };
            AdManager.Transport = native;
            host.Prefs.SetInt(PrefKeys.NumCoins, coins);
            host.Prefs.SetInt(PrefKeys.NumLives, lives);
            LumoraGame.Install(host);
            host.AddRoot(PuzzleMatchManager.BuildNode());
            var items = PuzzleMatchManager.instance!.gameConfig.iapItems;
            AdManager.Post(nameof(AdManager.CallEnablePay), store ? "1" : "0");
            AdManager.Post(nameof(AdManager.CallGoodsInfo), (prices ?? NativeStandIn.PriceInfo)(items));
            host.RunFrames(1);
            LumoraGame.Start(host, new GameOptions { Screen = LevelScene.SceneName });
            host.RunFor(0.5);
            return new Map(host, backend, native);
        }

        /// <summary>
        /// Gives null for an empty stack, since Peek would throw there, and also when the top node
        /// carries no Popup behaviour.
        /// </summary>
        public Popup? Top() => Scene.currentPopups.Count > 0 ? Scene.currentPopups.Peek().GetBehaviour<Popup>() : null;

        public BuyCoinsPopup OpenShop()
        {
            var shop = UiFixture.Open<BuyCoinsPopup>(Host, Scene, UiTemplates.BuyCoinsPopup);
            // Half a second lets the shop finish opening before a test reads its rows or presses
            // in it.
            Host.RunFor(0.5);
            return shop;
        }
    }
}
