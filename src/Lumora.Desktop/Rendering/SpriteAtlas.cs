using Lumora.Desktop.Art;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Every picture painted once and packed onto a few large pages, so a frame draws nearly everything
/// from one texture. Pictures that turn up later (a sprite made at run time) are painted on first use.
/// </summary>
public sealed class SpriteAtlas : ISpriteLookup
{
    public const int PageSize = 2048;
    private const int Padding = 3;
    private readonly ArtBook art;
    private readonly Func<PixelImage, int> upload;
    private readonly Dictionary<string, TextureRegion> regions = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, TextureRegion> late = new();

    /// <summary>Paints <paramref name="sprites"/> and hands each finished page to <paramref name="upload"/>, which returns its texture id.</summary>
    public SpriteAtlas(ArtBook art, IEnumerable<Sprite> sprites, Func<PixelImage, int> upload)
    {
        this.art = art;
        this.upload = upload;
        var list = sprites.DistinctBy(s => s.Name).ToList();
        var images = new PixelImage[list.Count];
        Parallel.For(0, list.Count, i => images[i] = art.Paint(list[i]));
        Pack(list, images);
    }

    public int PageCount { get; private set; }

    public int LatePaints => late.Count;

    public bool Contains(string name) => regions.ContainsKey(name);

    public TextureRegion Region(Sprite sprite)
    {
        if (regions.TryGetValue(sprite.Name, out var r))
        {
            return r;
        }

        if (!late.TryGetValue(sprite, out r))
        {
            var img = art.Paint(sprite);
            var tex = upload(img);
            r = new TextureRegion(tex, 0.5f / img.Width, 0.5f / img.Height, 1f - (0.5f / img.Width), 1f - (0.5f / img.Height));
            late[sprite] = r;
        }

        return r;
    }

    private void Pack(List<Sprite> sprites, PixelImage[] images)
    {
        var order = Enumerable.Range(0, sprites.Count).OrderByDescending(i => images[i].Height).ThenByDescending(i => images[i].Width).ToList();
        PixelImage? page = null;
        var pageId = -1;
        int x = 0, y = 0, shelf = 0;
        var pending = new List<(int Index, int X, int Y)>();

        void Flush()
        {
            if (page == null)
            {
                return;
            }

            foreach (var (index, px, py) in pending)
            {
                Blit(images[index], page, px, py);
            }

            var tex = upload(page);
            foreach (var (index, px, py) in pending)
            {
                var img = images[index];
                regions[sprites[index].Name] = new TextureRegion(
                    tex,
                    (px + 0.5f) / page.Width,
                    (py + 0.5f) / page.Height,
                    (px + img.Width - 0.5f) / page.Width,
                    (py + img.Height - 0.5f) / page.Height,
                    IsOpaque(img));
            }

            pending.Clear();
            page = null;
            PageCount++;
        }

        foreach (var i in order)
        {
            var img = images[i];
            if (img.Width + Padding > PageSize || img.Height + Padding > PageSize)
            {
                // Too large to share a page: it gets a texture of its own.
                var tex = upload(img);
                regions[sprites[i].Name] = new TextureRegion(tex, 0.5f / img.Width, 0.5f / img.Height, 1f - (0.5f / img.Width), 1f - (0.5f / img.Height));
                continue;
            }

            if (page != null && x + img.Width + Padding > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (page != null && y + img.Height + Padding > PageSize)
            {
                Flush();
            }

            if (page == null)
            {
                page = new PixelImage(PageSize, PageSize);
                pageId++;
                x = 0;
                y = 0;
                shelf = 0;
            }

            pending.Add((i, x + Padding, y + Padding));
            x += img.Width + Padding;
            shelf = Math.Max(shelf, img.Height + Padding);
        }

        Flush();
    }

    private static bool IsOpaque(PixelImage img)
    {
        for (var k = 3; k < img.Data.Length; k += 4)
        {
            if (img.Data[k] < 0.999f)
            {
                return false;
            }
        }

        return true;
    }

    private static void Blit(PixelImage src, PixelImage dst, int x, int y)
    {
        for (var j = 0; j < src.Height; j++)
        {
            Array.Copy(src.Data, j * src.Width * 4, dst.Data, (((y + j) * dst.Width) + x) * 4, src.Width * 4);
        }
    }
}
