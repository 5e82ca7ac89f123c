using System.Numerics;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Tools;

/// <summary>The runner's play: open the level, make the listed drags through the pointer, play on to the closing popup.</summary>
internal sealed class PlayLoop(RunnerOptions options, TextWriter output, TextWriter error)
{
    private const double SettleLimit = LevelDriver.SettleLimit;

    private readonly ScriptedNativeAnswers answers = new(options.Bridge);

    // The offers and shops already played, so that each one that opens is played once.
    private readonly HashSet<Popup> handled = new();

    public int Run()
    {
        var seed = options.Seed ?? Environment.TickCount;
        var prefs = new WriteRecordingPrefs();
        var (host, backend) = HeadlessRun.Create(ResourceStore.NextToProgram(), prefs, seed);
        ListShuffle.Seed(seed);
        var native = new NativeStandIn(answers, null);
        AdManager.Transport = native;
        var log = new EventLog(host, backend, native, options.Events);
        var driver = new LevelDriver(host, backend.Pointer);
        LumoraGame.Install(host);
        if (options.Coins is { } coins)
        {
            prefs.SetInt(PrefKeys.NumCoins, coins);
        }

        if (options.LevelNumber is { } number)
        {
            try
            {
                LumoraGame.Start(host, new GameOptions { Level = number });
            }
            catch (GameDataException e)
            {
                // A level without its own file plays another's; say which level was asked for.
                throw new GameDataException(e.ResourcePath, $"level {number}: {e.Message}", e);
            }
        }
        else
        {
            LumoraGame.StartLevel(host, LevelFileReader.Read(options.LevelFile!));
        }

        native.Start(PuzzleMatchManager.instance!.gameConfig.iapItems);

        // The stock the listed boosters need is the run's gift, not the level's doing, and neither are the
        // first-run values the application manager wrote on the way in.
        foreach (var type in options.Boosters.Select(b => b.Type).Distinct())
        {
            var key = PrefKeys.NumBoosters(type);
            prefs.SetInt(key, Math.Max(prefs.GetInt(key), 0) + options.Boosters.Count(b => b.Type == type));
        }

        prefs.Written.Clear();
        if (!host.RunUntil(() => driver.Scene is { gameStarted: true }, SettleLimit))
        {
            error.WriteLine(HeadlessRunner.Prefix + "the level never started.");
            return HeadlessRunner.GameFailed;
        }

        if (BuyBoostersPopup.AdsOpen)
        {
            // The first attempt's free-booster offer: its advert is watched (or skipped) when the next --bridge
            // answer is an advert's, and otherwise the offer is turned down.
            var scene0 = driver.Scene!;
            host.RunUntil(() => Top(scene0) is BuyBoostersPopup { Started: true }, SettleLimit);
            if (Top(scene0) is BuyBoostersPopup freeOffer && answers.NextIsForAdvert)
            {
                freeOffer.OnBtnAdsGift();
                // The answer comes back as a message, handled the frame after.
                host.RunFrames(2);
            }

            if (Top(scene0) is BuyBoostersPopup)
            {
                scene0.CloseCurrentPopup();
            }
        }

        var scene = driver.Scene!;
        scene.BoosterUsed += log.BoosterUsed;
        var level = scene.gameBoard.level;
        for (var i = 0; i < options.Moves.Count; i++)
        {
            var m = options.Moves[i];
            if (!driver.OnBoard(m.FromX, m.FromY) || !driver.OnBoard(m.ToX, m.ToY))
            {
                throw new OptionException($"move {i + 1} ({m}) leaves the {level.width} × {level.height} board.");
            }
        }

        for (var i = 0; i < options.Boosters.Count; i++)
        {
            var b = options.Boosters[i];
            if (!driver.OnBoard(b.X, b.Y) || !driver.OnBoard(b.ToX, b.ToY))
            {
                throw new OptionException($"booster {i + 1} ({b}) leaves the {level.width} × {level.height} board.");
            }

            if (!level.availableBoosters.GetValueOrDefault(b.Type))
            {
                throw new OptionException($"booster {i + 1} ({b}): the level does not offer the {b.Type} booster.");
            }
        }

        if (!driver.WaitForRest())
        {
            error.WriteLine(HeadlessRunner.Prefix + $"the board did not come to rest within {SettleLimit} s of the start.");
            return HeadlessRunner.GameFailed;
        }

        var made = 0;
        for (var i = 0; i < options.Moves.Count && !scene.gameFinished; i++)
        {
            var m = options.Moves[i];
            driver.Drag(m.FromX, m.FromY, m.ToX, m.ToY);
            made++;
            if (!host.RunUntil(() => IsSettled(host, driver, scene, log), SettleLimit) || !PlayEconomy(host, driver, scene, log))
            {
                error.WriteLine(HeadlessRunner.Prefix + $"the board did not come to rest within {SettleLimit} s of move {i + 1} ({m}).");
                return HeadlessRunner.GameFailed;
            }
        }

        for (var i = 0; i < options.Boosters.Count && !scene.gameFinished; i++)
        {
            var failure = UseBooster(host, driver, scene, log, options.Boosters[i], error, i + 1);
            if (failure != null)
            {
                error.WriteLine(HeadlessRunner.Prefix + failure);
                return HeadlessRunner.GameFailed;
            }
        }

        if (options.Idle > 0 && !scene.gameFinished)
        {
            // A time level counts down meanwhile and may end: its closing popups are then waited for as after a move.
            var end = host.Time + options.Idle - GameHost.TimeEpsilon;
            while (host.Time < end)
            {
                host.FastForward(Math.Max(end - host.Time, GameHost.TimeEpsilon));
            }
            if (scene.gameFinished && !host.RunUntil(() => IsSettled(host, driver, scene, log), SettleLimit))
            {
                error.WriteLine(HeadlessRunner.Prefix + $"the board did not come to rest within {SettleLimit} s of the level ending while idle.");
                return HeadlessRunner.GameFailed;
            }
        }

        if (answers.Problem is { } problem)
        {
            throw new OptionException(problem);
        }

        if (options.Decline && log.LastEndPopup == UiTemplates.NoMovesOrTimePopup && scene.currentPopups.Peek().GetBehaviour<NoMovesOrTimePopup>() is { } offer)
        {
            offer.OnExitButtonPressed();
            if (!host.RunUntil(() => log.LastEndPopup == UiTemplates.LosePopup && IsSettled(host, driver, scene, log), SettleLimit))
            {
                error.WriteLine(HeadlessRunner.Prefix + $"the lose popup did not open within {SettleLimit} s of declining the offer.");
                return HeadlessRunner.GameFailed;
            }
        }

        ResultWriter.Write(output, scene, seed, made, prefs, log);
        return HeadlessRunner.Ok;
    }

    private static Popup? Top(GameScene scene) =>
        scene.currentPopups.Count > 0 && !scene.currentPopups.Peek().IsDestroyed ? scene.currentPopups.Peek().GetBehaviour<Popup>() : null;

    /// <summary>Nothing is due now: no popup still loading or starting, no fade under way, no purchase waiting for the store.</summary>
    private static bool UiSettled(GameHost host) =>
        !AdManager.isPurchase && host.PendingStarts == 0 && host.NextDeadline() > host.Time + GameHost.TimeEpsilon;

    /// <summary>
    /// The offer and the coin shop, as --accept and --shop ask: each offer that opens is accepted once, and each
    /// shop buys its row once while --bridge has an answer left. False when the game did not settle in time.
    /// </summary>
    private bool PlayEconomy(GameHost host, LevelDriver driver, GameScene scene, EventLog log)
    {
        while (true)
        {
            switch (Top(scene))
            {
                case NoMovesOrTimePopup offer when options.Accept && handled.Add(offer):
                    offer.OnPlayButtonPressed();
                    if (!scene.gameFinished)
                    {
                        log.Continued();
                    }

                    break;
                case BuyCoinsPopup shop when options.ShopRow is { } row && answers.Left > 0 && handled.Add(shop):
                    if (!BuyInShop(host, shop, row))
                    {
                        return false;
                    }

                    break;
                default:
                    return true;
            }

            if (!host.RunUntil(() => IsSettled(host, driver, scene, log), SettleLimit))
            {
                return false;
            }
        }
    }

    /// <summary>Buys the row's pack, dismisses the purchase alert, and closes the shop.</summary>
    private static bool BuyInShop(GameHost host, BuyCoinsPopup shop, int row)
    {
        if (shop.Rows.FirstOrDefault(r => r.ipaIndex == row) is { Node.ActiveSelf: true } pack)
        {
            pack.OnPurchaseButtonPressed();
            if (!host.RunUntil(() => UiSettled(host), SettleLimit))
            {
                return false;
            }

            if (shop.parentScene is { } scene && Top((GameScene)scene) is AlertPopup alert)
            {
                alert.Close();
                if (!host.RunUntil(() => UiSettled(host), SettleLimit))
                {
                    return false;
                }
            }
        }

        shop.OnCloseButtonPressed();
        return true;
    }

    /// <summary>
    /// Presses the booster's button in the bar, then the cell (or drags from one cell onto the other for the
    /// switch), and plays on until the board is at rest. A piece the booster refuses leaves booster mode on; a
    /// press beside the board then calls it off, as a player would, and the run goes on. Returns why it failed, or null.
    /// </summary>
    private static string? UseBooster(GameHost host, LevelDriver driver, GameScene scene, EventLog log, RunnerBooster booster, TextWriter error, int number)
    {
        var button = scene.gameBoard.boosterBar?.getBoostersBtn(booster.Type);
        if (button == null || !button.Node.ActiveInHierarchy)
        {
            return $"booster {number} ({booster}): the level screen shows no {booster.Type} button.";
        }

        driver.Pointer.Click(OnScreen(button.Node));
        if (!host.RunUntil(() => scene.boosterMode || scene.currentPopups.Count > 0, SettleLimit) || !scene.boosterMode)
        {
            return $"booster {number} ({booster}): its button did not enter booster mode.";
        }

        if (booster.Type == BoosterType.Switch)
        {
            driver.Drag(booster.X, booster.Y, booster.ToX, booster.ToY);
        }
        else
        {
            driver.Pointer.Click(driver.CellOnScreen(booster.X, booster.Y));
        }

        if (!host.RunUntil(() => IsSettled(host, driver, scene, log), SettleLimit))
        {
            return $"the board did not come to rest within {SettleLimit} s of booster {number} ({booster}).";
        }

        if (scene.boosterMode && !scene.gameFinished)
        {
            error.WriteLine(HeadlessRunner.Prefix + $"booster {number} ({booster}) was not taken there; pressed beside the board to call it off.");
            driver.Pointer.Click(new Vector2(GameHost.ScreenWidth / 2f, 2f));
            if (!host.RunUntil(() => !scene.boosterMode && IsSettled(host, driver, scene, log), SettleLimit))
            {
                return $"booster mode of booster {number} ({booster}) could not be called off.";
            }
        }

        return null;
    }

    /// <summary>The screen point over the centre of a UI element.</summary>
    private static Vector2 OnScreen(SceneNode element)
    {
        var c = ExactMath.Transform(Vector2.Zero, UiElement.MatrixToCanvas(element));
        return new Vector2(c.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - c.Y);
    }

    /// <summary>
    /// Nothing left to play out: a level still under way has come to rest; a level that has ended shows the popup
    /// that follows (the win, the offer, the loss) and its board has finished falling.
    /// </summary>
    private static bool IsSettled(GameHost host, LevelDriver driver, GameScene scene, EventLog log)
    {
        var board = scene.gameBoard;
        if (!scene.gameFinished)
        {
            return driver.IsAtRest;
        }

        // The award keeps input locked to the end, so only the falls still under way are waited for.
        return !driver.Pointer.HasPending && log.LastEndPopup != null && scene.currentPopups.Count > 0 && !board.currentlySwapping && board.CascadeFinished
            && (board.currentlyAwarding || !board.inputLocked) && host.Tweens.Count == 0 && host.NextDeadline() > host.Time + GameHost.TimeEpsilon;
    }
}
