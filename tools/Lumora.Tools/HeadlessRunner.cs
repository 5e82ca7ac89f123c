/*
 * Runs one level from command-line options without a window and writes its final state as JSON.
 * Run parses the options, hands them to Play and turns whatever is thrown into an exit code with a
 * message on the error writer. Play builds the host, opens the level, waits for the board to rest,
 * makes the moves one by one, and passes the outcome to WriteResult. The event log and the
 * recording saves are created before the level opens and gather what happens on the way, and the
 * result is worked out from the last closing popup the log saw. A wait that runs out ends the run
 * with no JSON written.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora.Tools;

/// <summary>
/// Plays a level without a window and prints the board as JSON (the program's --headless mode). The game runs
/// on the headless backend with time jumping from one deadline to the next; the level opens through the same
/// screen as in the window, with its goals popup, and moves go through the real pointer path. A level that ends
/// is played on to the popup that follows, so the result, the stars and the saved values are the game's own.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>
    /// Printed for --help only. The option names here are plain text, so a change to the switch in
    /// Parse has to be repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: --headless (--level N | --level-file PATH) [--seed N] [--moves "x1,y1:x2,y2;..."] [--decline] [--events]

          --level N          play level N, as picked on the map
          --level-file PATH  play a level file: JSON, or a board as text when it ends in .txt
                             (the pieces grid, a blank line, then optionally the overlays grid)
          --seed N           seed the game's random numbers (otherwise taken from the clock and printed)
          --moves LIST       drags to make, each pressed on x1,y1 and released over x2,y2,
                             columns from 0 at the left, rows from 0 at the top; once the level
                             has ended the rest are not made
          --decline          turn down the offer of extra moves or seconds, so the level is lost
          --events           also list, in order, the sounds played, the popups opened and the
                             calls made to the native layer
          --help             show this help

        Prints one JSON object: the board, the limit, the score, the counts, the goals, the result
        ("playing"; "won" once the win popup has opened; "outOfLimit" while the offer of more moves
        or seconds is open; "lost" once the lose popup has opened), the stars of a win, the saved
        values written since the level opened, and with --events the event list.
        """;

    /// <summary>How long the board may take to come to rest after one move, in game seconds.</summary>
    public const double SettleLimit = 600;

    /// <summary>Exit codes: done; the level could not be loaded; the command line is wrong; the game failed.</summary>
    public const int Ok = 0;
    /// <summary>
    /// Covers a level that is missing, unreadable or malformed, by the exception types Run lists
    /// for it.
    /// </summary>
    public const int BadLevel = 1;
    public const int BadArguments = 2;
    /// <summary>
    /// Returned both for an unexpected exception and when one of Play's waits reaches SettleLimit.
    /// </summary>
    public const int GameFailed = 3;

    /// <summary>
    /// Starts the first error line of a failure, so the message can be told apart in the output of
    /// a longer script.
    /// </summary>
    private const string Prefix = "lumora --headless: ";

    /// <summary>Runs with the options after --headless; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        Options options;
        try
        {
            options = Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine(Prefix + e.Message);
            error.WriteLine("Run with --help for the options.");
            return BadArguments;
        }

        // Help is answered before any host is created, so it works without the game's resources.
        if (options.Help)
        {
            output.WriteLine(Usage);
            return Ok;
        }

        // A second place for UsageException: whether a move fits the board is known only once the
        // level is loaded, so Play can still find the command line wrong. The general handler must
        // stay last, as it takes whatever the narrower ones let through.
        try
        {
            return Play(options, output, error);
        }
        catch (UsageException e)
        {
            error.WriteLine(Prefix + e.Message);
            return BadArguments;
        }
        catch (Exception e) when (e is GameDataException or ResourceNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(Prefix + e.Message);
            return BadLevel;
        }
        catch (Exception e)
        {
            error.WriteLine(Prefix + $"the game failed: {e.GetType().Name}: {e.Message}");
            return GameFailed;
        }
    }

    private static int Play(Options options, TextWriter output, TextWriter error)
    {
        // Without --seed the tick count is used. WriteResult prints the number either way, so the
        // same game can be asked for again.
        var seed = options.Seed ?? Environment.TickCount;
        var prefs = new WriteRecordingPrefs();
        var (host, backend) = HeadlessRun.Create(ResourceStore.NextToProgram(), prefs, seed);
        // The list shuffle is seeded by a call of its own, with the same number as the host, so
        // the one printed seed covers both.
        ListShuffle.Seed(seed);
        // Created before the level starts, since popups, sounds and native calls made before the
        // log subscribes would be missed.
        var log = new EventLog(host, backend, options.Events);
        LumoraGame.Install(host);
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
            // Parse has made sure that exactly one of the level number and the level file is
            // given, so the path is not null here.
            LumoraGame.StartLevel(host, ReadLevelFile(options.LevelFile!));
        }

        // The first-run values the application manager wrote on the way in are not the level's doing.
        prefs.Written.Clear();
        // The pattern also fails while there is no game scene yet, so this waits first for the
        // scene and then for its start.
        if (!host.RunUntil(() => host.FindFirst<GameScene>() is { gameStarted: true }, SettleLimit))
        {
            error.WriteLine(Prefix + "the level never started.");
            return GameFailed;
        }

        var scene = host.FindFirst<GameScene>()!;
        var board = scene.gameBoard;
        var level = board.level;
        // The whole list is checked before the first drag, so a bad third move stops the run with
        // nothing played. On a 9-wide board column 8 is the last; a move to column 9 is refused,
        // and the message counts moves from 1.
        for (var i = 0; i < options.Moves.Count; i++)
        {
            var m = options.Moves[i];
            if (!OnBoard(level, m.FromX, m.FromY) || !OnBoard(level, m.ToX, m.ToY))
            {
                throw new UsageException($"move {i + 1} ({m}) leaves the {level.width} × {level.height} board.");
            }
        }

        // A started game may still have pieces moving or input locked, and a drag made then could
        // be lost.
        if (!host.RunUntil(() => IsStill(host, board), SettleLimit))
        {
            error.WriteLine(Prefix + $"the board did not come to rest within {SettleLimit} s of the start.");
            return GameFailed;
        }

        var camera = host.MainCamera!;
        var made = 0;
        // Once the level has ended the remaining moves are skipped, so movesMade in the output can
        // be smaller than the number asked for.
        for (var i = 0; i < options.Moves.Count && !scene.gameFinished; i++)
        {
            var m = options.Moves[i];
            // The three steps are queued on the pointer and consumed as the host runs, which is
            // why the wait below also asks for an empty queue. Without that, a board that had not
            // yet seen the press would look settled.
            backend.Pointer.Press(CellOnScreen(board, camera, m.FromX, m.FromY)).MoveTo(CellOnScreen(board, camera, m.ToX, m.ToY)).Release();
            made++;
            if (!host.RunUntil(() => !backend.Pointer.HasPending && IsSettled(host, scene, log), SettleLimit))
            {
                error.WriteLine(Prefix + $"the board did not come to rest within {SettleLimit} s of move {i + 1} ({m}).");
                return GameFailed;
            }
        }

        // Does nothing unless the offer was the last closing popup, so --decline is harmless on a
        // level that was won or is still playing. The offer has to be on top of the popup stack to
        // be found.
        if (options.Decline && log.LastEndPopup == UiTemplates.NoMovesOrTimePopup && scene.currentPopups.Peek().GetBehaviour<NoMovesOrTimePopup>() is { } offer)
        {
            offer.OnExitButtonPressed();
            // Asking only for a settled board would not do: the offer stays the last closing popup
            // until the loss opens, and the result would read outOfLimit.
            if (!host.RunUntil(() => log.LastEndPopup == UiTemplates.LosePopup && IsSettled(host, scene, log), SettleLimit))
            {
                error.WriteLine(Prefix + $"the lose popup did not open within {SettleLimit} s of declining the offer.");
                return GameFailed;
            }
        }

        WriteResult(output, scene, seed, made, prefs, log);
        return Ok;
    }

    /// <summary>
    /// Nothing left to play out: a level still under way has come to rest; a level that has ended shows the popup
    /// that follows (the win, the offer, the loss) and its board has finished falling.
    /// </summary>
    private static bool IsSettled(GameHost host, GameScene scene, EventLog log)
    {
        var board = scene.gameBoard;
        // While the level is under way input must be unlocked. After its end a closing popup must
        // also be open, and locked input is accepted only while the award is running.
        if (!scene.gameFinished)
        {
            return IsStill(host, board);
        }

        // The award keeps input locked to the end, so only the falls still under way are waited for.
        return log.LastEndPopup != null && scene.currentPopups.Count > 0 && !board.currentlySwapping && board.IsStill && (board.currentlyAwarding || !board.inputLocked)
            && host.Tweens.Count == 0 && host.NextDeadline() > host.Time + GameHost.TimeEpsilon;
    }

    /// <summary>
    /// At rest: no swap, no cascade, nothing moving, and nothing due in the next frame (a gravity routine that a
    /// finished swap has just started locks input only when it first runs).
    /// </summary>
    private static bool IsStill(GameHost host, GameBoard board) =>
        !board.inputLocked && !board.currentlySwapping && board.IsStill && host.Tweens.Count == 0 && host.NextDeadline() > host.Time + GameHost.TimeEpsilon;

    /// <summary>
    /// Cells count from 0, so x equal to the width or y equal to the height is already outside.
    /// </summary>
    private static bool OnBoard(Level level, int x, int y) => x >= 0 && y >= 0 && x < level.width && y < level.height;

    private static System.Numerics.Vector2 CellOnScreen(GameBoard board, Camera camera, int x, int y)
    {
        // Tile positions are stored row by row: on a 9-wide board the cell 2,3 is at index 2 + 3 ×
        // 9 = 29. The caller must have checked the cell with OnBoard first.
        var p = board.tilePositions[x + (y * board.level.width)];
        return camera.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y));
    }

    /// <summary>
    /// The file's ending alone decides the format: .txt in any letter case is read as a board drawn
    /// in text, anything else as JSON.
    /// </summary>
    private static Level ReadLevelFile(string path)
    {
        if (!File.Exists(path))
        {
            // This is an IOException by type, so Run reports it as a bad level.
            throw new FileNotFoundException($"No level file at '{path}'.");
        }

        var text = File.ReadAllText(path);
        if (!path.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
        {
            return new GameJsonReader().Read<Level>(text, $"'{path}'");
        }

        // Windows line ends are reduced to a single newline first, so both kinds of file split
        // into the same lines. Blank lines before the pieces grid are then stepped over.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var start = 0;
        while (start < lines.Length && lines[start].Trim().Length == 0)
        {
            start++;
        }

        // Finds the end of the pieces grid, a line that is empty or only spaces. With the lines
        // blank, A, B, blank, C, start is 1 and blank is 3: the pieces are A and B, and C belongs
        // to the overlays. If no blank line follows, blank ends at the line count and the overlays
        // are empty.
        var blank = start;
        while (blank < lines.Length && lines[blank].Trim().Length > 0)
        {
            blank++;
        }

        var pieces = string.Join('\n', lines[start..blank]);
        var overlays = string.Join('\n', lines[blank..]);
        try
        {
            // Overlays made of nothing but white space are passed as null, so a trailing newline
            // after the pieces does not count as a second grid.
            return BoardText.ParseLevel(pieces, overlays.Trim().Length == 0 ? null : overlays);
        }
        catch (FormatException e)
        {
            // Adds the path to the message but keeps the exception type, which Run needs to answer
            // with BadLevel.
            throw new FormatException($"'{path}' is not a board: {e.Message}", e);
        }
    }

    private static void WriteResult(TextWriter output, GameScene scene, int seed, int movesMade, WriteRecordingPrefs prefs, EventLog log)
    {
        var board = scene.gameBoard;
        var level = board.level;
        var state = board.gameState;
        // The JSON is built in memory and written out in one go, so a failure halfway leaves no
        // broken object on the output.
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because that is what flushes its
        // last bytes; hence the inner block.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("level", level.id);
            json.WriteNumber("seed", seed);
            WriteRows(json, "pieces", BoardText.Pieces(board));
            WriteRows(json, "overlays", BoardText.Overlays(board));
            json.WriteString("limitType", level.limitType.ToString());
            // Read from the board as it stands after the moves, not from the limit the level was
            // defined with.
            json.WriteNumber("limit", board.currentLimit);
            json.WriteNumber("score", state.score);
            WriteCounts(json, "collectedCandies", state.collectedCandies);
            WriteCounts(json, "collectedElements", state.collectedElements);
            WriteCounts(json, "collectedSpecialBlocks", state.collectedSpecialBlocks);
            WriteCounts(json, "collectedCollectables", state.collectedCollectables);
            json.WriteBoolean("destroyedAllChocolates", state.destroyedAllChocolates);
            json.WriteStartArray("goals");
            foreach (var goal in level.goals)
            {
                json.WriteStartObject();
                json.WriteString("type", goal.GetType().Name);
                json.WriteString("text", goal.ToString());
                // Completion is worked out here from the final game state, separately from the
                // result, which comes from the popups.
                json.WriteBoolean("complete", goal.IsComplete(state));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            var result = Result(log);
            json.WriteString("result", result);
            json.WriteNumber("movesMade", movesMade);
            // Stars are held by the win popup itself, so it is looked for anywhere in the open
            // popups, not just on top. Without one the value is null rather than 0.
            if (result == "won" && scene.currentPopups.Select(p => p.GetBehaviour<WinPopup>()).FirstOrDefault(w => w != null) is { } win)
            {
                json.WriteNumber("stars", win.Stars);
            }
            else
            {
                json.WriteNull("stars");
            }

            json.WriteStartObject("prefs");
            // A hash set promises no order, so the keys are sorted by ordinal value to keep the
            // output the same from run to run.
            foreach (var key in prefs.Written.Order(StringComparer.Ordinal))
            {
                // A key written and later deleted is still listed, with null. This test must come
                // before IsString, which is false for a missing key and would send it on to be
                // printed as a number.
                if (!prefs.HasKey(key))
                {
                    json.WriteNull(key);
                }
                else if (prefs.IsString(key))
                {
                    json.WriteString(key, prefs.GetString(key));
                }
                else
                {
                    json.WriteNumber(key, prefs.GetInt(key));
                }
            }

            json.WriteEndObject();
            // The events key is absent without --events, not an empty array.
            if (log.Recording)
            {
                log.Write(json);
            }

            json.WriteEndObject();
        }

        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>By the last of the level's closing popups that opened: the win, the offer of more, the loss.</summary>
    private static string Result(EventLog log) => log.LastEndPopup switch
    {
        UiTemplates.WinPopup => "won",
        UiTemplates.NoMovesOrTimePopup => "outOfLimit",
        UiTemplates.LosePopup => "lost",
        _ => "playing",
    };

    private static void WriteRows(Utf8JsonWriter json, string name, IEnumerable<string> rows)
    {
        json.WriteStartArray(name);
        foreach (var row in rows)
        {
            json.WriteStringValue(row);
        }

        json.WriteEndArray();
    }

    /// <summary>Every value of the enumeration, in its order, so that the keys never change from run to run.</summary>
    private static void WriteCounts<T>(Utf8JsonWriter json, string name, Dictionary<T, int> counts)
        where T : struct, Enum
    {
        json.WriteStartObject(name);
        foreach (var key in Enum.GetValues<T>())
        {
            // A kind that was never collected has no entry in the dictionary and is written as 0.
            json.WriteNumber(key.ToString(), counts.GetValueOrDefault(key));
        }

        json.WriteEndObject();
    }

    private static Options Parse(IReadOnlyList<string> args)
    {
        // Options are taken left to right, and the helpers move the index past the value they
        // read. A repeated --level or --seed keeps the last value, while repeated --moves are
        // added one after another.
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--level":
                    o.LevelNumber = Number(args, ref i, 1);
                    break;
                case "--level-file":
                    o.LevelFile = Value(args, ref i);
                    break;
                case "--seed":
                    o.Seed = Number(args, ref i, int.MinValue);
                    break;
                case "--moves":
                    o.Moves.AddRange(Moves(Value(args, ref i)));
                    break;
                case "--decline":
                    o.Decline = true;
                    break;
                case "--events":
                    o.Events = true;
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'.");
            }
        }

        // Help skips the check for a level, so --help can stand alone. A malformed option beside
        // it is still refused, as the loop has already thrown.
        if (o.Help)
        {
            return o;
        }

        // Two equal null tests mean both were given or neither was, and either case is refused.
        if ((o.LevelNumber == null) == (o.LevelFile == null))
        {
            throw new UsageException("give one of --level N or --level-file PATH.");
        }

        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        // A following word that starts with two dashes is taken as the next option, so --moves
        // --decline reports a missing value instead of swallowing --decline.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException($"{name} needs a value.");
        }

        return args[++i];
    }

    /// <summary>
    /// Unlike Value, there is no test for a following option: --seed --events fails because
    /// --events is not a number, and the message quotes it.
    /// </summary>
    private static int Number(IReadOnlyList<string> args, ref int i, int min)
    {
        var name = args[i];
        if (i + 1 >= args.Count)
        {
            throw new UsageException($"{name} needs a number.");
        }

        var text = args[++i];
        // Only digits with an optional sign are accepted, so --seed -5 works and 1,000 does not.
        // The least value turns away --level 0, while --seed passes int.MinValue and so has no
        // lower bound.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min)
        {
            throw new UsageException(min == int.MinValue
                ? $"{name} takes a whole number, not '{text}'."
                : $"{name} takes a whole number of at least {min}, not '{text}'.");
        }

        return value;
    }

    /// <summary>
    /// Splits on semicolons and drops empty parts, so a trailing semicolon is fine: "3,4:3,5;" is
    /// one move, from column 3, row 4 to column 3, row 5. One bad part throws before anything is
    /// returned, so none of that text's moves are taken.
    /// </summary>
    private static IEnumerable<Move> Moves(string text)
    {
        var list = new List<Move>();
        foreach (var part in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split(':', StringSplitOptions.TrimEntries);
            if (ends.Length != 2 || !TryCell(ends[0], out var from) || !TryCell(ends[1], out var to))
            {
                throw new UsageException($"--moves: '{part}' is not a move; write x1,y1:x2,y2 with whole numbers.");
            }

            list.Add(new Move(from.X, from.Y, to.X, to.Y));
        }

        return list;
    }

    /// <summary>
    /// Checks the form only. A negative number such as -1,0 parses here and is refused later by
    /// OnBoard, when the board's size is known.
    /// </summary>
    private static bool TryCell(string text, out (int X, int Y) cell)
    {
        cell = default;
        var xy = text.Split(',', StringSplitOptions.TrimEntries);
        if (xy.Length != 2
            || !int.TryParse(xy[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(xy[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y))
        {
            return false;
        }

        cell = (x, y);
        return true;
    }

    /// <summary>
    /// Null in the level number, level file or seed means the option was not given.
    /// </summary>
    private sealed class Options
    {
        public bool Help { get; set; }

        public int? LevelNumber { get; set; }

        public string? LevelFile { get; set; }

        public int? Seed { get; set; }

        public List<Move> Moves { get; } = new();

        public bool Decline { get; set; }

        public bool Events { get; set; }
    }

    /// <summary>Saves in memory that remember which keys were written or deleted.</summary>
    private sealed class WriteRecordingPrefs : IPrefsStore
    {
        private readonly MemoryPrefsStore store = new();

        /// <summary>
        /// Keys count as written even when the value stays the same. Play clears the set once the
        /// level has been opened, leaving the stored values in place.
        /// </summary>
        public HashSet<string> Written { get; } = new(StringComparer.Ordinal);

        public IReadOnlyCollection<string> Keys => store.Keys;

        public bool HasKey(string key) => store.HasKey(key);

        /// <summary>
        /// Looks at the stored value's own type, as the output has to pick between a JSON string
        /// and a number.
        /// </summary>
        public bool IsString(string key) => store.Snapshot().TryGetValue(key, out var v) && v is string;

        public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            // The key is noted only after the store has taken the value, so a write that throws is
            // not listed.
            store.SetInt(key, value);
            Written.Add(key);
        }

        public void SetString(string key, string value)
        {
            store.SetString(key, value);
            Written.Add(key);
        }

        public void DeleteKey(string key)
        {
            store.DeleteKey(key);
            // Deleting also counts as a change, even of a key that was not there.
            Written.Add(key);
        }
    }

    /// <summary>
    /// What happened, in order and with the game time: sounds played (the music left out), popups opened and calls
    /// to the native layer. The closing popups are always followed, as the result is read from them.
    /// </summary>
    private sealed class EventLog
    {
        private readonly GameHost host;
        private readonly List<(double Time, string Type, string Name, string[]? Args)> events = new();

        public EventLog(GameHost host, HeadlessBackend backend, bool recording)
        {
            this.host = host;
            Recording = recording;
            // Subscribed with or without recording, since Result depends on LastEndPopup in both
            // cases. The event is static, so the log hears the popups of whichever scene is open.
            BaseScene.PopupOpened += (_, path) =>
            {
                // The latest closing popup wins: an offer followed by a loss leaves the loss.
                // Other popups do not touch the value.
                if (path is UiTemplates.WinPopup or UiTemplates.NoMovesOrTimePopup or UiTemplates.LosePopup)
                {
                    LastEndPopup = path;
                }

                Add("popup", path, null);
            };
            // Without recording, the audio is not listened to and the native transport stays as it
            // was.
            if (!recording)
            {
                return;
            }

            backend.RecordedAudio.ClipPlayed += clip =>
            {
                if (clip != GameSounds.MusicName)
                {
                    Add("sound", clip, null);
                }
            };
            // Replaces the transport of the ad manager for the whole process, so calls to the
            // native layer land in this log.
            var native = new RecordingNativeTransport();
            native.Called += (method, args) => Add("native", method, args);
            AdManager.Transport = native;
        }

        public bool Recording { get; }

        /// <summary>
        /// Null until the first closing popup opens, which Result reports as playing.
        /// </summary>
        public string? LastEndPopup { get; private set; }

        public void Write(Utf8JsonWriter json)
        {
            json.WriteStartArray("events");
            foreach (var (time, type, name, args) in events)
            {
                json.WriteStartObject();
                // Game time in seconds, kept to milliseconds: 1.23456 is written as 1.235.
                json.WriteNumber("time", Math.Round(time, 3));
                json.WriteString("type", type);
                json.WriteString("name", name);
                // Only native calls carry arguments; sounds and popups pass null and get no args
                // key.
                if (args != null)
                {
                    json.WriteStartArray("args");
                    foreach (var arg in args)
                    {
                        json.WriteStringValue(arg);
                    }

                    json.WriteEndArray();
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        private void Add(string type, string name, string[]? args)
        {
            // The popup handler calls this even when nothing is recorded, so the test belongs
            // here.
            if (Recording)
            {
                events.Add((host.Time, type, name, args));
            }
        }
    }

    private readonly record struct Move(int FromX, int FromY, int ToX, int ToY)
    {
        /// <summary>
        /// Gives the form --moves accepts, so a move quoted in an error message can be found in the
        /// command line.
        /// </summary>
        public override string ToString() => $"{FromX},{FromY}:{ToX},{ToY}";
    }

    /// <summary>
    /// Marks a mistake in the command line, which Run answers with BadArguments instead of treating
    /// it as a failure of the game.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
