using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Lumora.LevelTool;

/// <summary>
/// Remembers a fingerprint of every file the tool wrote. A level file whose text no longer matches its
/// fingerprint, or that the tool never wrote, was made or touched by hand, and the tool leaves it alone.
/// A level made from a later draw of its recipe has the draw after its fingerprint.
/// </summary>
public sealed class Ledger
{
    private readonly string path;
    private readonly SortedDictionary<int, string> prints = new();
    private readonly Dictionary<int, int> draws = new();

    public Ledger(string path)
    {
        this.path = path;
        if (!File.Exists(path))
        {
            return;
        }

        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is 2 or 3 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var id))
            {
                prints[id] = parts[1];
                if (parts.Length == 3 && int.TryParse(parts[2], CultureInfo.InvariantCulture, out var draw) && draw > 0)
                {
                    draws[id] = draw;
                }
            }
        }
    }

    public static string Print(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Whether the file may be replaced: it is absent, or still exactly as the tool last wrote it.</summary>
    public bool Owns(int id, string file) =>
        !File.Exists(file) || (prints.TryGetValue(id, out var p) && p == Print(File.ReadAllText(file)));

    /// <summary>The draw of the recipe the level's file was made from.</summary>
    public int DrawOf(int id) => draws.GetValueOrDefault(id);

    public void Record(int id, string text, int draw = 0)
    {
        prints[id] = Print(text);
        if (draw > 0)
        {
            draws[id] = draw;
        }
        else
        {
            draws.Remove(id);
        }
    }

    public void Save() =>
        File.WriteAllLines(path, prints.Select(kv => kv.Key.ToString(CultureInfo.InvariantCulture) + " " + kv.Value + (draws.TryGetValue(kv.Key, out var d) ? " " + d.ToString(CultureInfo.InvariantCulture) : "")));
}
