/*
 * Checks the smaller levels that Mipmaps makes for a texture, the glyph page that GameFont bakes
 * with them, and the word masks that TextArtFont draws. The level tests use tiny arrays worked out
 * by hand, with all levels in one array, largest first. The font tests bake the real game font and
 * look at its texels, with no window open.
 */
using Lumora.Desktop.Rendering;
using Xunit;

namespace Lumora.Tests.Desktop;

public class FontBakerTests
{
    [Theory]
    // a, b over c, d: the four texels under one of the next level; then the pairwise mean (each row's pair, then the
    // two, rounding every step as Mesa's software driver does) and the rounded mean of four
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 1, 1, 0, 1, 1)]
    [InlineData(255, 0, 0, 0, 64, 64)]
    [InlineData(255, 255, 255, 254, 255, 255)]
    [InlineData(10, 11, 12, 13, 12, 12)]
    public void A_level_below_is_the_mean_of_four_pairwise_or_at_once(int a, int b, int c, int d, int pairwise, int mean)
    {
        // Rounding at each step can raise the result: 1, 0, 0, 0 gives pairs of 1 and 0, then 0.5
        // rounds up to 1, while the mean of all four is 0.25 and rounds to 0.
        byte[] level0 = [(byte)a, (byte)b, (byte)c, (byte)d];

        var (levels, count) = Mipmaps.Chain(level0, 2, 2, 1, pairwise: true);
        Assert.Equal(2, count);
        // The first four bytes are level 0 itself, so index 4 is the single texel of the next
        // level.
        Assert.Equal(pairwise, levels[4]);

        Assert.Equal(mean, Mipmaps.Chain(level0, 2, 2, 1, pairwise: false).Levels[4]);
    }

    [Fact]
    public void Each_channel_is_filtered_on_its_own_and_a_level_one_texel_high_pairs_its_row_with_itself()
    {
        // 3 × 1, two channels: the next level's one texel is the first two texels' mean.
        byte[] level0 = [0, 200, 255, 100, 9, 9];

        var (levels, count) = Mipmaps.Chain(level0, 3, 1, 2, pairwise: true);

        Assert.Equal(2, count);
        // The first channel gives (0 + 255) / 2 = 127.5, rounded to 128, and the second (200 +
        // 100) / 2 = 150. The third texel has no partner and is left out.
        Assert.Equal([0, 200, 255, 100, 9, 9, 128, 150], levels);
    }

    [Fact]
    public void The_game_font_bakes_white_premultiplied_glyphs_with_every_level_down_to_one_texel()
    {
        var font = GameFont.Bake();

        Assert.NotNull(font);
        var page = font.Page;
        Assert.Equal(96f, font.BaseSize);
        Assert.Equal(PackedAtlas.Page.Size(page.Width, page.Height, page.Mipmaps), page.Pixels.Length);
        // Halving the longer side down to one texel takes log2 steps, rounded down, plus the full
        // level: a side of 1024 gives 11 levels.
        Assert.Equal(1 + (int)Math.Log2(Math.Max(page.Width, page.Height)), page.Mipmaps);
        var texels = page.Pixels.Span[..(page.Width * page.Height * 4)];
        for (var i = 0; i < texels.Length; i += 4)
        {
            var alpha = texels[i + 3];
            // White premultiplied by alpha has all three colours equal to alpha; they may be one
            // less because of rounding, but not more.
            Assert.True(texels[i] == texels[i + 1] && texels[i + 1] == texels[i + 2] && texels[i] <= alpha && texels[i] + 1 >= alpha, $"texel {i / 4}: not white premultiplied");
        }

        foreach (var c in "Ag?é€")
        {
            // Fails on a missing glyph and also on one that is baked twice.
            var g = Assert.Single(font.Glyphs, g => g.Value == c);
            Assert.True(g.Advance > 0 && g.U0 >= 0 && g.V0 >= 0 && g.U1 <= 1 && g.V1 <= 1 && g.U0 < g.U1 && g.V0 < g.V1, $"'{c}': {g}");
            // The glyph's box holds ink.
            var ink = 0;
            // The glyph's corners are shares of the page, so they are multiplied by its size to
            // get texels.
            for (var y = (int)(g.V0 * page.Height); y < (int)(g.V1 * page.Height); y++)
            {
                for (var x = (int)(g.U0 * page.Width); x < (int)(g.U1 * page.Width); x++)
                {
                    ink += texels[(((y * page.Width) + x) * 4) + 3] > 128 ? 1 : 0;
                }
            }

            Assert.True(ink > 50, $"'{c}' has only {ink} inked texels");
        }
    }

    [Fact]
    public void The_text_art_font_needs_no_window_to_make_a_word_s_mask()
    {
        using var font = TextArtFont.Load(GameFont.FilePath);

        var mask = font!.Render("Lumora");

        Assert.NotNull(mask);
        // Six letters in a row must be well over three times as wide as high, which a mask of one
        // letter or an empty box would hardly be.
        Assert.True(mask.Width > 3 * mask.Height && mask.Height >= 100, $"{mask.Width} × {mask.Height}");
        Assert.Contains(mask.Alpha, a => a > 0.99f);
        // A font file that is not there gives null and not an exception.
        Assert.Null(TextArtFont.Load(Path.Combine(Path.GetTempPath(), "no-such-font.ttf")));
    }
}
