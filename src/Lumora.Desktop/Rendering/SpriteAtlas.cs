using System.Collections.Concurrent;
using System.Diagnostics;
using Lumora.Desktop.Art;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>Hands a picture of premultiplied RGBA bytes to the GPU and returns its texture id.</summary>
public delegate int TextureUpload(int width, int height, ReadOnlySpan<byte> rgba);

/// <summary>
/// Every picture painted once and packed onto a few large pages, so a frame draws nearly everything
/// from one texture. The packed pages come from the art cache when it holds them; pictures that turn up
/// later (a sprite made at run time) are painted on first use.
/// </summary>
public sealed class SpriteAtlas : ISpriteLookup
{
    public const int PageSize = 2048;
    private const int Padding = 3;
    private readonly Lazy<ArtBook> art;
    private readonly TextureUpload upload;
    private readonly Dictionary<string, TextureRegion> regions = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, TextureRegion> late = new();

    /// <summary>
    /// Packs <paramref name="sprites"/>: takes them from <paramref name="cached"/> (the art cache's atlas) when it holds
    /// them all, else paints them with the book <paramref name="art"/> makes (called on this thread, only when painting
    /// is needed) and hands the packed result to <paramref name="painted"/>; each page goes to <paramref name="upload"/>.
    /// </summary>
    public SpriteAtlas(Func<ArtBook> art, IEnumerable<Sprite> sprites, TextureUpload upload, PackedAtlas? cached = null, Action<PackedAtlas>? painted = null)
    {
        this.art = new Lazy<ArtBook>(art, LazyThreadSafetyMode.None);
        this.upload = upload;
        var list = sprites.DistinctBy(s => s.Name).ToList();
        var watch = Stopwatch.StartNew();
        var packed = cached;
        if (packed != null)
        {
            var names = packed.Entries.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            if (!list.TrueForAll(s => names.Contains(s.Name)))
            {
                packed = null;
            }
        }

        FromCache = packed != null;
        if (packed == null)
        {
            packed = Pack(list, PaintAll(this.art.Value, list));
            painted?.Invoke(packed);
        }

        LoadTime = watch.Elapsed;
        var textures = new int[packed.Pages.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            var page = packed.Pages[i];
            textures[i] = upload(page.Width, page.Height, page.Pixels.Span);
        }

        foreach (var e in packed.Entries)
        {
            var page = packed.Pages[e.Page];
            regions[e.Name] = new TextureRegion(
                textures[e.Page],
                (e.X + 0.5f) / page.Width,
                (e.Y + 0.5f) / page.Height,
                (e.X + e.Width - 0.5f) / page.Width,
                (e.Y + e.Height - 0.5f) / page.Height,
                e.Opaque);
        }

        PageCount = packed.Pages.Count;
    }

    public int PageCount { get; }

    public int LatePaints => late.Count;

    /// <summary>Whether the pictures came from the art cache rather than the painter.</summary>
    public bool FromCache { get; }

    /// <summary>Time spent reading or painting and packing, before the upload.</summary>
    public TimeSpan LoadTime { get; }

    public bool Contains(string name) => regions.ContainsKey(name);

    public TextureRegion Region(Sprite sprite)
    {
        if (regions.TryGetValue(sprite.Name, out var r))
        {
            return r;
        }

        if (!late.TryGetValue(sprite, out r))
        {
            var img = art.Value.Paint(sprite);
            var tex = upload(img.Width, img.Height, img.ToBytes());
            r = new TextureRegion(tex, 0.5f / img.Width, 0.5f / img.Height, 1f - (0.5f / img.Width), 1f - (0.5f / img.Height));
            late[sprite] = r;
        }

        return r;
    }

    /// <summary>Paints on every core; each picture goes to bytes as soon as it is done, so the float copies die young.</summary>
    private static Painted[] PaintAll(ArtBook art, List<Sprite> sprites)
    {
        var painted = new Painted[sprites.Count];
        // The largest first, so that no core is left with a background at the end.
        var order = Enumerable.Range(0, sprites.Count).OrderByDescending(i => sprites[i].Width * sprites[i].Height).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            var img = art.Paint(sprites[i]);
            painted[i] = new Painted(img.Width, img.Height, img.ToBytes(), img.IsOpaque());
        });
        return painted;
    }

    private static PackedAtlas Pack(List<Sprite> sprites, Painted[] images)
    {
        var atlas = new PackedAtlas();
        var order = Enumerable.Range(0, sprites.Count).OrderByDescending(i => images[i].Height).ThenByDescending(i => images[i].Width).ToList();
        var pending = new List<(int Index, int X, int Y)>();
        var open = false;
        int x = 0, y = 0, shelf = 0;

        void Flush()
        {
            if (!open)
            {
                return;
            }

            // A page ends at the first power of two below its lowest picture: every texture coordinate on it is then
            // the full page's scaled by a power of two, exactly, so a shorter page samples the very same texels.
            var used = pending.Max(p => p.Y + images[p.Index].Height) + Padding;
            var height = PageSize;
            while (height / 2 >= used)
            {
                height /= 2;
            }

            var page = new byte[PageSize * height * 4];
            foreach (var (index, px, py) in pending)
            {
                var img = images[index];
                for (var j = 0; j < img.Height; j++)
                {
                    Array.Copy(img.Rgba, j * img.Width * 4, page, (((py + j) * PageSize) + px) * 4, img.Width * 4);
                }

                atlas.Entries.Add(new PackedAtlas.Entry(sprites[index].Name, atlas.Pages.Count, px, py, img.Width, img.Height, img.Opaque));
            }

            atlas.Pages.Add(new PackedAtlas.Page(PageSize, height, page));
            pending.Clear();
            open = false;
        }

        foreach (var i in order)
        {
            var img = images[i];
            if (img.Width + Padding > PageSize || img.Height + Padding > PageSize)
            {
                // Too large to share a page: it gets a texture of its own.
                atlas.Entries.Add(new PackedAtlas.Entry(sprites[i].Name, atlas.Pages.Count, 0, 0, img.Width, img.Height, false));
                atlas.Pages.Add(new PackedAtlas.Page(img.Width, img.Height, img.Rgba));
                continue;
            }

            if (open && x + img.Width + Padding > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (open && y + img.Height + Padding > PageSize)
            {
                Flush();
            }

            if (!open)
            {
                open = true;
                x = 0;
                y = 0;
                shelf = 0;
            }

            pending.Add((i, x + Padding, y + Padding));
            x += img.Width + Padding;
            shelf = Math.Max(shelf, img.Height + Padding);
        }

        Flush();
        return atlas;
    }

    private readonly record struct Painted(int Width, int Height, byte[] Rgba, bool Opaque);
}
