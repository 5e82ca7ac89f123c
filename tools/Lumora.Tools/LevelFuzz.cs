using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Lumora.Tools;

/// <summary>
/// Plays damaged copies of level files through the headless runner, as a designer's slip or a broken disk
/// would make them: flipped bytes, cut-off text, values of the wrong kind, numbers out of range, null lists
/// and elements, huge sizes. Every one must either play or be refused with one line naming the file, and
/// none may take long. The same seed makes the same files.
/// </summary>
public static class LevelFuzz
{
    public sealed class Outcome
    {
        public int Played { get; set; }

        public int Refused { get; set; }

        /// <summary>A line for each file that ended any other way, with how to make it again.</summary>
        public List<string> Unexpected { get; } = new();

        /// <summary>A line for each file that took longer than the limit.</summary>
        public List<string> Slow { get; } = new();

        public TimeSpan Longest { get; set; }

        public string LongestFile { get; set; } = "";

        public override string ToString() =>
            $"{Played + Refused + Unexpected.Count} damaged files: {Played} played, {Refused} refused in one line, {Unexpected.Count} unexpected, "
            + $"{Slow.Count} over the time limit; the longest took {Longest.TotalMilliseconds:F0} ms ({LongestFile})";
    }

    private static readonly JsonNode?[] BadValues =
    [
        null, 0, -1, 1, 2, 5, 6, 18, 99, int.MinValue, int.MaxValue, 4294967296L, 1.5, 1e308, "", "x", "Red", "Moves",
        new string('Z', 10_000), true, "Brightleaf.Game.Common.CandyTile",
    ];

    private static readonly string[] Members =
    [
        "width", "height", "tiles", "goals", "availableColors", "limitType", "limit", "score1", "score3", "awardedSpecialCandyType",
        "collectableChance", "availableBoosters", "type", "elementType", "amount", "candyType", "collectableType", "specialBlockType", "$type",
    ];

    private static readonly long[] Sizes = [0, -1, 1, 2, 13, 100, 1000, 46341, 65536, int.MaxValue, int.MinValue];

    /// <summary>Makes <paramref name="count"/> damaged copies of the source texts and plays each from a file in <paramref name="scratch"/>.</summary>
    public static Outcome Run(IReadOnlyList<string> sources, int seed, int count, string scratch, TimeSpan slowLimit, Action<int>? progress = null)
    {
        var rng = new Random(seed);
        var outcome = new Outcome();
        var file = Path.Combine(scratch, "damaged.json");
        for (var i = 0; i < count; i++)
        {
            var bytes = Mutate(sources[rng.Next(sources.Count)], rng);
            File.WriteAllBytes(file, bytes);
            var (code, message, took) = Play(file);
            var name = $"seed {seed}, file {i}";
            if (took > slowLimit)
            {
                // A stall of a loaded machine does not come back; a file that is slow to play does.
                var again = Play(file).Took;
                took = again < took ? again : took;
                if (took > slowLimit)
                {
                    outcome.Slow.Add($"{name}: {took.TotalSeconds:F1} s");
                }
            }

            if (took > outcome.Longest)
            {
                outcome.Longest = took;
                outcome.LongestFile = name;
            }

            if (code == HeadlessRunner.Ok)
            {
                outcome.Played++;
            }
            else if (code == HeadlessRunner.BadLevel && !message.Contains('\n') && message.Contains(file, StringComparison.Ordinal) && message.Length < 600)
            {
                outcome.Refused++;
            }
            else
            {
                outcome.Unexpected.Add($"{name}: exit {code}: {Platform.DataFile.Cut(message.ReplaceLineEndings(" | "))}");
            }

            progress?.Invoke(i + 1);
        }

        return outcome;
    }

    private static (int Code, string Message, TimeSpan Took) Play(string file)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var watch = Stopwatch.StartNew();
        int code;
        try
        {
            code = HeadlessRunner.Run(["--level-file", file, "--seed", "1"], output, error);
        }
        catch (Exception e)
        {
            code = -1;
            error.Write($"escaped the runner: {e.GetType().Name}: {e.Message}");
        }

        return (code, error.ToString().TrimEnd(), watch.Elapsed);
    }

    /// <summary>One to three damages to the text, as bytes (a flipped byte need not leave valid UTF-8).</summary>
    public static byte[] Mutate(string json, Random rng)
    {
        var text = json;
        var times = 1 + rng.Next(3);
        for (var t = 0; t < times; t++)
        {
            text = rng.Next(10) switch
            {
                0 => FlipBytes(text, rng),
                1 => text[..rng.Next(text.Length)],
                _ => Structural(text, rng),
            };
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        if (rng.Next(8) == 0 && bytes.Length > 0)
        {
            bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
        }

        return bytes;
    }

    private static string FlipBytes(string text, Random rng)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var chars = text.ToCharArray();
        for (var n = 1 + rng.Next(4); n > 0; n--)
        {
            chars[rng.Next(chars.Length)] = (char)rng.Next(32, 127);
        }

        return new string(chars);
    }

    /// <summary>One value of the record replaced, removed, nulled or multiplied; text that no longer parses is left as it is.</summary>
    private static string Structural(string text, Random rng)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return text;
        }

        if (root == null)
        {
            return text;
        }

        var places = new List<(JsonNode Parent, string? Key, int Index, string Name)>();
        Collect(root, places);
        if (places.Count == 0)
        {
            return text;
        }

        // Most damage goes to the members whose values the game relies on.
        var named = places.Where(p => Members.Contains(p.Name)).ToList();
        var (parent, key, index, name) = named.Count > 0 && rng.Next(3) > 0 ? named[rng.Next(named.Count)] : places[rng.Next(places.Count)];
        var current = key != null ? parent[key] : parent[index];
        JsonNode? replacement = rng.Next(6) switch
        {
            0 when name is "width" or "height" or "amount" or "limit" or "score1" or "score3" => JsonValue.Create(Sizes[rng.Next(Sizes.Length)]),
            1 when current is JsonArray a && a.Count > 0 => Multiplied(a, rng),
            2 when current is JsonArray a => new JsonArray(a.Select(e => (JsonNode?)null).Take(1 + rng.Next(3)).ToArray()),
            3 => Remove(parent, key, index),
            _ => BadValues[rng.Next(BadValues.Length)]?.DeepClone(),
        };
        if (ReferenceEquals(replacement, Removed))
        {
            return root.ToJsonString();
        }

        if (key != null)
        {
            ((JsonObject)parent)[key] = replacement;
        }
        else
        {
            ((JsonArray)parent)[index] = replacement;
        }

        return root.ToJsonString();
    }

    private static readonly JsonNode Removed = JsonValue.Create(0);

    private static JsonNode Remove(JsonNode parent, string? key, int index)
    {
        if (key != null)
        {
            ((JsonObject)parent).Remove(key);
        }
        else
        {
            ((JsonArray)parent).RemoveAt(index);
        }

        return Removed;
    }

    private static JsonArray Multiplied(JsonArray a, Random rng)
    {
        var copy = new JsonArray();
        var n = rng.Next(2) == 0 ? 1 + rng.Next(3) : 50 + rng.Next(2000);
        for (var i = 0; i < n; i++)
        {
            copy.Add(a[rng.Next(a.Count)]?.DeepClone());
        }

        return copy;
    }

    private static void Collect(JsonNode node, List<(JsonNode Parent, string? Key, int Index, string Name)> places)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    places.Add((o, k, -1, k));
                    if (v != null)
                    {
                        Collect(v, places);
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    places.Add((a, null, i, "[]"));
                    if (a[i] is { } v)
                    {
                        Collect(v, places);
                    }
                }

                break;
        }
    }
}
