using System.Collections;
using System.Numerics;
using Lumora.Platform;

namespace Lumora.Board;

/// <summary>Pieces fall, new ones drop in, and the cascade runs until the board is still.</summary>
public partial class GameBoard
{
    /// <summary>Every fall and every refill takes this long, whatever the distance.</summary>
    public const float FallDuration = 0.5f;

    /// <summary>From a gravity pass to the next match check: the falls end halfway, and the board rests for the other half.</summary>
    public const float SettleWait = 1.0f;

    private static readonly Wait SettleWaitYield = Wait.Seconds(SettleWait);

    // What a fall does when it lands, kept for reuse: a pass starts a few dozen of them.
    private readonly Stack<Landing> spareLandings = new();

    // Gravity and generated-tile routines made and not yet finished.
    private int busyRoutines;

    /// <summary>No gravity or generated-tile routine is under way; pictures may still be moving (see <see cref="IsAtRest"/>).</summary>
    public bool CascadeFinished => busyRoutines == 0;

    /// <summary>
    /// At rest, the one test every driver of the board waits for: no swap, no cascade, input unlocked, nothing
    /// moving, and nothing due in the next frame (a gravity routine a finished swap has just started locks input
    /// only when it first runs).
    /// </summary>
    public bool IsAtRest => !inputLocked && !currentlySwapping && busyRoutines == 0 && Node.Host is { } host
        && host.Tweens.Count == 0 && host.NextDeadline() > host.Time + GameHost.TimeEpsilon;

    public void ApplyGravity() => StartRoutine(ApplyGravityAsync(0f));

    /// <summary>The gravity routine; the caller starts it. Counted as under way from the moment it is made.</summary>
    public IEnumerator ApplyGravityAsync(float delay)
    {
        busyRoutines++;
        return GravityRoutine(delay);
    }

    /// <summary>One settle-and-refill pass over the whole board; the grid changes at once, the pictures follow.</summary>
    public void ApplyGravityInternal()
    {
        var lv = level;
        var width = lv.width;
        var height = lv.height;
        var records = lv.tiles;
        var pass = new LandingSound();
        for (var x = 0; x < width; x++)
        {
            for (var y = height - 1; y >= 0; y--)
            {
                var node = tiles[x + (y * width)];
                if (node == null || Tile.Of(node) is SpecialBlock)
                {
                    continue;
                }

                var target = -1;
                for (var r = y; r < height; r++)
                {
                    var i = x + (r * width);
                    var occupant = tiles[i];
                    if (occupant == null && records[i] is not HoleTile)
                    {
                        target = r;
                        continue;
                    }

                    if ((occupant != null && Tile.Of(occupant) is SpecialBlock) || (records[i]?.isForzen() ?? false))
                    {
                        break;
                    }
                }

                if (target < 0)
                {
                    continue;
                }

                var to = x + (target * width);
                tiles[to] = node;
                tiles[x + (y * width)] = null;
                Tween.Move(node, tilePositions[to], FallDuration).SetEase(Ease.InQuad).OnComplete(TakeLanding(node, target - y, pass).Land);
            }
        }

        for (var x = 0; x < width; x++)
        {
            var k = 0;
            for (var r = 0; r < height; r++)
            {
                var i = x + (r * width);
                if (tiles[i] == null && records[i] is not HoleTile)
                {
                    k++;
                }
            }

            if (k == 0)
            {
                continue;
            }

            var top = tilePositions[x];
            for (var r = 0; r < height; r++)
            {
                var i = x + (r * width);
                if (tiles[i] != null || records[i] is HoleTile)
                {
                    continue;
                }

                var node = CreateTile(x, r, true);
                node.Position = new Vector3(top.X, top.Y + (tileH * k), top.Z);
                node.LocalScale = getCandyFixScale();
                Tween.Move(node, tilePositions[i], FallDuration).SetEase(Ease.InQuad).OnComplete(TakeLanding(node, 0, null).Land);
                tiles[i] = node;
                k--;
            }
        }
    }

    private Landing TakeLanding(SceneNode node, int rows, LandingSound? pass)
    {
        var landing = spareLandings.Count > 0 ? spareLandings.Pop() : new Landing(this);
        landing.Set(node, rows, pass);
        return landing;
    }

    private IEnumerator GravityRoutine(float delay)
    {
        ClearSuggestedMatch();
        StopHint();
        inputLocked = true;
        yield return Wait.Seconds(delay);
        ApplyGravityInternal();
        RefreshPossibleSwaps();
        yield return SettleWaitYield;
        if (currentlyAwarding)
        {
            gameScene?.CheckEndGame();
        }
        else if (!HandleMatches(false))
        {
            StopHint();
            ExpandChocolate();
            inputLocked = false;
            explodedChocolate = false;
            suggestedMatchRoutine = StartRoutine(HighlightRandomMatchAsync());
        }

        if (CheckCollectables())
        {
            ApplyGravity();
        }

        gameScene?.CheckEndGame();
        busyRoutines--;
    }

    private void StopHint()
    {
        if (suggestedMatchRoutine != null)
        {
            StopRoutine(suggestedMatchRoutine);
            suggestedMatchRoutine = null;
        }
    }

    /// <summary>
    /// The end of one fall: a settled piece learns its new row (a refilled one already knows it), its picture
    /// plays "Falling", and the first settled piece of the pass to land plays the pass's sound.
    /// </summary>
    private sealed class Landing
    {
        private readonly GameBoard board;
        private SceneNode node = null!;
        private int rows;
        private LandingSound? pass;

        public Landing(GameBoard board)
        {
            this.board = board;
            Land = OnLand;
        }

        public Action Land { get; }

        public void Set(SceneNode node, int rows, LandingSound? pass)
        {
            this.node = node;
            this.rows = rows;
            this.pass = pass;
        }

        private void OnLand()
        {
            Tile.Of(node)?.y += rows;
            if (node.ActiveInHierarchy)
            {
                node.GetChild(0)?.GetBehaviour<Animator>()?.SetTrigger("Falling");
            }

            pass?.Play();
            node = null!;
            pass = null;
            board.spareLandings.Push(this);
        }
    }

    /// <summary>"CandyFalling" plays once per pass, when its first falling piece lands.</summary>
    private sealed class LandingSound
    {
        private bool played;

        public void Play()
        {
            if (!played)
            {
                played = true;
                PlayBoardSound("CandyFalling");
            }
        }
    }
}
