using System.Buffers;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumora.Desktop.Art;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>Hands a picture of premultiplied RGBA bytes to the GPU and returns its texture id.</summary>
public delegate int TextureUpload(int width, int height, ReadOnlySpan<byte> rgba);

/// <summary>
/// Returns a texture id at once for a picture that reaches the GPU only when it is first drawn, from the bytes
/// <paramref name="rgba"/> gives then (disposed once uploaded).
/// </summary>
public delegate int TextureReserve(int width, int height, Func<IMemoryOwner<byte>> rgba);

/// <summary>
/// Every picture painted once and packed onto a few large pages, so a frame draws nearly everything
/// from one texture. The packed pages come from the art cache when it holds them; pictures that turn up
/// later (a sprite made at run time) are painted on first use.
/// </summary>
public sealed class SpriteAtlas : ISpriteLookup
{
    public const int PageSize = 2048;
    private const int Padding = 3;

    /// <summary>
    /// A picture this large (in texels, or this long on a side) gets a texture of its own, exactly its size: a
    /// screen then holds only the big pictures it draws (a background, a panel), not the pages they would share
    /// with others' big pictures.
    /// </summary>
    public const int OwnTextureTexels = 128 * 1024;
    public const int OwnTextureSide = 1024;
    private readonly Lazy<ArtBook> art;
    private readonly TextureUpload upload;
    private readonly Dictionary<string, TextureRegion> regions = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, TextureRegion> late = new();
    private readonly List<PagePlace> places = new();

    /// <summary>
    /// Packs <paramref name="sprites"/>: takes them from <paramref name="cached"/> (the art cache's atlas) when it holds
    /// them all, else paints them with the book <paramref name="art"/> makes (called on this thread, only when painting
    /// is needed) and hands the packed result to <paramref name="painted"/>; each page goes to <paramref name="upload"/>.
    /// With <paramref name="reserve"/> and the cached atlas's <see cref="PackedAtlas.Source"/>, a cached page goes to the
    /// GPU only when first drawn (a screen uses few of them), read again from the source, or painted when the source
    /// no longer has it. With <paramref name="job"/> (painting started earlier, of these same sprites) the pictures are
    /// taken from it when painting is needed.
    /// </summary>
    public SpriteAtlas(Func<ArtBook> art, IEnumerable<Sprite> sprites, TextureUpload upload, PackedAtlas? cached = null, Action<PackedAtlas>? painted = null, TextureReserve? reserve = null, PaintJob? job = null)
    {
        this.art = new Lazy<ArtBook>(art, LazyThreadSafetyMode.None);
        this.upload = upload;
        var list = job?.Sprites ?? sprites.DistinctBy(s => s.Name).ToList();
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
            packed = job?.Result() ?? Pack(list, PaintJob.PaintAll(this.art.Value, list));
            painted?.Invoke(packed);
        }

        LoadTime = watch.Elapsed;
        var textures = new int[packed.Pages.Count];
        var source = FromCache ? packed.Source : null;
        for (var i = 0; i < textures.Length; i++)
        {
            var page = packed.Pages[i];
            if (reserve != null && (source != null || !FromCache))
            {
                // The loader keeps the page's place, never its bytes: a cached page's are let go after the first frame,
                // a painted page's once the cache file holds them (PagesSaved).
                var (index, width, height) = (i, page.Width, page.Height);
                var entries = packed.Entries.Where(e => e.Page == index).ToList();
                var place = new PagePlace(source, FromCache ? null : (ReadOnlyMemory<byte>?)page.Pixels);
                places.Add(place);
                textures[i] = reserve(width, height, () =>
                {
                    if (place.Painted is { } painted)
                    {
                        return new BorrowedBytes(painted);
                    }

                    var bytes = place.Source?.Read(index);
                    if (bytes != null && bytes.Memory.Length == (long)width * height * 4)
                    {
                        return bytes;
                    }

                    bytes?.Dispose();
                    return new BorrowedBytes(Repaint(width, height, entries, list));
                });
            }
            else
            {
                textures[i] = upload(page.Width, page.Height, page.Pixels.Span);
            }
        }

        foreach (var e in packed.Entries)
        {
            var page = packed.Pages[e.Page];
            regions[e.Name] = RegionOf(textures[e.Page], page.Width, page.Height, e);
        }

        PageCount = packed.Pages.Count;
    }

    public int PageCount { get; }

    /// <summary>
    /// The painted pages are in the cache file now (<paramref name="saved"/> reads them): pages not yet drawn are read
    /// from there when they are, so the painted bytes can go.
    /// </summary>
    public void PagesSaved(IPageSource saved)
    {
        foreach (var place in places)
        {
            if (place.Painted != null)
            {
                place.Source = saved;
                place.Painted = null;
            }
        }
    }

    public int LatePaints => late.Count;

    /// <summary>Cached pages painted again since the start (their cache file changed or went while the game ran).</summary>
    public int Repaints { get; private set; }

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
            var bytes = img.ToBytes();
            var tex = upload(img.Width, img.Height, bytes);
            var (vx, vy, vw, vh) = VisibleBox(bytes, img.Width, img.Height);
            r = RegionOf(tex, img.Width, img.Height, new PackedAtlas.Entry(sprite.Name, 0, 0, 0, img.Width, img.Height, false, vx, vy, vw, vh));
            late[sprite] = r;
        }

        return r;
    }

    /// <summary>
    /// The smallest box holding every texel that is not fully transparent, grown by one texel on each side (within
    /// the picture): a bilinear sample outside it reads only transparent texels, so drawing just the box gives the
    /// same pixels. An empty box when nothing is visible.
    /// </summary>
    public static (int X, int Y, int Width, int Height) VisibleBox(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(rgba);
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            var row = texels.Slice(y * width, width);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0)
            {
                continue;
            }

            minY = Math.Min(minY, y);
            maxY = y;
            minX = Math.Min(minX, first);
            maxX = Math.Max(maxX, row.LastIndexOfAnyExcept(0u));
        }

        if (maxY < 0)
        {
            return (0, 0, 0, 0);
        }

        minX = Math.Max(0, minX - 1);
        minY = Math.Max(0, minY - 1);
        maxX = Math.Min(width - 1, maxX + 1);
        maxY = Math.Min(height - 1, maxY + 1);
        return (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>
    /// The quad's corners sample the centres of the box's corner texels; the visible part's corners sample the centres
    /// of its own, which lie the same fraction of the way along the quad.
    /// </summary>
    private static TextureRegion RegionOf(int texture, int pageWidth, int pageHeight, PackedAtlas.Entry e)
    {
        if (e.VisibleWidth == 0 || e.VisibleHeight == 0)
        {
            return new TextureRegion(texture, 0f, 0f, 0f, 0f, false, CutLeft: 1f);
        }

        var x = e.X + e.VisibleX;
        var y = e.Y + e.VisibleY;
        var spanX = Math.Max(1, e.Width - 1);
        var spanY = Math.Max(1, e.Height - 1);
        var (inner, outer) = (0f, 0f);
        if (ArtBook.Round(e.Name) is var (i, o) && e.Width == e.Height && e.Width > 4)
        {
            // A bilinear sample reads the texels up to one across and one down from it; a little more for rounding.
            const float reach = 1.5f;
            var half = e.Width / 2f;
            inner = MathF.Max(0f, ((i * half) - reach) / spanX);
            outer = ((o * half) + reach) / spanX;
        }

        return new TextureRegion(
            texture,
            (x + 0.5f) / pageWidth,
            (y + 0.5f) / pageHeight,
            (x + e.VisibleWidth - 0.5f) / pageWidth,
            (y + e.VisibleHeight - 0.5f) / pageHeight,
            e.Opaque,
            (float)e.VisibleX / spanX,
            (float)e.VisibleY / spanY,
            (float)(e.Width - e.VisibleX - e.VisibleWidth) / spanX,
            (float)(e.Height - e.VisibleY - e.VisibleHeight) / spanY,
            inner,
            outer);
    }

    /// <summary>Where a page not yet on the GPU comes from: the bytes painted at start until saved, then the source.</summary>
    private sealed class PagePlace(IPageSource? source, ReadOnlyMemory<byte>? painted)
    {
        public IPageSource? Source { get; set; } = source;

        public ReadOnlyMemory<byte>? Painted { get; set; } = painted;
    }

    /// <summary>A cached page whose bytes are gone, painted again: the same pictures in the same places give the same bytes.</summary>
    private byte[] Repaint(int width, int height, List<PackedAtlas.Entry> entries, List<Sprite> sprites)
    {
        Log.Debug($"A page of the art cache could not be read again; painting its {entries.Count} pictures.");
        Repaints++;
        var byName = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var onPage = entries.Where(e => byName.ContainsKey(e.Name)).ToList();
        var images = PaintJob.PaintAll(art.Value, onPage.Select(e => byName[e.Name]).ToList());
        var page = new byte[width * height * 4];
        for (var k = 0; k < onPage.Count; k++)
        {
            var (img, e) = (images[k], onPage[k]);
            if (img.Width == e.Width && img.Height == e.Height)
            {
                Blit(page, width, img, e.X, e.Y);
            }
        }

        return page;
    }

    private static void Blit(byte[] page, int pageWidth, PaintJob.Picture img, int x, int y)
    {
        for (var j = 0; j < img.Height; j++)
        {
            Array.Copy(img.Rgba, j * img.Width * 4, page, (((y + j) * pageWidth) + x) * 4, img.Width * 4);
        }
    }

    /// <summary>Packs painted pictures onto pages in shelves, the tallest first.</summary>
    internal static PackedAtlas Pack(List<Sprite> sprites, PaintJob.Picture[] images)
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
                Blit(page, PageSize, img, px, py);

                var (vx, vy, vw, vh) = img.Visible;
                atlas.Entries.Add(new PackedAtlas.Entry(sprites[index].Name, atlas.Pages.Count, px, py, img.Width, img.Height, img.Opaque, vx, vy, vw, vh));
            }

            atlas.Pages.Add(new PackedAtlas.Page(PageSize, height, page));
            pending.Clear();
            open = false;
        }

        foreach (var i in order)
        {
            var img = images[i];
            if (OwnsTexture(img.Width, img.Height))
            {
                var (vx, vy, vw, vh) = img.Visible;
                atlas.Entries.Add(new PackedAtlas.Entry(sprites[i].Name, atlas.Pages.Count, 0, 0, img.Width, img.Height, img.Opaque, vx, vy, vw, vh));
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

    /// <summary>Whether a picture of this size is drawn from a texture of its own rather than a shared page.</summary>
    public static bool OwnsTexture(int width, int height) =>
        (long)width * height >= OwnTextureTexels || width >= OwnTextureSide || height >= OwnTextureSide || width + Padding > PageSize || height + Padding > PageSize;
}
