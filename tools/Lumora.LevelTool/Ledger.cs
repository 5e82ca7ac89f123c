using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Lumora.LevelTool;

/// <summary>
/// Remembers a fingerprint of every file the tool wrote. A level file whose text no longer matches its
/// fingerprint, or that the tool never wrote, was made or touched by hand, and the tool leaves it alone.
/// </summary>
public sealed class Ledger
{
    private readonly string path;
    private readonly SortedDictionary<int, string> prints = new();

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
            if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var id))
            {
                prints[id] = parts[1];
            }
        }
    }

    public static string Print(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Whether the file may be replaced: it is absent, or still exactly as the tool last wrote it.</summary>
    public bool Owns(int id, string file) =>
        !File.Exists(file) || (prints.TryGetValue(id, out var p) && p == Print(File.ReadAllText(file)));

    public void Record(int id, string text) => prints[id] = Print(text);

    public void Save() =>
        File.WriteAllLines(path, prints.Select(kv => kv.Key.ToString(CultureInfo.InvariantCulture) + " " + kv.Value));
}
