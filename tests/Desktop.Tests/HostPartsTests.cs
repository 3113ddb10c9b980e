/*
 * Checks separate pieces of the desktop host through static calls, opening no window or graphics
 * device here: the key map, the length of a frame, the timing summary and the built-in pixel font.
 */
using Waketrail.Engine.Diagnostics;
using Microsoft.Xna.Framework.Input;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Desktop.Devices;
using Waketrail.Engine.Desktop.Fonts;
using Key = Waketrail.Engine.Input.Key;

namespace Waketrail.Desktop.Tests;

public sealed class HostPartsTests
{
    [Fact]
    public void Every_engine_key_has_a_keyboard_key()
    {
        var map = KeyMap.Build();
        // The map is indexed by the engine key's number. Walking from just after None to just
        // before Count makes a newly added key without a mapping fail here.
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.NotEqual(Keys.None, map[(int)k]);
        Assert.Equal(Keys.Escape, map[(int)Key.Escape]);
        Assert.Equal(Keys.Back, map[(int)Key.Backspace]);
        Assert.Equal(Keys.D7, map[(int)Key.D7]);
    }

    [Theory]
    [InlineData(1.0 / 60, 0, 500L, 1.0 / 60)]     // a fixed step wins over the real time
    [InlineData(1.0 / 60, 10, 5000L, 1.0 / 60)]
    [InlineData(0.0, 0, 5000L, 1.0 / 60)]         // the first real frame counts as one 60th
    [InlineData(0.0, 10, 50L, 0.05)]              // later real frames take the time they took
    public void A_frame_advances_the_fixed_step_when_one_is_set_and_the_real_time_otherwise(double fixedSeconds, int frames, long ticks, double expected)
    {
        // With 1000 ticks to the second, 50 ticks are 0.05 s.
        Assert.Equal(expected, HostGame.FrameSeconds(fixedSeconds, frames, ticks, 1000), 9);
    }

    [Fact]
    public void Timings_report_the_median_and_the_99th_percentile_by_nearest_rank()
    {
        // Reversed, so the summary can't rely on samples arriving in order.
        var samples = Enumerable.Range(1, 200).Select(i => (double)i).Reverse().ToArray();
        var t = TimingSummary.Of(samples);
        // The sum of 1 to 200 is 20100, so the mean is 100.5; the nearest ranks are 0.5 × 200 =
        // 100 and 0.99 × 200 = 198, and each sample equals its rank.
        Assert.Equal((100.5, 100.0, 198.0, 200.0), (t.Mean, t.P50, t.P99, t.Max));
        Assert.Equal(default, TimingSummary.Of(Span<double>.Empty));
    }

    [Fact]
    public void The_pixel_font_has_a_glyph_for_printable_ascii_and_a_box_for_the_rest()
    {
        Assert.Equal(BitmapFont.MissingIndex, BitmapFont.IndexOf('비'));
        Assert.True(BitmapFont.Ink(BitmapFont.IndexOf('A'), 0, 1));
        Assert.False(BitmapFont.Ink(BitmapFont.IndexOf(' '), 2, 3));
        for (char c = BitmapFont.First; c <= BitmapFont.Last; c++)
        {
            // A blank glyph is right for the space, while any other character without ink would be
            // invisible on screen.
            if (c == ' ') continue;
            int ink = 0;
            for (int y = 0; y < BitmapFont.GlyphHeight; y++)
                for (int x = 0; x < BitmapFont.GlyphWidth; x++)
                    if (BitmapFont.Ink(BitmapFont.IndexOf(c), x, y)) ink++;
            Assert.True(ink > 0, $"'{c}' has no ink");
        }
    }
}
