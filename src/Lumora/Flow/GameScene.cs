using System.Collections;
using System.Globalization;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>
/// The controller of the in-level screen: builds the board, shows the goals, hands the board the pointer while
/// play runs, decides after every gravity pass whether the level is won or lost, and runs the end of the level.
/// </summary>
public class GameScene : BaseScene
{
    public const string SceneName = "GameScene";

    public GameBoard gameBoard = null!;
    public GameUi gameUi = null!;
    public Level level = null!;
    public FxPool fxPool = null!;
    public bool gameStarted;
    public bool gameFinished;
    public bool boosterMode;
    public BuyBoosterButton? currentBoosterButton;

    // The overlay of booster mode, with its prompt; absent on a board built without the screen.
    public UiImage? ingameBoosterPanel;
    public UiText? ingameBoosterText;
    public int ingameBoosterBgTweenId;

    // Builds the pools up while the goals are shown; absent where the host turns that off.
    private PoolFiller? poolFiller;

    // The wait before the win or out-of-limit popup, so a restart can call it off.
    private Routine? endPopupRoutine;

    // The overlay's fades, made once: a booster fades it in and out each time.
    private Action<float>? setBoosterOverlayOpacity;
    private Action? boosterOverlayShown;
    private Action? boosterOverlayGone;

    /// <summary>The popups that carry the level from its start to its end; Esc leaves them to their own buttons.</summary>
    private static readonly Type[] FlowPopups = [typeof(LevelGoalsPopup), typeof(SpecialCandiesAwardPopup), typeof(RegenLevelPopup), typeof(EndGamePopup), typeof(NoMovesOrTimePopup)];

    public const float BoosterOverlayFadeIn = 0.4f;
    public const float BoosterOverlayFadeOut = 0.2f;

    /// <summary>How dark the overlay's bands get when fully shown.</summary>
    public const float BoosterOverlayAlpha = 0.78f;

    private const float BoosterPromptGap = 46f;

    public static void Register(SceneLoader scenes) => scenes.Register(SceneName, GameScreen.Build);

    /// <summary>The goals have been shown: play begins.</summary>
    public virtual void StartGame()
    {
        gameStarted = true;
        poolFiller?.FillAll();
        gameBoard.StartGame();
    }

    /// <summary>Play stops; ending a level that has already ended changes nothing.</summary>
    public virtual void EndGame()
    {
        if (gameFinished)
        {
            return;
        }

        gameFinished = true;
        gameBoard.EndGame();
        // Input no longer reaches the boosters, so their overlay and prompt must not stay over the end of the level.
        if (boosterMode)
        {
            DisableBoosterMode();
        }
    }

    /// <summary>The player bought more moves or seconds: play resumes, and the next end test runs afresh.</summary>
    public virtual void Continue()
    {
        gameFinished = false;
        gameBoard.Continue();
    }

    /// <summary>
    /// Plays the level again from its file, under the number it was played as (a level without a file of its own
    /// plays another's, and its stars must still go to the level the player picked). The attempt under way is
    /// dropped first, so no swap, fall or countdown of it reaches the new board.
    /// </summary>
    public virtual void RestartGame()
    {
        if (boosterMode)
        {
            DisableBoosterMode();
        }

        gameStarted = false;
        gameFinished = false;
        StopRoutine(endPopupRoutine);
        endPopupRoutine = null;
        gameBoard.AbandonAttempt();
        try
        {
            var record = LevelScene.getLevelDataId(level.id);
            record.id = level.id;
            Manager.levelJsonData = record;
            gameBoard.ResetLevelData();
        }
        catch (GameDataException e)
        {
            LeaveDamagedLevel(e);
            return;
        }

        level = gameBoard.level;
        OpenGoalsPopup();
    }

    /// <summary>The win or lose test, run after every gravity pass and when the clock runs out.</summary>
    public virtual void CheckEndGame()
    {
        if (gameFinished)
        {
            return;
        }

        var allGoals = true;
        foreach (var goal in level.goals)
        {
            if (!goal.IsComplete(gameBoard.gameState))
            {
                allGoals = false;
                break;
            }
        }

        if (gameBoard.currentLimit == 0)
        {
            EndGame();
        }

        if (allGoals)
        {
            EndGame();
            Manager.unlockedNextLevel = StoreWin(unlock: true).Unlocked;

            if (level.limitType == LimitType.Moves && level.awardSpecialCandies && gameBoard.currentLimit >= 1)
            {
                gameBoard.AwardSpecialCandies();
            }
            else
            {
                endPopupRoutine = StartRoutine(OpenWinPopupAsync());
            }
        }
        else if (gameFinished)
        {
            endPopupRoutine = StartRoutine(OpenNoMovesOrTimePopupAsync());
        }
    }

    public IEnumerator OpenWinPopupAsync()
    {
        yield return Wait.Seconds(GameplayConstants.EndGamePopupDelay);
        OpenWinPopup();
    }

    public IEnumerator OpenNoMovesOrTimePopupAsync()
    {
        yield return Wait.Seconds(GameplayConstants.EndGamePopupDelay);
        OpenNoMovesOrTimePopup();
    }

    /// <summary>The win popup; filling it stores the stars, the star total, the best score and tells the native layer.</summary>
    public virtual void OpenWinPopup()
    {
        OpenPopup<WinPopup>(UiTemplates.WinPopup, popup =>
        {
            var id = level.id;
            var score = gameBoard.gameState.score;
            var stars = Stars(level, score);
            popup.SetStars(stars);

            // The score may have grown since the win (the cascade, the award): the record follows it.
            var (_, total) = StoreWin(unlock: false);

            popup.SetLevel(id);
            popup.SetScore(score);
            popup.SetGoals(gameUi.goalGroup);
            AdManager.Inst?.PostScore(GameType.Lumora, total.ToString(CultureInfo.InvariantCulture));
            AdManager.Inst?.BuryPointParam(GameType.Lumora + "_win", id.ToString(CultureInfo.InvariantCulture));
        });
        AdManager.Inst?.BuryPoint(GameType.Lumora + "_once_end");
    }

    /// <summary>
    /// Stores what a win earns, in one write: the next level when this is the frontier (and <paramref name="unlock"/>),
    /// the stars and best score for the score so far, and the star total. A kill at any moment leaves the save
    /// before the win or after it, never stars without their total. Storing again with a higher score only raises them.
    /// </summary>
    private (bool Unlocked, int Total) StoreWin(bool unlock)
    {
        using var batch = PlayerUtil.Batch();
        var id = level.id;
        var unlocked = false;
        if (unlock)
        {
            var nextLevel = PlayerUtil.GetInt(PrefKeys.NextLevel);
            if (nextLevel == 0)
            {
                nextLevel = 1;
            }

            if (id == nextLevel && nextLevel < LevelScene.MAX_LEVEL)
            {
                PlayerUtil.SetInt(PrefKeys.NextLevel, id + 1);
                unlocked = true;
            }
        }

        var score = gameBoard.gameState.score;
        var stars = Stars(level, score);
        var previous = PlayerUtil.GetInt(PrefKeys.LevelStars(id));
        var total = Math.Max(PlayerUtil.GetInt(PrefKeys.PlayerStarTotal), 0);
        if (stars >= 1 && stars >= previous)
        {
            PlayerUtil.SetInt(PrefKeys.LevelStars(id), stars);
            total += stars - previous;
        }

        PlayerUtil.SetInt(PrefKeys.PlayerStarTotal, total);
        if (PlayerUtil.GetInt(PrefKeys.LevelScore(id)) < score)
        {
            PlayerUtil.SetInt(PrefKeys.LevelScore(id), score);
        }

        return (unlocked, total);
    }

    /// <summary>Out of moves or seconds with goals left: the offer of a few more for coins.</summary>
    public virtual void OpenNoMovesOrTimePopup() =>
        OpenPopup<NoMovesOrTimePopup>(UiTemplates.NoMovesOrTimePopup, popup => popup.SetGameScene(this));

    /// <summary>The level is lost: it costs a life, and the lose popup shows what was missed.</summary>
    public virtual void OpenLosePopup()
    {
        PuzzleMatchManager.instance?.livesSystem.RemoveLife();
        OpenPopup<LosePopup>(UiTemplates.LosePopup, popup =>
        {
            popup.SetLevel(level.id);
            popup.SetScore(gameBoard.gameState.score);
            popup.SetGoals(gameUi.goalGroup);
            AdManager.Inst?.BuryPointParam(GameType.Lumora + "_failed", level.id.ToString(CultureInfo.InvariantCulture));
        });
        AdManager.Inst?.BuryPoint(GameType.Lumora + "_once_end");
    }

    /// <summary>The pause button: closes the front-most popup, or pauses.</summary>
    public void OnPauseButtonPressed()
    {
        if (currentPopups.Count > 0)
        {
            CloseCurrentPopup();
        }
        else
        {
            OpenPopup<InGameSettingsPopup>(UiTemplates.InGameSettingsPopup);
        }
    }

    /// <summary>Praise for a cascade; none once the level has ended.</summary>
    public virtual void ShowComplimentText(ComplimentType type)
    {
        if (gameFinished)
        {
            return;
        }

        var node = fxPool.complimentTextPool.GetObject();
        node.SetParent(canvas);
        node.SetAsLastSibling();
        node.GetBehaviour<ComplimentText>()?.SetComplimentType(type);
    }

    /// <summary>A booster button with stock was pressed: its booster waits for the player to pick a piece.</summary>
    public virtual void EnableBoosterMode(BuyBoosterButton button)
    {
        boosterMode = true;
        currentBoosterButton = button;
        FadeInInGameBoosterOverlay();
        gameBoard.OnBoosterModeEnabled();
        ingameBoosterText?.Text = BoosterPrompt(button.boosterType);
    }

    /// <summary>
    /// A booster has just taken effect on these cells (the switch: the pressed piece's cell, then the other's),
    /// before anything it set off; the headless runner lists it with the events that follow.
    /// </summary>
    public event Action<BoosterType, IReadOnlyList<(int X, int Y)>>? BoosterUsed;

    internal void OnBoosterUsed(BoosterType type, params (int X, int Y)[] cells) => BoosterUsed?.Invoke(type, cells);

    /// <summary>The booster was used or called off. The hint is not brought back here; the next still board brings it.</summary>
    public virtual void DisableBoosterMode()
    {
        boosterMode = false;
        FadeOutInGameBoosterOverlay();
        gameBoard.OnBoosterModeDisabled();
    }

    /// <summary>The overlay catches the pointer only once it is fully shown.</summary>
    public void FadeInInGameBoosterOverlay()
    {
        if (ingameBoosterPanel == null)
        {
            return;
        }

        FitBoosterOverlay();
        var tween = Tween.Value(ingameBoosterPanel.Node, 0f, 1f, BoosterOverlayFadeIn, setBoosterOverlayOpacity ??= SetBoosterOverlayOpacity)
            .OnComplete(boosterOverlayShown ??= () => SetBoosterOverlayCatches(true));
        ingameBoosterBgTweenId = tween.Id;
    }

    public void FadeOutInGameBoosterOverlay()
    {
        if (ingameBoosterPanel == null)
        {
            return;
        }

        Host.Tweens.Cancel(ingameBoosterBgTweenId);
        Tween.Value(ingameBoosterPanel.Node, 1f, 0f, BoosterOverlayFadeOut, setBoosterOverlayOpacity ??= SetBoosterOverlayOpacity)
            .OnComplete(boosterOverlayGone ??= () => SetBoosterOverlayCatches(false));
    }

    public static string BoosterPrompt(BoosterType type) => type switch
    {
        BoosterType.Lollipop => "Select a tile for the lollipop:",
        BoosterType.Bomb => "Select a tile for the bomb:",
        BoosterType.Switch => "Swap two tiles:",
        BoosterType.ColorBomb => "Select a tile for the color bomb:",
        _ => "",
    };

    /// <summary>Stars of a score by the level's thresholds: 0 below the first.</summary>
    public static int Stars(Level level, int score) =>
        score >= level.score3 ? 3 : score >= level.score2 ? 2 : score >= level.score1 ? 1 : 0;

    protected override void OnStart()
    {
        try
        {
            gameBoard.LoadLevel();
        }
        catch (GameDataException e)
        {
            LeaveDamagedLevel(e);
            return;
        }

        level = gameBoard.level;
        if (PoolFiller.FillAhead)
        {
            poolFiller = Node.AddBehaviour<PoolFiller>();
            poolFiller.Plan(gameBoard);
        }

        OpenGoalsPopup();
    }

    /// <summary>The level cannot be built or rebuilt from its data: the player is told, and goes back to the map.</summary>
    private void LeaveDamagedLevel(GameDataException e)
    {
        gameFinished = true;
        gameBoard.Node.SetActive(false);
        DamagedLevelAlert.Show(this, Manager.levelJsonData?.id ?? Manager.lastSelectedLevel, e, () => Transition.LoadLevel(LevelScene.SceneName, 1f, Color.Black));
    }

    protected override void OnUpdate()
    {
        if (Host.Input.BackPressed)
        {
            OnBackPressed();
        }

        // While a popup covers the level in play (the pause menu, a shop) the clock of a time level stands still.
        if (gameStarted && !gameFinished && currentPopups.Count > 0)
        {
            gameBoard.PauseCountdown();
        }
        else
        {
            gameBoard.ResumeCountdown();
        }

        var live = gameStarted && !gameFinished && currentPopups.Count == 0 && !boosterMode;
        gameBoard.ShowInputMarkers(live);
        gameBoard.ShowGuide(live);
        if (!gameStarted || gameFinished || currentPopups.Count > 0)
        {
            return;
        }

        if (boosterMode)
        {
            if (currentBoosterButton is { } button)
            {
                if (button.boosterType == BoosterType.Switch)
                {
                    gameBoard.HandleSwitchBoosterInput(button);
                }
                else
                {
                    gameBoard.HandleBoosterInput(button);
                }
            }

            return;
        }

        gameBoard.HandleInput();
    }

    /// <summary>Every step of a fade sets the opacity of the overlay's bands and of the prompt.</summary>
    private void SetBoosterOverlayOpacity(float value)
    {
        // Walked without an iterator: this runs on every frame of a fade.
        var child = -1;
        while (BoosterOverlayBand(ref child) is { } band)
        {
            band.Color = band.Color.WithAlpha(value * BoosterOverlayAlpha);
        }

        if (ingameBoosterText != null)
        {
            ingameBoosterText.Color = ingameBoosterText.Color.WithAlpha(value);
            ingameBoosterText.Outline = ingameBoosterText.Outline.WithAlpha(value);
        }
    }

    private void SetBoosterOverlayCatches(bool catches)
    {
        var child = -1;
        while (BoosterOverlayBand(ref child) is { } band)
        {
            band.RaycastTarget = catches;
        }
    }

    /// <summary>
    /// The overlay darkens what lies above and below the board and leaves the board itself clear to pick from:
    /// the panel covers the screen down to the board's top edge, its second band from the bottom edge down.
    /// </summary>
    private void FitBoosterOverlay()
    {
        var panel = ingameBoosterPanel!;
        var positions = gameBoard.tilePositions;
        var camera = Host.MainCamera;
        if (positions.Count == 0 || camera == null)
        {
            return;
        }

        var ppu = camera.PixelsPerUnit;
        var cameraY = camera.Node.Position.Y;
        var top = ((positions[0].Y - cameraY) * ppu) + (gameBoard.tileH * ppu / 2f);
        var bottom = ((positions[^1].Y - cameraY) * ppu) - (gameBoard.tileH * ppu / 2f);
        var half = UiKit.CanvasHeight / 2f;
        top = Math.Clamp(top, -half, half);
        bottom = Math.Clamp(bottom, -half, top);
        panel.Size = new System.Numerics.Vector2(UiKit.CanvasWidth, half - top);
        panel.Node.LocalPosition = new System.Numerics.Vector3(0f, (half + top) / 2f, 0f);
        if (panel.Node.Children.Count > 0 && panel.Node.GetChild(0)?.GetBehaviour<UiImage>() is { } lower)
        {
            lower.Size = new System.Numerics.Vector2(UiKit.CanvasWidth, bottom + half);
            lower.Node.LocalPosition = new System.Numerics.Vector3(0f, ((bottom - half) / 2f) - panel.Node.LocalPosition.Y, 0f);
        }

        // The prompt stands just over the board, under the display it darkens.
        ingameBoosterText?.Node.LocalPosition = new System.Numerics.Vector3(0f, Math.Min(top + BoosterPromptGap, half - BoosterPromptGap), 0f);
    }

    /// <summary>The overlay's bands: the panel, then each of its children that is an image; null past the last.</summary>
    private UiImage? BoosterOverlayBand(ref int child)
    {
        if (ingameBoosterPanel == null)
        {
            return null;
        }

        if (child < 0)
        {
            child = 0;
            return ingameBoosterPanel;
        }

        var children = ingameBoosterPanel.Node.Children;
        while (child < children.Count)
        {
            if (children[child++].GetBehaviour<UiImage>() is { } band)
            {
                return band;
            }
        }

        return null;
    }

    private static PuzzleMatchManager Manager =>
        PuzzleMatchManager.instance ?? throw new InvalidOperationException("The level screen needs the application manager, and none is running.");

    private void OpenGoalsPopup()
    {
        var goals = level.goals;
        OpenPopup<LevelGoalsPopup>(UiTemplates.LevelGoalsPopup, popup => popup.SetGoals(goals));
    }

    /// <summary>
    /// Esc is the pause button, except over the popups that start, award, win or lose the level: closing one of
    /// those would skip the start of play or leave a finished level with no way on. Over the win it goes on as Next.
    /// </summary>
    private void OnBackPressed()
    {
        if (currentPopups.Count > 0 && currentPopups.Peek() is { IsDestroyed: false } top && IsFlowPopup(top))
        {
            top.GetBehaviour<WinPopup>()?.OnBtnNext();
            return;
        }

        OnPauseButtonPressed();
    }

    private static bool IsFlowPopup(SceneNode popup)
    {
        var behaviour = popup.GetBehaviour<Popup>();
        return behaviour != null && FlowPopups.Any(t => t.IsInstanceOfType(behaviour));
    }
}
