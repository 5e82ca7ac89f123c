using System.Collections;
using System.Globalization;
using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Board;

/// <summary>The start of play, the time countdown, the limit on show, and continuing with bought moves or seconds.</summary>
public partial class GameBoard
{
    // The running second of the clock: when it began and how long it lasts; while paused, what is left of it.
    private double countdownTickStart;
    private float countdownTickLength = 1f;
    private float? countdownPausedLeft;

    public const string BuyBoostersPopupPath = "Popups/BuyBoostersPopup";

    /// <summary>Begins play: maybe the free-booster offer, the countdown of a time level, and the first hint.</summary>
    public void StartGame()
    {
        var lv = level;
        if (lv.id >= 10 && PlayerUtil.GetInt(PrefKeys.LevelStars(lv.id)) <= 0)
        {
            // A first attempt from level 10 on: half the time, one of the four boosters for an advert.
            var n = Host.Random.Next(8);
            if (n <= 3)
            {
                BuyBoostersPopup.AdsOpen = true;
                OpenFreeBoosterOffer((BoosterType)n);
            }
        }

        if (lv.limitType == LimitType.Time)
        {
            countdownRoutine = StartRoutineNow(StartCountdown());
        }

        suggestedMatchRoutine = StartHint();
    }

    /// <summary>The time countdown: drops a second as soon as it starts, then one each second; at 0 it asks for the end test.</summary>
    public IEnumerator StartCountdown() => Countdown(0f);

    /// <summary>Whether the clock of a time level stands still (the game is paused).</summary>
    public bool CountdownPaused => countdownPausedLeft != null;

    /// <summary>
    /// Stops the clock of a time level with the part of the running second that is left, so a pause neither
    /// costs nor gives the player time.
    /// </summary>
    public void PauseCountdown()
    {
        if (countdownRoutine is not { IsRunning: true } running || countdownPausedLeft != null)
        {
            return;
        }

        StopRoutine(running);
        countdownPausedLeft = Math.Max(0f, countdownTickLength - (float)(Host.Time - countdownTickStart));
    }

    /// <summary>Starts the clock again where the pause stopped it.</summary>
    public void ResumeCountdown()
    {
        if (countdownPausedLeft is not { } left)
        {
            return;
        }

        countdownPausedLeft = null;
        countdownRoutine = StartRoutineNow(Countdown(left));
    }

    private IEnumerator Countdown(float firstWait)
    {
        if (firstWait > 0f)
        {
            (countdownTickStart, countdownTickLength) = (Host.Time, firstWait);
            yield return Wait.Seconds(firstWait);
        }

        while (true)
        {
            if (currentLimit <= 0)
            {
                gameScene?.CheckEndGame();
                yield break;
            }

            currentLimit--;
            UpdateLimitText();
            (countdownTickStart, countdownTickLength) = (Host.Time, 1f);
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Moves as a number; time as minutes and seconds, the minutes below an hour only.</summary>
    public void UpdateLimitText()
    {
        if (level.limitType == LimitType.Moves)
        {
            gameUi?.SetLimit(currentLimit);
            return;
        }

        var minutes = currentLimit / 60 % 60;
        var seconds = currentLimit % 60;
        gameUi?.SetLimit(string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds));
    }

    /// <summary>Stops the countdown if one was started; the handle stays.</summary>
    public void EndGame()
    {
        countdownPausedLeft = null;
        if (countdownRoutine != null)
        {
            StopRoutine(countdownRoutine);
        }
    }

    /// <summary>The player bought more: the limit is set to the extra moves or seconds, not added to.</summary>
    public void Continue()
    {
        // A level that ran out on a board without moves gets its deal from the next hint.
        if (!inputLocked && CascadeFinished)
        {
            StopHint();
            suggestedMatchRoutine = StartHint();
        }

        if (level.limitType == LimitType.Moves)
        {
            currentLimit = gameConfig.numExtraMoves;
            gameUi?.SetLimit(currentLimit);
            return;
        }

        currentLimit = gameConfig.numExtraTime;
        gameUi?.SetLimit(currentLimit);
        countdownRoutine = StartRoutineNow(StartCountdown());
    }

    /// <summary>
    /// Drops the attempt under way before the level is built again: its routines (gravity, countdown, hint,
    /// award) stop, the pieces' moves stop without their landings, and no swap or drag is left half done.
    /// </summary>
    public void AbandonAttempt()
    {
        StopAllRoutines();
        busyRoutines = 0;
        countdownRoutine = null;
        countdownPausedLeft = null;
        suggestedMatchRoutine = null;
        foreach (var pool in tilePool.AllPools)
        {
            foreach (var piece in pool.Node.Children)
            {
                Host.Tweens.Cancel(piece);
            }
        }

        drag = false;
        selectedTile = null;
        lastSelectedTile = null;
        lastOtherSelectedTile = null;
        currentlySwapping = false;
        switchUnderway = false;
        inputLocked = false;
    }

    private void OpenFreeBoosterOffer(BoosterType type)
    {
        var button = boosterBar?.getBoostersBtn(type);
        if (gameScene == null || button == null || !Host.Templates.Exists(BuyBoostersPopupPath))
        {
            return;
        }

        gameScene.OpenPopup<BuyBoostersPopup>(BuyBoostersPopupPath, popup => popup.SetBooster(button));
    }
}
