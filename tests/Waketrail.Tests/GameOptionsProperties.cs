/*
 * Checks GameOptions.Parse with generated arguments instead of chosen cases. One property feeds it
 * arrays of up to eight words and accepts either options or a refusal, as long as the result is
 * consistent. The other writes random integers as text and expects the same numbers back.
 */
using CsCheck;

namespace Waketrail.Tests;

/// <summary>Properties of the command-line reader over generated argument lists (CsCheck: seeded, shrinking).</summary>
public sealed class GameOptionsProperties
{
    /// <summary>
    /// Random characters would hardly ever spell an option name, so real options and awkward values
    /// are listed, such as 2147483648, one past the largest int. The short random strings add forms
    /// that nobody listed.
    /// </summary>
    private static readonly Gen<string> Word = Gen.OneOf(
        Gen.OneOf("--headless", "--frames", "--seed", "--data-dir", "--content", "--log", "--input", "--scene", "--test-flow",
                  "--screenshot", "--stats", "--dump", "validate", "-h", "--help", "--bogus", "", " ", "-", "0", "-1", "7", "+7",
                  "2147483647", "2147483648", "-2147483648", "1e3", "NaN", "Infinity", "٣", "3.5", "12:shot.png", ":x.png", "5:",
                  "NaN:x.png", "out/x.json", "Zone01", "\0"),
        Gen.String[Gen.Char["-:0123456789aeINf. \0"], 0, 8]);

    [Fact]
    public void Any_arguments_give_options_or_one_message_and_never_an_empty_or_odd_value()
    {
        Word.Array[0, 8].Sample(args =>
        {
            var options = GameOptions.Parse(args, out var error);
            if (options is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                return;
            }
            Assert.Null(error);
            foreach (var text in new[] { options.DataDir, options.ContentDir, options.LogFile, options.InputFile, options.Scene, options.DumpFile, options.ScreenshotPath })
                Assert.True(text is null || text.Length > 0);
            Assert.True(options.Frames is null or >= 0);
            Assert.True(options.ScreenshotFrame is null or >= 0);
            // Both values come from one FRAME:FILE argument, so "12:shot.png" must set the two
            // together and a lone half is a failure.
            Assert.Equal(options.ScreenshotFrame is null, options.ScreenshotPath is null);
        }, iter: 50_000);
    }

    [Fact]
    public void Whole_numbers_are_read_exactly_as_written()
    {
        Gen.Int.Sample(n =>
        {
            var seed = GameOptions.Parse(["--seed", n.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _);
            Assert.Equal(n, seed!.Seed);
            var frames = GameOptions.Parse(["--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _);
            // A negative count makes Parse return null, so 7 expects 7 while -7 expects null. The
            // seed above takes either sign.
            Assert.Equal(n >= 0 ? n : null, frames?.Frames);
        }, iter: 10_000);
    }
}
