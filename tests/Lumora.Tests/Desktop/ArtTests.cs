/*
 * Paints the game's pictures in memory and checks their size, opacity and shape, then checks how
 * SpriteAtlas packs them into textures. The painting tests share one ArtBook and read its pixels
 * as floats, four to a pixel with alpha last. The atlas test replaces the upload to the graphics
 * card with a counter, so no window is needed.
 */
using Lumora.Desktop.Art;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Desktop;

public class ArtTests
{
    private static readonly ArtBook Book = new(null);

    [Fact]
    public void Every_picture_the_game_names_has_art_of_its_own_at_its_size()
    {
        foreach (var sprite in GameSprites.Shared.All)
        {
            // A sprite of another kind than Art may lack a painter, but it still has to come out
            // at its size and not blank.
            Assert.True(sprite.Kind != SpriteKind.Art || Book.HasPainter(sprite.Name), $"no painter for {sprite.Name}");
            var img = Book.Paint(sprite);
            Assert.Equal(((int)sprite.Width, (int)sprite.Height), (img.Width, img.Height));
            if (sprite.Name != "cell_none")
            {
                // Indexes with k % 4 == 3 are the alpha values; one pixel more than half opaque is
                // enough to pass.
                Assert.True(img.Data.Where((_, k) => k % 4 == 3).Max() > 0.5f, $"{sprite.Name} is blank");
            }
        }
    }

    [Fact]
    public void A_picture_without_art_is_a_rounded_panel_of_its_tint()
    {
        var img = Book.Paint(new Sprite("made_up_at_run_time", 60, 40) { Tint = Color.FromRgb(0x3366CC) });

        // The corner is clear because the panel is rounded, while the middle is solid.
        Assert.Equal(0f, img.AlphaAt(0, 0));
        Assert.Equal(1f, img.AlphaAt(30, 20), 2);
        // Pixel (30, 20) starts at (20 × 60 + 30) × 4 = 4920, with red there and blue two places
        // on. The tint's red is 0.2 and its blue 0.8, so a margin of 0.3 leaves room for shading.
        var k = ((20 * 60) + 30) * 4;
        Assert.True(img.Data[k + 2] > img.Data[k] + 0.3f, "the panel is not the tint's blue");
    }

    [Fact]
    public void The_six_candies_differ_in_shape_not_only_in_colour()
    {
        // Silhouettes at the same size; any two that overlap almost entirely would look alike to a colour-blind player.
        var masks = Enumerable.Range(0, 6).Select(c => Book.Paint(new Sprite(GameSprites.Candy(c), 78, 78))).Select(Silhouette).ToArray();
        for (var a = 0; a < 6; a++)
        {
            for (var b = a + 1; b < 6; b++)
            {
                // The measure is shared pixels over covered pixels: equal shapes give 1, and 60
                // shared out of 100 covered give 0.6.
                var both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                var either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                Assert.True(both / (float)either < 0.85f, $"{GameSprites.ColorNames[a]} and {GameSprites.ColorNames[b]} have nearly the same shape");
            }
        }
    }

    [Fact]
    public void Overlays_drawn_over_a_candy_let_it_show_through()
    {
        foreach (var name in new[] { "ice", "frozen" })
        {
            var img = Book.Paint(GameSprites.Shared.Load(name));
            var centre = img.AlphaAt(img.Width / 2, img.Height / 2);
            // The lower bound keeps the overlay itself visible; the upper one keeps the candy
            // below it visible.
            Assert.True(centre is > 0.05f and < 0.6f, $"{name} is {centre} opaque in the middle");
        }
    }

    [Fact]
    public void The_atlas_packs_every_picture_once_and_paints_late_comers_on_first_use()
    {
        var uploads = 0;
        // The upload returns the counter before raising it, so each texture gets a number of its
        // own and sprites can be grouped by page below.
        var atlas = new SpriteAtlas(() => Book, GameSprites.Shared.All, (_, _, _) => uploads++);
        var late = new Sprite("late", 10, 10);

        var first = atlas.Region(late);
        var again = atlas.Region(late);

        Assert.All(GameSprites.Shared.All, s => Assert.True(atlas.Contains(s.Name), s.Name));
        // Big pictures (backgrounds, panels) have textures of their own; all the others share one page.
        var byTexture = GameSprites.Shared.All.GroupBy(s => atlas.Region(s).Texture).ToList();
        Assert.Single(byTexture, g => g.Count() > 1);
        // The groups cover only the listed sprites, so equal counts also show that the late
        // picture opened no further page.
        Assert.Equal(atlas.PageCount, byTexture.Count);
        Assert.Equal(first, again);
        Assert.Equal(1, atlas.LatePaints);
        var candy = atlas.Region(GameSprites.Shared.Load(GameSprites.Candy(0)));
        // Texel centre to texel centre across the whole picture, of which the visible part is the uncut share.
        Assert.Equal(78f - 1f, (candy.U1 - candy.U0) * SpriteAtlas.PageSize / (1f - candy.CutLeft - candy.CutRight), 2);
    }

    /// <summary>
    /// Gives one flag per pixel in row order, so masks of equal size line up when zipped. The high
    /// limit leaves out soft edges and glows.
    /// </summary>
    private static bool[] Silhouette(PixelImage img) => Enumerable.Range(0, img.Width * img.Height).Select(k => img.Data[(k * 4) + 3] > 0.9f).ToArray();
}
