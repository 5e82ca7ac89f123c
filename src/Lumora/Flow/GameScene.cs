using Lumora.Board;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>The controller of the in-level screen: builds the board, routes input, ends the level.</summary>
public class GameScene : BaseScene
{
    public GameBoard gameBoard = null!;
    public GameUi gameUi = null!;
    public Level level = null!;
    public bool gameStarted;
    public bool gameFinished;

    /// <summary>The goals have been shown: play begins.</summary>
    public virtual void StartGame()
    {
    }

    /// <summary>The win or lose test, run after every gravity pass and when the clock runs out.</summary>
    public virtual void CheckEndGame()
    {
    }

    public virtual void ShowComplimentText(ComplimentType type)
    {
    }

    /// <summary>The player bought more moves or seconds: play resumes.</summary>
    public virtual void Continue()
    {
    }

    public virtual void OpenLosePopup()
    {
    }

    public virtual void RestartGame()
    {
    }
}
