using System.Text;
using System.Text.Json;

namespace Lumora.Platform;

/// <summary>
/// Saved values in one JSON object in a file. Every change rewrites the file atomically (a temporary file
/// is written and flushed, then renamed over the old one), so a crash or a kill at any moment leaves
/// either the old save or the new one. A save that cannot be read is moved aside, never deleted.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Func<string, bool>? isStringKey;
    private bool writeFailing;

    /// <summary>Opens the save at <paramref name="path"/>; <paramref name="isStringKey"/> names the keys that hold strings (the rest hold whole numbers).</summary>
    public FilePrefsStore(string path, Func<string, bool>? isStringKey = null)
    {
        FilePath = path;
        this.isStringKey = isStringKey;
        Read();
    }

    public string FilePath { get; }

    /// <summary>Where the unreadable save was moved, when it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>
    /// The save exists but could not be read (permissions, a device, too large): play goes on in memory, and
    /// the file is never written over, since it may hold all of the player's progress.
    /// </summary>
    public bool ReadFailed { get; private set; }

    /// <summary>Runs after the temporary file is written and before it replaces the save (a test stands a crash there).</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The default place of the save: $XDG_DATA_HOME/lumora, else ~/.local/share/lumora.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "lumora");
    }

    protected override void Changed()
    {
        if (!ReadFailed)
        {
            Write();
        }
    }

    private void Read()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var entries = Parse(DataFile.ReadBytes(FilePath), isStringKey, out var skipped);
            Load(entries);
            if (skipped.Count > 0)
            {
                var names = string.Join(", ", skipped.Take(10).Select(k => DataFile.Cut(k, 40))) + (skipped.Count > 10 ? $" and {skipped.Count - 10} more" : "");
                MoveAside(copy: true, $"entries {names} are not of the kind their keys hold and were left out");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException)
        {
            MoveAside(copy: false, DataFile.Cut(e.Message, 300));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadFailed = true;
            Log.Error($"The save {FilePath} could not be read ({e.Message}); playing on in memory, and the file is left as it is.");
        }
    }

    private static List<KeyValuePair<string, object>> Parse(byte[] bytes, Func<string, bool>? isStringKey, out List<string> skipped)
    {
        skipped = new List<string>();
        // A string of broken UTF-8 would fail only when read, as another kind of error: it is refused here.
        StrictUtf8.GetCharCount(bytes);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the save holds a {doc.RootElement.ValueKind} where an object belongs");
        }

        var result = new List<KeyValuePair<string, object>>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number when p.Value.TryGetInt32(out var i) && isStringKey?.Invoke(p.Name) != true:
                    result.Add(new(p.Name, i));
                    break;
                // A number kept as text (a hand edit, another program) is not taken for one: it goes aside with the file.
                case JsonValueKind.String when isStringKey?.Invoke(p.Name) != false:
                    result.Add(new(p.Name, p.Value.GetString()!));
                    break;
                default:
                    skipped.Add(p.Name);
                    break;
            }
        }

        return result;
    }

    private void MoveAside(bool copy, string why)
    {
        var aside = $"{FilePath}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        try
        {
            if (copy)
            {
                File.Copy(FilePath, aside, overwrite: true);
            }
            else
            {
                File.Move(FilePath, aside, overwrite: true);
            }

            MovedAsideTo = aside;
            Log.Error($"The save {FilePath} could not be read ({why}); it was kept as {aside}.");
        }
        catch (IOException e)
        {
            Log.Error($"The save {FilePath} could not be read ({why}) nor moved aside ({e.Message}).");
        }
    }

    private void Write()
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal))
                    {
                        if (v is int i)
                        {
                            writer.WriteNumber(k, i);
                        }
                        else
                        {
                            writer.WriteString(k, (string)v);
                        }
                    }

                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            if (writeFailing)
            {
                writeFailing = false;
                Log.Debug($"The save {FilePath} is written again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"The save {FilePath} could not be written ({e.Message}); progress is kept in memory for now.");
            }
        }
    }
}
