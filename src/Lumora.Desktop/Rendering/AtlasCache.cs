using System.Buffers;
using System.IO.Hashing;
using System.Text;
using Lumora.Desktop.Art;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The painted atlas kept on disk between runs, so that a start paints nothing. The file is keyed by a hash of
/// the art code, the font and the list of pictures, and ends with a hash of its own bytes: a stale, cut short or
/// damaged file is never trusted, only painted over.
/// </summary>
public sealed class AtlasCache(string file)
{
    // Raised whenever the file's layout changes: an older file then carries another key and is painted over, never misread.
    private const int Version = 5;
    // The checks guard against a stale or damaged file, not against an attacker: fast ones that need no crypto library
    // (loading one costs the window 5-6 MB of memory). The file's and each page's is a CRC-64, whose precompiled code
    // runs at full speed from a start's first moment (xxHash's vector code waited for the JIT: 170 ms for 30 MB).
    private const int HashSize = 8;
    private const int MaxSide = 16384;
    private static readonly byte[] Magic = "LUMATLAS"u8.ToArray();
    private Task<IPageSource?>? saving;

    public string File { get; } = file;

    /// <summary>The user's cache folder for the game: $XDG_CACHE_HOME/lumora, else ~/.cache/lumora (the local app data folder off Linux).</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "lumora");
        }

        var root = OperatingSystem.IsLinux()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "lumora");
    }

    /// <summary>What the pictures depend on: the code that paints them, the font's bytes, each picture's name, kind, size and tint.</summary>
    public static byte[] KeyOf(IEnumerable<Sprite> sprites, string? fontFile)
    {
        var hash = new XxHash128();
        hash.Append(BitConverter.GetBytes(Version));
        // Builds are deterministic, so a module's id changes exactly when its code does.
        foreach (var assembly in new[] { typeof(ArtBook).Assembly, typeof(GameSprites).Assembly })
        {
            hash.Append(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }

        if (fontFile != null && System.IO.File.Exists(fontFile))
        {
            hash.Append(System.IO.File.ReadAllBytes(fontFile));
        }

        var text = new StringBuilder();
        foreach (var s in sprites)
        {
            text.Append(s.Name).Append('|').Append(s.Kind).Append('|').Append(s.Width).Append('|').Append(s.Height).Append('|')
                .Append(s.Tint.R).Append(',').Append(s.Tint.G).Append(',').Append(s.Tint.B).Append(',').Append(s.Tint.A).Append('\n');
        }

        hash.Append(Encoding.UTF8.GetBytes(text.ToString()));
        return hash.GetCurrentHash();
    }

    /// <summary>The atlas stored under <paramref name="key"/>; null when there is none, or it is stale or damaged.</summary>
    public PackedAtlas? Load(byte[] key)
    {
        byte[] bytes;
        try
        {
            if (!System.IO.File.Exists(File))
            {
                return null;
            }

            bytes = System.IO.File.ReadAllBytes(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The art cache {File} cannot be read ({e.Message}); painting afresh.");
            return null;
        }

        var atlas = Parse(File, bytes, key, out var problem);
        if (atlas == null && problem != null)
        {
            Log.Debug($"The art cache {File} is {problem}; painting afresh.");
        }

        return atlas;
    }

    /// <summary>Writes the atlas in the background; <see cref="Flush"/> waits for it. A failure only costs the next start its paint.</summary>
    public void SaveInBackground(byte[] key, PackedAtlas atlas)
    {
        Flush();
        saving = Task.Run(() => Save(key, atlas));
    }

    public void Flush()
    {
        saving?.Wait();
        saving = null;
    }

    /// <summary>
    /// Whether a background save has finished since the last call; the atlas it wrote is let go then, and
    /// <paramref name="pages"/> reads its pages from the file (null when it could not be written).
    /// </summary>
    public bool SaveFinished(out IPageSource? pages)
    {
        pages = null;
        if (saving is not { IsCompleted: true } done)
        {
            return false;
        }

        saving = null;
        pages = done.IsCompletedSuccessfully ? done.Result : null;
        return true;
    }

    /// <summary>Writes the atlas; returns its pages as the file now holds them, or null when it could not be written.</summary>
    public IPageSource? Save(byte[] key, PackedAtlas atlas)
    {
        var places = new (long Offset, int Length, byte[] Hash)[atlas.Pages.Count];
        var temp = File + ".tmp-" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(File))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var hash = new Crc64();
                void Put(ReadOnlySpan<byte> data)
                {
                    hash.Append(data);
                    stream.Write(data);
                }

                Put(Magic);
                Put(key);
                Put(Head(atlas));
                var k = 0;
                foreach (var page in AllPages(atlas))
                {
                    if (k < places.Length)
                    {
                        places[k] = (stream.Position, page.Pixels.Length, Crc64.Hash(page.Pixels.Span));
                    }

                    k++;
                    Put(page.Pixels.Span);
                }

                // Not forced to the disk (that waited ~40 ms at a painting start's exit): a file torn by a power cut
                // fails its size or its hash on the next load and is painted over, as any damaged one.
                stream.Write(hash.GetCurrentHash());
            }

            System.IO.File.Move(temp, File, overwrite: true);
            return new FilePages(File, null, places);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The art cache {File} cannot be written: {e.Message}");
            TryDelete(temp);
            return null;
        }
    }

    /// <summary>The page sizes and the entries, ahead of the pixels.</summary>
    private static byte[] Head(PackedAtlas atlas)
    {
        using var memory = new MemoryStream();
        using var w = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true);
        w.Write(atlas.Pages.Count);
        w.Write(atlas.Font != null);
        foreach (var p in AllPages(atlas))
        {
            w.Write(p.Width);
            w.Write(p.Height);
            w.Write(p.Mipmaps);
        }

        w.Write(atlas.Entries.Count);
        foreach (var e in atlas.Entries)
        {
            w.Write(e.Name);
            w.Write(e.Page);
            w.Write(e.X);
            w.Write(e.Y);
            w.Write(e.Width);
            w.Write(e.Height);
            w.Write(e.Opaque);
            w.Write(e.VisibleX);
            w.Write(e.VisibleY);
            w.Write(e.VisibleWidth);
            w.Write(e.VisibleHeight);
        }

        if (atlas.Font is { } font)
        {
            w.Write(font.BaseSize);
            w.Write(font.Glyphs.Count);
            foreach (var g in font.Glyphs)
            {
                w.Write((ushort)g.Value);
                foreach (var v in (ReadOnlySpan<float>)[g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height, g.U0, g.V0, g.U1, g.V1])
                {
                    w.Write(v);
                }
            }
        }

        w.Flush();
        return memory.ToArray();
    }

    private static PackedAtlas? Parse(string file, byte[] bytes, byte[] key, out string? problem)
    {
        problem = "damaged";
        if (bytes.Length < Magic.Length + key.Length + HashSize || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            return null;
        }

        if (!bytes.AsSpan(Magic.Length, key.Length).SequenceEqual(key))
        {
            problem = "from other art";
            return null;
        }

        var body = bytes.Length - HashSize;
        if (!Crc64.Hash(bytes.AsSpan(0, body)).AsSpan().SequenceEqual(bytes.AsSpan(body)))
        {
            return null;
        }

        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body, writable: false), Encoding.UTF8);
            r.BaseStream.Position = Magic.Length + key.Length;
            var atlas = new PackedAtlas();
            var pageCount = r.ReadInt32();
            if (pageCount is < 0 or > 64)
            {
                return null;
            }

            var hasFont = r.ReadBoolean();
            var sizes = new (int W, int H, int Mipmaps)[pageCount + (hasFont ? 1 : 0)];
            for (var i = 0; i < sizes.Length; i++)
            {
                sizes[i] = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if (sizes[i].W is < 1 or > MaxSide || sizes[i].H is < 1 or > MaxSide || sizes[i].Mipmaps is < 1 or > 15)
                {
                    return null;
                }
            }

            var entryCount = r.ReadInt32();
            if (entryCount is < 0 or > 100_000)
            {
                return null;
            }

            for (var i = 0; i < entryCount; i++)
            {
                var e = new PackedAtlas.Entry(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean(),
                    r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if ((uint)e.Page >= (uint)pageCount || e.X < 0 || e.Y < 0 || e.Width < 1 || e.Height < 1
                    || e.X + e.Width > sizes[e.Page].W || e.Y + e.Height > sizes[e.Page].H || !e.VisibleInside)
                {
                    return null;
                }

                atlas.Entries.Add(e);
            }

            var fontSize = 0f;
            var glyphs = new List<PackedAtlas.FontGlyph>();
            if (hasFont)
            {
                fontSize = r.ReadSingle();
                var glyphCount = r.ReadInt32();
                if (!float.IsFinite(fontSize) || fontSize <= 0f || glyphCount is < 1 or > 65_536)
                {
                    return null;
                }

                Span<float> v = stackalloc float[9];
                for (var i = 0; i < glyphCount; i++)
                {
                    var c = (char)r.ReadUInt16();
                    for (var k = 0; k < v.Length; k++)
                    {
                        v[k] = r.ReadSingle();
                        if (!float.IsFinite(v[k]))
                        {
                            return null;
                        }
                    }

                    glyphs.Add(new PackedAtlas.FontGlyph(c, v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]));
                }
            }

            long offset = r.BaseStream.Position;
            var places = new (long Offset, int Length, byte[] Hash)[pageCount];
            for (var i = 0; i < sizes.Length; i++)
            {
                var (w, h, mipmaps) = sizes[i];
                var length = PackedAtlas.Page.Size(w, h, mipmaps);
                if (offset + length > body)
                {
                    return null;
                }

                var page = new PackedAtlas.Page(w, h, bytes.AsMemory((int)offset, (int)length), mipmaps);
                if (i < pageCount)
                {
                    atlas.Pages.Add(page);
                    places[i] = (offset, (int)length, Crc64.Hash(page.Pixels.Span));
                }
                else
                {
                    atlas.Font = new PackedAtlas.FontTexture(page, fontSize, glyphs);
                }

                offset += length;
            }

            if (offset != body)
            {
                return null;
            }

            atlas.Source = new FilePages(file, bytes, places);
            problem = null;
            return atlas;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The pages of a loaded file: from the bytes read at start until <see cref="Release"/>, then read again from the
    /// file, each checked against the hash it had when the whole file was checked (the file may have been replaced or
    /// damaged since).
    /// </summary>
    internal sealed class FilePages(string file, byte[]? bytes, (long Offset, int Length, byte[] Hash)[] places) : IPageSource
    {
        private byte[]? bytes = bytes;

        /// <summary>Lets go of the bytes read at start; a page not yet needed is read again from the file.</summary>
        public void Release() => bytes = null;

        public IMemoryOwner<byte>? Read(int page)
        {
            if ((uint)page >= (uint)places.Length)
            {
                return null;
            }

            var (offset, length, hash) = places[page];
            if (bytes is { } held)
            {
                return new BorrowedBytes(held.AsMemory((int)offset, length));
            }

            IMemoryOwner<byte> data = new NativeBytes(length);
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                stream.Position = offset;
                stream.ReadExactly(data.Memory.Span);
                if (Crc64.Hash(data.Memory.Span).AsSpan().SequenceEqual(hash))
                {
                    return data;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone or unreadable: painted again.
            }

            data.Dispose();
            return null;
        }
    }

    private static IEnumerable<PackedAtlas.Page> AllPages(PackedAtlas atlas) => atlas.Font is { } font ? atlas.Pages.Append(font.Page) : atlas.Pages;

    private static void TryDelete(string path)
    {
        try
        {
            System.IO.File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
