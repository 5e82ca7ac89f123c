/*
 * Checks that a PaintJob begun before its book has a text masker ends with the same pixels as
 * painting with the masker from the start. The first test supplies the masker late, lets the job
 * paint its text, and compares the packed atlas entry by entry and page by page with one painted
 * directly. The second test pins which picture names the book counts as text-art.
 */
using Lumora.Desktop.Art;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

public class PaintJobTests
{
    /// <summary>A solid block as every word: text-art painted with it differs from the plain art painted without.</summary>
    private sealed class BlockText : ITextMasker
    {
        public TextMask? Render(string text) => new(40, 16, Enumerable.Repeat(1f, 40 * 16).ToArray());
    }

    private static readonly Sprite[] Sprites = [new("logo", 120, 60), new("coin", 16, 16), new("cell_dark", 24, 24), new("badge_best", 90, 30)];

    [Fact]
    public void A_job_started_before_the_font_packs_the_same_atlas_as_painting_with_it()
    {
        var book = new ArtBook(null);
        var job = new PaintJob(book, Sprites);
        // The job is built while the book's Text is still null. The masker has to be in place
        // before PaintText, since that call paints what was waiting for it.
        book.Text = new BlockText();
        job.PaintText();
        PackedAtlas? painted = null;
        // The book factory throws, so the atlas can only get its pictures from the job.
        var atlas = new SpriteAtlas(() => throw new InvalidOperationException("painted again"), Sprites, (_, _, _) => 0, null, p => painted = p, job: job);
        PackedAtlas? direct = null;
        _ = new SpriteAtlas(() => new ArtBook(new BlockText()), Sprites, (_, _, _) => 0, null, p => direct = p);

        Assert.False(atlas.FromCache);
        Assert.Equal(direct!.Entries, painted!.Entries);
        Assert.Equal(direct.Pages.Count, painted.Pages.Count);
        for (var i = 0; i < direct.Pages.Count; i++)
        {
            Assert.True(direct.Pages[i].Pixels.Span.SequenceEqual(painted.Pages[i].Pixels.Span), $"page {i} differs");
        }

        // An atlas painted with no masker at all must differ. Otherwise the equality above would
        // also hold if the text were ignored in both.
        PackedAtlas? plain = null;
        _ = new SpriteAtlas(() => new ArtBook(null), Sprites, (_, _, _) => 0, null, p => plain = p);
        Assert.False(plain!.Pages[0].Pixels.Span.SequenceEqual(painted.Pages[0].Pixels.Span), "the text-art was painted without its font");
    }

    [Fact]
    public void Only_the_text_art_waits_for_the_font()
    {
        var book = new ArtBook(null);
        Assert.True(book.UsesText("logo"));
        Assert.True(book.UsesText("badge_best"));
        Assert.False(book.UsesText("coin"));
        Assert.False(book.UsesText("background_home"));
    }
}
