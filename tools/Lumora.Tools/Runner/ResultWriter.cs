/*
 * Gathers the end state of a run into one JSON object and prints it. The figures come from the
 * scene's board and its game state, the result from the last closing popup in the event log, and
 * the saves from the keys the prefs recorded as written. PlayLoop calls it once, as its last step,
 * when play is over. The object is built in memory first, so an exception on the way leaves no
 * half-written JSON on the output.
 */
using System.Text;
using System.Text.Json;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Ui;

namespace Lumora.Tools;

/// <summary>Writes the runner's one JSON object: the board, the counts, the goals, the result and the saves.</summary>
internal static class ResultWriter
{
    public static void Write(TextWriter output, GameScene scene, int seed, int movesMade, WriteRecordingPrefs prefs, EventLog log)
    {
        var board = scene.gameBoard;
        var level = board.level;
        var state = board.gameState;
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read below: disposing flushes what it
        // still holds, and without that the printed JSON would be cut short.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("level", level.id);
            json.WriteNumber("seed", seed);
            WriteRows(json, "pieces", BoardText.Pieces(board));
            WriteRows(json, "overlays", BoardText.Overlays(board));
            json.WriteString("limitType", level.limitType.ToString());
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
                json.WriteBoolean("complete", goal.IsComplete(state));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            // Taken from the log, not from gameFinished: after an accepted offer the log's popup
            // is cleared by Continued, so the level counts as "playing" again until another
            // closing popup opens.
            var result = Result(log);
            json.WriteString("result", result);
            json.WriteNumber("movesMade", movesMade);
            // The stack is searched because the win popup need not be on top. A win whose popup is
            // no longer on the stack gets null stars, as does any other result.
            if (result == "won" && scene.currentPopups.Select(p => p.GetBehaviour<WinPopup>()).FirstOrDefault(w => w != null) is { } win)
            {
                json.WriteNumber("stars", win.Stars);
            }
            else
            {
                json.WriteNull("stars");
            }

            json.WriteStartObject("prefs");
            // PlayLoop clears Written before play begins, so its own coin and booster grants do
            // not show here unless the game writes those keys again. Ordinal order keeps the
            // output the same whatever the culture or the order of the writes.
            foreach (var key in prefs.Written.Order(StringComparer.Ordinal))
            {
                // A key that was written but is no longer in the store is shown as null instead of
                // being left out.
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
            // The "events" array is left out altogether without --events; the result above does
            // not need it, as the log follows closing popups either way.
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

    /// <summary>
    /// Each row is a string of its own, which the indented writer puts on its own line, so the
    /// board still reads as a grid.
    /// </summary>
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
            // A value with no entry in the dictionary is written as 0.
            json.WriteNumber(key.ToString(), counts.GetValueOrDefault(key));
        }

        json.WriteEndObject();
    }
}
