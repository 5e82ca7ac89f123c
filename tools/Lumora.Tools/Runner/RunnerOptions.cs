/*
 * Holds the settings of one headless run and the table of options that fills them. Reader declares
 * each option once, with its help and a handler that writes into the instance it was given, so
 * parsing and the help text share one list. Parse creates an instance, lets the reader run the
 * handlers over the arguments, then checks the rule that spans two options. Usage builds the same
 * table on a throwaway instance just to get its text. After Parse, PlayLoop reads the values and
 * does not change them.
 */
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>What the headless runner was asked to do, read from the rest of the command line after --headless.</summary>
internal sealed class RunnerOptions
{
    /// <summary>
    /// Checked by HeadlessRunner.Run before anything is played: the usage is printed and no game is
    /// created.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// Unless help was asked for, Parse guarantees that exactly one of this and LevelFile is set;
    /// PlayLoop relies on that when it takes LevelFile as non-null.
    /// </summary>
    public int? LevelNumber { get; private set; }

    public string? LevelFile { get; private set; }

    /// <summary>
    /// When null, PlayLoop takes Environment.TickCount. The seed used is printed with the result
    /// either way, so a run can be repeated by passing it back.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Parsed but not yet checked against a board: "-1,0:0,0" is accepted here and refused by
    /// PlayLoop, which knows the size once the level is open.
    /// </summary>
    public List<RunnerMove> Moves { get; } = new();

    /// <summary>
    /// Used in list order after the moves. PlayLoop also adds the number of entries of each type to
    /// the stock, so two Bomb entries add two bombs.
    /// </summary>
    public List<RunnerBooster> Boosters { get; } = new();

    /// <summary>
    /// Acts at the end of the run, on an offer that is still the last closing popup after the
    /// moves, boosters and idle time.
    /// </summary>
    public bool Decline { get; private set; }

    /// <summary>
    /// Governs the recorded list alone; the log keeps track of the closing popups even when this is
    /// false.
    /// </summary>
    public bool Events { get; private set; }

    /// <summary>Game seconds to leave the board still after the listed moves and boosters.</summary>
    public double Idle { get; private set; }

    /// <summary>The coin balance before the level opens; null keeps the first-run balance.</summary>
    public int? Coins { get; private set; }

    /// <summary>
    /// An accepted offer puts the level under way again, so the remaining listed moves can still be
    /// made.
    /// </summary>
    public bool Accept { get; private set; }

    /// <summary>The coin shop's row to buy whenever the shop opens; null leaves the shop as it opens.</summary>
    public int? ShopRow { get; private set; }

    /// <summary>The stand-in native layer's answers, in order.</summary>
    public List<string> Bridge { get; } = new();

    /// <summary>Every option with its help, as --help prints it.</summary>
    public static string Usage => Reader(new RunnerOptions()).Help;

    /// <summary>Reads the options; a bad one is an <see cref="OptionException"/> with a one-line message.</summary>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        // The handlers fill this instance while the arguments are read; if one throws, it is
        // dropped and no half-read options reach the caller.
        var o = new RunnerOptions();
        Reader(o).Parse(args);
        // The two null tests are equal when both options are missing or both are given. With
        // --level 5 alone they are false and true, which passes; with a file as well both are
        // false, which is refused. Help lifts the rule, so --help can stand alone.
        if (!o.Help && (o.LevelNumber == null) == (o.LevelFile == null))
        {
            throw new OptionException("give one of --level N or --level-file PATH.");
        }

        return o;
    }

    /// <summary>
    /// Both ends of the range are allowed. The invariant culture makes "2.5" two and a half on any
    /// machine, and text that is not a number, a negative value or an infinity ends in the
    /// OptionException.
    /// </summary>
    private static double ParseSeconds(string name, string value) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 && v <= LevelDriver.SettleLimit
            ? v
            : throw new OptionException($"{name} takes game seconds from 0 to {LevelDriver.SettleLimit}, not '{value}'.");

    /// <summary>
    /// A new option needs its declaration here and a property for its handler to set. Handlers that
    /// parse their own text, such as those of --moves and --booster, throw OptionException, which
    /// HeadlessRunner.Run reports with the BadArguments exit code. The synopsis in the first
    /// argument is written by hand and has to be kept in step with the declarations.
    /// </summary>
    private static OptionReader Reader(RunnerOptions o) => new OptionReader(
            "--headless (--level N | --level-file PATH) [--seed N] [--moves \"x1,y1:x2,y2;...\"] [--booster TYPE CELLS]... [--idle SECONDS] [--decline] [--events] [--coins N] [--accept] [--shop N] [--bridge LIST]",
            """
            Prints one JSON object: the board, the limit, the score, the counts, the goals, the result
            ("playing"; "won" once the win popup has opened; "outOfLimit" while the offer of more moves
            or seconds is open; "lost" once the lose popup has opened), the stars of a win, the saved
            values written since the level opened, and with --events the event list.
            """)
        .Number("--level", "N", $"play level N (1 to {Meta.LevelScene.MAX_LEVEL}), as picked on the map", v => o.LevelNumber = v, 1, Meta.LevelScene.MAX_LEVEL)
        .Text("--level-file", "PATH", "play a level file: JSON, or a board as text when it ends in .txt\n(the pieces grid, a blank line, then optionally the overlays grid)", v => o.LevelFile = v)
        .Number("--seed", "N", "seed the game's random numbers (otherwise taken from the clock and printed)", v => o.Seed = v)
        .Value(
            "--moves",
            "LIST",
            "drags to make, each pressed on x1,y1 and released over x2,y2,\ncolumns from 0 at the left, rows from 0 at the top; once the level\nhas ended the rest are not made",
            v => o.Moves.AddRange(RunnerMove.ParseList(v)))
        .Values(
            "--booster",
            "TYPE CELLS",
            "use a booster on the still board after the moves, through its button and the\npointer: Lollipop, Bomb or ColorBomb on x,y, or Switch x1,y1:x2,y2 (pressed on\nthe first cell, dragged onto the second); the stock it needs is granted for the\nrun; give it again for more, used in order",
            2,
            v => o.Boosters.Add(RunnerBooster.Parse(v[0], v[1])))
        .Value(
            "--idle",
            "SECONDS",
            "leave the board still that many game seconds after the listed moves and\nboosters, so the hint (after 5 s) and a new deal of a board without\nmoves come round",
            v => o.Idle = ParseSeconds("--idle", v))
        .Flag("--decline", "turn down the offer of extra moves or seconds, so the level is lost", () => o.Decline = true)
        .Flag("--events", "also list, in order, the sounds played, the popups opened, the\ncalls made to the native layer, its answers, the boosters used and\nthe hint's triggers", () => o.Events = true)
        .Number("--coins", "N", "the coin balance before the level opens", v => o.Coins = v, 0)
        .Flag("--accept", "press the play button of the offer of extra moves or seconds each\ntime it opens", () => o.Accept = true)
        .Number("--shop", "N", "when the coin shop opens, buy the pack in row N (from 0), then close\nthe shop once the purchase alert is dismissed", v => o.ShopRow = v, 0)
        .Value(
            "--bridge",
            "LIST",
            "the stand-in native layer's answers in order, separated by ';': reward\nor skip for a rewarded advert (the free-booster offer at the start\nis watched when one of these comes next, else turned down), buy or\ncancel for a purchase; with none left an advert is skipped and a\npurchase cancelled",
            v => o.Bridge.AddRange(ScriptedNativeAnswers.ParseList(v)))
        .Flag("--help", "show this help", () => o.Help = true, "-h");
}
