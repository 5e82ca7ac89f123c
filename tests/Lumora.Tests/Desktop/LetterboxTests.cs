/*
 * Checks that Letterbox maps window points to the 720 by 1280 canvas, whichever side the bars are
 * on.
 */
using System.Numerics;
using Lumora.Desktop;
using Xunit;

namespace Lumora.Tests.Desktop;

public class LetterboxTests
{
    // Window size, a window point, and the canvas point it must land on.
    [Theory]
    [InlineData(450, 800, 225, 400, 360, 640)]
    [InlineData(450, 800, 0, 0, 0, 0)]
    [InlineData(1920, 1080, 960, 540, 360, 640)]
    [InlineData(1920, 1080, 656.25f, 0, 0, 0)]
    [InlineData(720, 2000, 720, 360, 720, 0)]
    [InlineData(720, 2000, 0, 1640, 0, 1280)]
    public void A_window_point_maps_to_the_canvas_through_the_bars(float w, float h, float wx, float wy, float cx, float cy)
    {
        // For 1920 by 1080 the scale is 1080 / 1280 = 0.84375, the canvas is 607.5 wide and each
        // bar 656.25, so window x 656.25 is canvas x 0.
        var p = Letterbox.Fit(w, h).ToLogical(new Vector2(wx, wy));

        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
    }

    [Fact]
    public void A_click_on_a_bar_lands_outside_the_canvas()
    {
        var p = Letterbox.Fit(1920, 1080).ToLogical(new Vector2(100, 540));

        Assert.True(p.X < 0);
    }
}
