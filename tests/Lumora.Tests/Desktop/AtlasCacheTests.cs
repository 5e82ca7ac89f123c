/*
 * Checks that a packed atlas survives a trip through AtlasCache's file, that a stale or damaged
 * file is refused, and that SpriteAtlas then paints the pictures again. The cache tests save the
 * small atlas from Sample, change the file or the key, and load it. The SpriteAtlas tests catch
 * what was painted through a callback and feed it back as a cache. Uploads are replaced by
 * lambdas, and page loaders are kept in a list so that a test decides when a page is first drawn.
 */
using System.Buffers;
using Lumora.Desktop.Art;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// The sixteen bytes all differ, so the same bytes reversed make a different key of equal
    /// length.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a directory of its own and
    /// parallel runs do not meet.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumora-atlas-" + Guid.NewGuid().ToString("N"));

    public AtlasCacheTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_saved_atlas_comes_back_byte_for_byte_with_its_font_texture()
    {
        var cache = new AtlasCache(Path.Combine(dir, "atlas.bin"));
        var saved = Sample();
        cache.Save(Key, saved);

        var loaded = cache.Load(Key)!;

        Assert.Equal(saved.Entries, loaded.Entries);
        // The pixel arrays inside the tuples would compare by reference, so PagesEqual is passed
        // to compare their contents.
        Assert.Equal(saved.Pages.Select(p => (p.Width, p.Height, p.Pixels.ToArray())), loaded.Pages.Select(p => (p.Width, p.Height, p.Pixels.ToArray())), PagesEqual.Instance);
        Assert.Equal((4, 4, 3), (loaded.Font!.Page.Width, loaded.Font.Page.Height, loaded.Font.Page.Mipmaps));
        Assert.Equal(saved.Font!.Page.Pixels.ToArray(), loaded.Font.Page.Pixels.ToArray());
        Assert.Equal(96f, loaded.Font.BaseSize);
        Assert.Equal(saved.Font.Glyphs, loaded.Font.Glyphs);
        // A save must leave no temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
    }

    public static TheoryData<string> Damage => new() { "one pixel byte flipped", "cut short", "half written", "its end never written", "an entry's box off its page", "a visible part off its box", "another key", "not a cache at all", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_stale_or_damaged_cache_is_never_trusted(string damage)
    {
        var file = Path.Combine(dir, "atlas.bin");
        var cache = new AtlasCache(file);
        var atlas = Sample();
        // These two changes are made before saving, so the file's hash matches its contents and
        // the bounds themselves have to be checked. X = 7 puts a box 3 wide up to column 10 of a
        // page 8 wide; VisibleX = 3 starts past the last column of that box.
        if (damage == "an entry's box off its page")
        {
            atlas.Entries[0] = atlas.Entries[0] with { X = 7 };
        }
        else if (damage == "a visible part off its box")
        {
            atlas.Entries[0] = atlas.Entries[0] with { VisibleX = 3 };
        }

        cache.Save(Key, atlas);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "one pixel byte flipped":
                // The file ends with 84 bytes of font texture and a 16 byte hash, so the 40th byte
                // from the end is in the font's pixels. XOR with a nonzero mask is sure to change
                // it.
                bytes[bytes.Length - 40] ^= 0x10;
                break;
            case "cut short":
                // Nine bytes are fewer than the hash's sixteen, so all the pixels are still there
                // and only the hash is cut.
                bytes = bytes[..(bytes.Length - 9)];
                break;
            case "half written":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "its end never written":
                // A power cut after the size reached the disk but before the last blocks did: they read as zeros.
                Array.Clear(bytes, bytes.Length / 2, bytes.Length - (bytes.Length / 2));
                break;
            case "not a cache at all":
                bytes = "{\"hello\": 1}"u8.ToArray();
                break;
            case "empty":
                bytes = [];
                break;
        }

        File.WriteAllBytes(file, bytes);
        var key = damage == "another key" ? Key.Reverse().ToArray() : Key;

        // Load reports a refusal by returning null, not by throwing, which lets a caller pass the
        // result straight to SpriteAtlas.
        Assert.Null(cache.Load(key));
    }

    [Theory]
    [InlineData("half written")]
    [InlineData("its end never written")]
    public void A_cache_torn_while_it_was_written_is_painted_over_with_the_same_pictures(string tear)
    {
        Sprite[] sprites = [new("cell_dark", 24, 24), new("coin", 16, 16)];
        PackedAtlas? painted = null;
        // The constructor hands the packed pages to the callback before it returns, so painted can
        // be used at once.
        _ = new SpriteAtlas(() => new ArtBook(null), sprites, (_, _, _) => 0, null, p => painted = p);
        var file = Path.Combine(dir, "atlas.bin");
        var cache = new AtlasCache(file);
        cache.Save(Key, painted!);
        var bytes = File.ReadAllBytes(file);
        // The first tear shortens the file; the second keeps its full length but fills the second
        // half with zeros, so a check of the size alone would not notice.
        File.WriteAllBytes(file, tear == "half written" ? bytes[..(bytes.Length / 2)] : [.. bytes[..(bytes.Length / 2)], .. new byte[bytes.Length - (bytes.Length / 2)]]);

        PackedAtlas? again = null;
        // Load gives null for the torn file, so the atlas paints as if there had been no cache and
        // again is filled.
        var atlas = new SpriteAtlas(() => new ArtBook(null), sprites, (_, _, _) => 0, cache.Load(Key), p => again = p);
        cache.Save(Key, again!);

        Assert.False(atlas.FromCache);
        Assert.Equal(painted!.Entries, again!.Entries);
        // Painting has to be repeatable: the same sprites must give the same bytes each time.
        Assert.True(painted.Pages[0].Pixels.Span.SequenceEqual(again.Pages[0].Pixels.Span));
        // Reading the entries back shows that the second save replaced the torn file under the
        // same key.
        Assert.Equal(painted.Entries, cache.Load(Key)!.Entries);
    }

    [Fact]
    public void The_key_follows_the_pictures_and_the_font()
    {
        var font = Path.Combine(dir, "font.ttf");
        File.WriteAllBytes(font, [1, 2, 3]);
        Sprite[] sprites = [new("a", 10, 10), new("b", 20, 10)];
        var key = AtlasCache.KeyOf(sprites, font);

        // The sprites are new objects with equal values, so the key must come from the values and
        // not from object identity.
        Assert.Equal(key, AtlasCache.KeyOf([new("a", 10, 10), new("b", 20, 10)], font));
        Assert.NotEqual(key, AtlasCache.KeyOf([new("a", 10, 10), new("b", 20, 11)], font));
        Assert.NotEqual(key, AtlasCache.KeyOf([new("a", 10, 10), new("b", 20, 10) { Tint = Color.FromRgb(0x102030) }], font));
        // The font keeps its length and changes in one byte, so a key made from the file's size
        // alone would fail here.
        File.WriteAllBytes(font, [1, 2, 4]);
        Assert.NotEqual(key, AtlasCache.KeyOf(sprites, font));
    }

    [Fact]
    public void The_atlas_paints_nothing_when_the_cache_holds_every_picture_and_repaints_when_one_is_missing()
    {
        Sprite[] sprites = [new("cell_dark", 24, 24), new("coin", 16, 16)];
        PackedAtlas? painted = null;
        var first = new SpriteAtlas(() => new ArtBook(null), sprites, (_, _, _) => 0, null, p => painted = p);
        Assert.False(first.FromCache);

        var books = 0;
        // The book is made through a function, so books stays at 0 unless something is to be
        // painted, and the last callback fails the test if painting happens.
        var again = new SpriteAtlas(() => { books++; return new ArtBook(null); }, sprites, (_, _, _) => 0, painted, _ => Assert.Fail("painted again"));
        Assert.True(again.FromCache);
        Assert.Equal(0, books);
        Assert.Equal(first.Region(sprites[1]), again.Region(sprites[1]));

        // One picture missing from the cache is enough for the atlas not to count as loaded from
        // it.
        var more = new SpriteAtlas(() => new ArtBook(null), [.. sprites, new Sprite("heart", 16, 16)], (_, _, _) => 0, painted);
        Assert.False(more.FromCache);
    }

    [Theory]
    [InlineData("kept", false)]
    [InlineData("one of its bytes changed", false)]
    [InlineData("the file replaced by another atlas", false)]
    [InlineData("the file gone", false)]
    // The pages a save hands back (a start that painted reads them from there once written).
    [InlineData("kept", true)]
    [InlineData("one of its bytes changed", true)]
    [InlineData("the file gone", true)]
    public void A_page_let_go_is_read_again_from_the_file_only_while_it_is_the_same(string change, bool asSaved)
    {
        var file = Path.Combine(dir, "atlas.bin");
        var cache = new AtlasCache(file);
        var saved = Sample();
        var written = cache.Save(Key, saved)!;
        // Both kinds of source must obey the same rule. The source is released before the file is
        // touched, so that Read has to deal with the changed file.
        var pages = asSaved ? written : cache.Load(Key)!.Source!;
        (pages as AtlasCache.FilePages)?.Release();
        switch (change)
        {
            case "one of its bytes changed":
                // The last byte of page 1, just ahead of the font's texture and the file's hash.
                var bytes = File.ReadAllBytes(file);
                // The font's three levels take 64 + 16 + 4 = 84 bytes and the hash 16, so the byte
                // wanted is the 101st from the end.
                bytes[^(16 + (int)PackedAtlas.Page.Size(4, 4, 3) + 1)] ^= 0x10;
                File.WriteAllBytes(file, bytes);
                break;
            case "the file replaced by another atlas":
                var other = Sample();
                // The other atlas has the same key, sizes and layout and differs only in this
                // page's bytes, so the file's length cannot tell the two apart.
                other.Pages[1] = new PackedAtlas.Page(2, 2, Enumerable.Repeat((byte)100, 16).ToArray());
                cache.Save(Key, other);
                break;
            case "the file gone":
                File.Delete(file);
                break;
        }

        using var page = pages.Read(1);

        // A page that is refused is null, and so is the expected value in each case but "kept".
        Assert.Equal(change == "kept" ? saved.Pages[1].Pixels.ToArray() : null, page?.Memory.ToArray());
        // Sample has pages 0 and 1. The font's texture follows them in the file but must not
        // answer as page 2.
        Assert.Null(pages.Read(2));
    }

    [Fact]
    public void A_cached_page_reaches_the_gpu_when_first_drawn_and_is_painted_again_when_its_bytes_are_gone()
    {
        Sprite[] sprites = [new("cell_dark", 24, 24), new("coin", 16, 16)];
        PackedAtlas? painted = null;
        _ = new SpriteAtlas(() => new ArtBook(null), sprites, (_, _, _) => 0, null, p => painted = p);
        var page = painted!.Pages.Single().Pixels.ToArray();
        // This source has no bytes to give, which forces the loader below to paint the page again.
        painted.Source = new NoPages();
        var reserved = new List<Func<IMemoryOwner<byte>>>();

        // The upload function throws, so the page has to go through reserve, which keeps the
        // loader without running it and returns 7 as the texture.
        var atlas = new SpriteAtlas(() => new ArtBook(null), sprites, (_, _, _) => throw new InvalidOperationException("uploaded at once"), painted, reserve: (_, _, bytes) =>
        {
            reserved.Add(bytes);
            return 7;
        });

        Assert.True(atlas.FromCache);
        Assert.Equal(7, atlas.Region(sprites[1]).Texture);
        // Asking for a region needs only the entries, so nothing has been painted yet.
        Assert.Equal(0, atlas.Repaints);
        // Calling the loader stands for the first draw. The bytes it paints must equal the page
        // packed before, or the cached regions would point at the wrong pixels.
        using var bytes = Assert.Single(reserved)();
        Assert.Equal(page, bytes.Memory.ToArray());
        // Counted, so that the window collects what the painting left.
        Assert.Equal(1, atlas.Repaints);
    }

    [Fact]
    public void A_painted_page_reaches_the_gpu_when_first_drawn_from_its_bytes_until_saved_then_from_the_file()
    {
        Sprite[] sprites = [new("cell_dark", 24, 24), new("coin", 16, 16)];
        PackedAtlas? painted = null;
        var reserved = new List<Func<IMemoryOwner<byte>>>();
        var atlas = new SpriteAtlas(() => new ArtBook(null), sprites, (_, _, _) => throw new InvalidOperationException("uploaded at once"), null, p => painted = p, (_, _, bytes) =>
        {
            reserved.Add(bytes);
            return 7;
        });
        var page = painted!.Pages.Single().Pixels.ToArray();
        // The same loader is called twice below, so it has to look up its source at each call and
        // not when it is made.
        var load = Assert.Single(reserved);

        using (var before = load())
        {
            Assert.Equal(page, before.Memory.ToArray());
        }

        var pages = new CountingPages(page);
        // From here on the loader must read through the given source; the count of one read below
        // proves that it did.
        atlas.PagesSaved(pages);
        using var after = load();

        Assert.Equal(page, after.Memory.ToArray());
        Assert.Equal(1, pages.Reads);
    }

    private sealed class CountingPages(byte[] page) : IPageSource
    {
        public int Reads { get; private set; }

        public IMemoryOwner<byte>? Read(int index)
        {
            Reads++;
            // The caller disposes what it gets, so each read hands out a new buffer.
            var bytes = new NativeBytes(page.Length);
            page.CopyTo(bytes.GetSpan());
            return bytes;
        }
    }

    /// <summary>
    /// Answers as a source whose file is gone.
    /// </summary>
    private sealed class NoPages : IPageSource
    {
        public IMemoryOwner<byte>? Read(int page) => null;
    }

    /// <summary>
    /// Builds a new atlas on each call, so a test may change its entries or pages without touching
    /// another copy.
    /// </summary>
    private static PackedAtlas Sample()
    {
        var atlas = new PackedAtlas();
        // The 128 bytes run from 0 to 127 without repeats, so a shifted or swapped byte shows up
        // in a comparison.
        atlas.Pages.Add(new PackedAtlas.Page(8, 4, Enumerable.Range(0, 8 * 4 * 4).Select(i => (byte)i).ToArray()));
        atlas.Pages.Add(new PackedAtlas.Page(2, 2, Enumerable.Repeat((byte)200, 16).ToArray()));
        atlas.Entries.Add(new PackedAtlas.Entry("candy", 0, 1, 1, 3, 3, false, 1, 0, 1, 2));
        atlas.Entries.Add(PackedAtlas.Entry.Whole("background", 1, 0, 0, 2, 2, true));
        // Three levels of 4 × 4, 2 × 2 and 1 × 1 texels take 84 bytes; the largest value is 83 × 3
        // = 249, which still fits in a byte.
        var fontPage = new PackedAtlas.Page(4, 4, Enumerable.Range(0, (int)PackedAtlas.Page.Size(4, 4, 3)).Select(i => (byte)(i * 3)).ToArray(), 3);
        atlas.Font = new PackedAtlas.FontTexture(fontPage, 96f, [new('A', 40f, -4f, 10f, 30f, 50f, 0f, 0f, 0.5f, 0.75f), new('€', 52.5f, -4f, 12f, 44f, 50f, 0.5f, 0f, 1f, 0.75f)]);
        return atlas;
    }

    private sealed class PagesEqual : IEqualityComparer<(int, int, byte[])>
    {
        public static readonly PagesEqual Instance = new();

        public bool Equals((int, int, byte[]) a, (int, int, byte[]) b) => a.Item1 == b.Item1 && a.Item2 == b.Item2 && a.Item3.SequenceEqual(b.Item3);

        /// <summary>
        /// Leaves out the pixels: equal pages have equal sizes and so equal hashes, and Equals
        /// tells apart pages that share a hash.
        /// </summary>
        public int GetHashCode((int, int, byte[]) p) => HashCode.Combine(p.Item1, p.Item2);
    }
}
