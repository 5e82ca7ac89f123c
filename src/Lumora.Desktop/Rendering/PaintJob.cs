using System.Collections.Concurrent;
using Lumora.Desktop.Art;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Paints the atlas's pictures on workers ahead of need, so that a start without the art cache paints while the
/// window opens: the pictures without text at once, the text-art once <see cref="PaintText"/> says the book has
/// its font; they are packed there too.
/// </summary>
public sealed class PaintJob
{
    private readonly Picture[] pictures;
    private readonly int[] withText;
    private readonly Task first;
    private readonly Lock gate = new();
    private Task<PackedAtlas>? packing;

    public PaintJob(ArtBook book, IEnumerable<Sprite> sprites)
    {
        Book = book;
        Sprites = sprites.DistinctBy(s => s.Name).ToList();
        pictures = new Picture[Sprites.Count];
        var all = Enumerable.Range(0, Sprites.Count);
        withText = all.Where(i => book.UsesText(Sprites[i].Name)).ToArray();
        var without = all.Where(i => !book.UsesText(Sprites[i].Name)).ToList();
        // Half the cores: the window, the font and the GL driver need theirs while this paints.
        first = Task.Run(() => Paint(book, Sprites, without, pictures, Math.Max(2, Environment.ProcessorCount / 2)));
    }

    /// <summary>The book the pictures are painted with.</summary>
    public ArtBook Book { get; }

    /// <summary>The pictures to paint, each name once.</summary>
    public List<Sprite> Sprites { get; }

    /// <summary>Starts on the text-art; until it is called the book is taken to have no font yet.</summary>
    public void PaintText()
    {
        lock (gate)
        {
            packing ??= Task.Run(async () =>
            {
                Paint(Book, Sprites, withText, pictures, -1);
                await first;
                return SpriteAtlas.Pack(Sprites, pictures);
            });
        }
    }

    /// <summary>Every picture, painted and packed (the text-art is started now if it was not yet).</summary>
    public PackedAtlas Result()
    {
        PaintText();
        return packing!.GetAwaiter().GetResult();
    }

    /// <summary>Paints <paramref name="sprites"/> on every core; each picture goes to bytes as soon as it is done, so the float copies die young.</summary>
    public static Picture[] PaintAll(ArtBook art, List<Sprite> sprites)
    {
        var painted = new Picture[sprites.Count];
        Paint(art, sprites, Enumerable.Range(0, sprites.Count), painted, -1);
        return painted;
    }

    private static void Paint(ArtBook art, List<Sprite> sprites, IEnumerable<int> which, Picture[] into, int cores)
    {
        // The largest first, so that no core is left with a background at the end.
        var order = which.OrderByDescending(i => sprites[i].Width * sprites[i].Height).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = cores }, i =>
        {
            var img = art.Paint(sprites[i]);
            var bytes = img.ToBytes();
            into[i] = new Picture(img.Width, img.Height, bytes, img.IsOpaque(), SpriteAtlas.VisibleBox(bytes, img.Width, img.Height));
        });
    }

    /// <summary>A painted picture: premultiplied RGBA bytes, whether it is opaque, and the box of its visible texels.</summary>
    public readonly record struct Picture(int Width, int Height, byte[] Rgba, bool Opaque, (int X, int Y, int Width, int Height) Visible);
}
