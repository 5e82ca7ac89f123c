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

    private static readonly Wait NoDelayYield = Wait.Seconds(0f);

    private static readonly Wait SpecialCandyDelayYield = Wait.Seconds(SpecialCandyGravityDelay);

    // What a fall does when it lands, kept for reuse: a pass starts a few dozen of them.
    private readonly Stack<Landing> spareLandings = new();

    // Passes and their sounds, kept for reuse once they have ended: a cascade runs several passes a move.
    private readonly Stack<GravityPass> spareGravityPasses = new();
    private readonly Stack<LandingSound> spareLandingSounds = new();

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

    public void ApplyGravity() => ApplyGravity(0f);

    /// <summary>Starts a gravity routine after <paramref name="delay"/> seconds, in a spare body and handle when there is one.</summary>
    public void ApplyGravity(float delay)
    {
        var pass = (GravityPass)ApplyGravityAsync(delay);
        pass.Handle = RestartRoutine(pass.Handle, pass);
    }

    /// <summary>The gravity routine; the caller starts it. Counted as under way from the moment it is made.</summary>
    public IEnumerator ApplyGravityAsync(float delay)
    {
        busyRoutines++;
        var pass = spareGravityPasses.Count > 0 ? spareGravityPasses.Pop() : new GravityPass(this);
        return pass.Begin(delay);
    }

    /// <summary>One settle-and-refill pass over the whole board; the grid changes at once, the pictures follow.</summary>
    public void ApplyGravityInternal()
    {
        var lv = level;
        var width = lv.width;
        var height = lv.height;
        var records = lv.tiles;
        var pass = spareLandingSounds.Count > 0 ? spareLandingSounds.Pop() : new LandingSound(this);
        pass.Begin();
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

        pass.Release();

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

    /// <summary>Makes the ends of falls for every cell at once, before play, so that a cascade makes none.</summary>
    public void ReserveLandings()
    {
        for (var n = spareLandings.Count; n < level.width * level.height; n++)
        {
            spareLandings.Push(new Landing(this));
        }
    }

    private Landing TakeLanding(SceneNode node, int rows, LandingSound? pass)
    {
        var landing = spareLandings.Count > 0 ? spareLandings.Pop() : new Landing(this);
        landing.Set(node, rows, pass);
        return landing;
    }

    /// <summary>After a pass's falls have settled.</summary>
    private void Settled()
    {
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
            suggestedMatchRoutine = StartHint();
        }

        if (CheckCollectables())
        {
            ApplyGravity();
        }

        gameScene?.CheckEndGame();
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
            pass?.Hold();
        }

        private void OnLand()
        {
            Tile.Of(node)?.y += rows;
            if (node.ActiveInHierarchy)
            {
                node.GetChild(0)?.GetBehaviour<Animator>()?.SetTrigger("Falling");
            }

            pass?.Play();
            pass?.Release();
            node = null!;
            pass = null;
            board.spareLandings.Push(this);
        }
    }

    /// <summary>
    /// The settle-and-refill pass and what follows it: clear the hint and lock input, wait out the delay, let
    /// everything fall, wait for the falls to settle, then look for matches (or, on a still board, grow the
    /// chocolate, unlock input and start the hint), refill again for fruit that reached the bottom, and ask
    /// for the end test. The body of a gravity routine, back among the board's spares once it has ended.
    /// </summary>
    private sealed class GravityPass(GameBoard board) : IEnumerator
    {
        private Wait delay = NoDelayYield;
        private int step = 3;

        /// <summary>The handle it last ran in, to run in again.</summary>
        public Routine? Handle { get; set; }

        public object? Current { get; private set; }

        public GravityPass Begin(float seconds)
        {
            delay = seconds == 0f ? NoDelayYield : seconds == SpecialCandyGravityDelay ? SpecialCandyDelayYield : Wait.Seconds(seconds);
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    board.ClearSuggestedMatch();
                    board.StopHint();
                    board.inputLocked = true;
                    Current = delay;
                    return true;
                case 1:
                    step = 2;
                    board.ApplyGravityInternal();
                    board.RefreshPossibleSwaps();
                    Current = SettleWaitYield;
                    return true;
                case 2:
                    step = 3;
                    Current = null;
                    board.Settled();
                    board.busyRoutines--;
                    // Last, so that a pass the end of this one starts takes another body.
                    board.spareGravityPasses.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>"CandyFalling" plays once per pass, when its first falling piece lands; back among the spares when the last has landed.</summary>
    private sealed class LandingSound(GameBoard board)
    {
        private bool played;
        private int holders;

        public void Begin()
        {
            played = false;
            holders = 1;
        }

        public void Hold() => holders++;

        public void Release()
        {
            if (--holders == 0)
            {
                board.spareLandingSounds.Push(this);
            }
        }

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
