/*
 * Pins the arithmetic of Letterbox by comparing it with rectangles and points worked out by hand.
 * Fit turns a window size into the centred area that shows the 1280×720 reference screen, and
 * WindowToReference takes that area's offset away and divides by its scale.
 */
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(2560, 720, 640, 0, 1280, 720)]   // bars left and right
    [InlineData(1280, 1000, 0, 140, 1280, 720)]  // bars top and bottom
    [InlineData(640, 640, 0, 140, 640, 360)]
    public void The_reference_screen_fills_the_largest_centred_16_by_9_area(int w, int h, int x, int y, int bw, int bh)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(1920, 1080, 960f, 540f, 640f, 360f)]
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f)]
    [InlineData(2560, 720, 640f, 0f, 0f, 0f)]
    [InlineData(2560, 720, 1920f, 720f, 1280f, 720f)]
    [InlineData(2560, 720, 100f, 100f, -540f, 100f)]    // on the bar: outside the reference screen
    [InlineData(640, 640, 320f, 500f, 640f, 720f)]
    public void Window_points_map_to_reference_pixels(int w, int h, float wx, float wy, float rx, float ry)
    {
        var p = Letterbox.Fit(w, h).WindowToReference(new Vector2(wx, wy));
        // In the 640×640 window the scale is 0.5 and the top bar is 140 high, so (320, 500) gives
        // 320 / 0.5 = 640 and (500 - 140) / 0.5 = 720.
        Assert.Equal(rx, p.X, 2);
        Assert.Equal(ry, p.Y, 2);
    }

    [Fact]
    public void A_window_without_area_maps_everything_to_the_origin()
    {
        // A scale of zero must not be divided by, or the point would come out infinite or NaN.
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(Vector2.Zero, box.WindowToReference(new Vector2(10f, 10f)));
    }
}
