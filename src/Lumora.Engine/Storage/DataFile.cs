using System.Runtime.InteropServices;
using System.Text;

namespace Lumora.Platform;

/// <summary>
/// Reads a data file (a level, the configuration, a save) that may be anything a user or a damaged disk
/// puts there: a device or a pipe would block or never end, a huge file would be read whole into memory.
/// Those are refused before a byte is read.
/// </summary>
public static partial class DataFile
{
    /// <summary>The largest data file read; the biggest level is a few kilobytes.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>The file's text (UTF-8, a byte-order mark honoured), or a <see cref="DataFileException"/> saying why not.</summary>
    public static string ReadText(string path, long maxBytes = MaxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's bytes, or a <see cref="DataFileException"/> saying why not.</summary>
    public static byte[] ReadBytes(string path, long maxBytes = MaxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new DataFileException(path, $"'{Cut(path)}' is a folder, not a file.");
        }

        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No file at '{Cut(path)}'.", path);
        }

        if (Kind(path) is { } kind && !kind.Regular)
        {
            throw new DataFileException(path, $"'{Cut(path)}' is not a regular file (a device, a pipe or a socket), so it is not read.");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            throw new DataFileException(path, $"'{Cut(path)}' is {stream.Length} bytes, more than the {maxBytes} a data file may hold.");
        }

        // The length can change under us; never read past the limit whatever it said.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, stream.CanSeek ? stream.Length + 1 : maxBytes + 1)];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
        {
            read += n;
        }

        if (read > maxBytes)
        {
            throw new DataFileException(path, $"'{Cut(path)}' holds more than the {maxBytes} bytes a data file may hold.");
        }

        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>Outside text echoed in a message is kept short and on one line.</summary>
    public static string Cut(string text, int max = 120)
    {
        var shown = text.Length <= max ? text : string.Concat(text.AsSpan(0, max - 3), "...");
        return shown.Any(char.IsControl) ? new string(shown.Select(c => char.IsControl(c) ? ' ' : c).ToArray()) : shown;
    }

    /// <summary>Whether the path is a regular file, asked of the kernel without opening it; null where that cannot be asked.</summary>
    private static (bool Regular, long Size)? Kind(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var buf = new byte[256];
            // AT_FDCWD, follow links, ask for the type and size.
            if (Statx(-100, path, 0, 0x1 | 0x200, buf) != 0)
            {
                return null;
            }

            var mode = BitConverter.ToUInt16(buf, 28);
            var size = BitConverter.ToInt64(buf, 40);
            return ((mode & 0xF000) == 0x8000, size);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
