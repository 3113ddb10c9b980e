/*
 * Runs the script reader on thousands of random inputs to check two general rules. The first feeds
 * it arbitrary text, which must either parse into events with bounded values or fail with a
 * position inside that text. The second goes the other way: Event generates valid events, Line
 * writes them as script text, and the reader must return the same events sorted by frame. When a
 * sample fails, CsCheck shrinks it to a smaller one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CsCheck;

namespace Waketrail.Engine.Tests.Input;

/// <summary>Properties of the input script reader over generated scripts (CsCheck: seeded, shrinking).</summary>
public sealed partial class ScriptedInputProperties
{
    /// <summary>
    /// The two groups capture the line and the column. The pattern is anchored at the start, so the
    /// message must open with the file name.
    /// </summary>
    [GeneratedRegex(@"^walk\.txt:(\d+):(\d+): expected ")]
    private static partial Regex ErrorShape();

    /// <summary>Lines made of the script's own words, numbers of every kind and some stray characters.</summary>
    private static readonly Gen<string> Script =
        Gen.OneOf("key", "down", "up", "pointer", "move", "pause", "resume", "quit", "pad", "stick", "South", "Start", "0.5", "-1.01", "Right", "A", "A,B", "F12", "Count", "None",
                       "0", "12", "-3", "1e39", "NaN", "Infinity", "-Infinity", "640.5", "99999999999", "1,5", "#", " ", "  ", "\t", "\r", "\n", "\n", "\uFEFF", "é")
            .Array[0, 30]
            .Select(words => string.Join(" ", words));

    [Fact]
    public void Any_text_parses_or_fails_with_a_line_and_column_inside_the_text()
    {
        // The words are joined with spaces and may include line breaks, so one sample can hold
        // several lines, nearly valid ones among them. An empty list of words gives an empty text.
        Script.Sample(text =>
        {
            bool ok = ScriptedInput.TryParse(text, "walk.txt", out var script, out var error);
            if (ok)
            {
                Assert.NotNull(script);
                Assert.All(script!.Events, e => Assert.True(e.Frame >= 0 && float.IsFinite(e.Position.X) && float.IsFinite(e.Position.Y)));
                Assert.All(script.Events, e => Assert.True(Math.Abs(e.Position.X) <= ScriptedInput.MaxCoordinate && Math.Abs(e.Position.Y) <= ScriptedInput.MaxCoordinate));
                return;
            }
            var m = ErrorShape().Match(error!);
            Assert.True(m.Success, error);
            int line = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            int column = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            // Split at line feeds only, so a carriage return stays in its line and counts towards
            // its length.
            var lines = text.Split('\n');
            Assert.InRange(line, 1, lines.Length);
            // Columns start at 1, so a word missing at the end of a line is reported at length +
            // 1. The bound allows one column more than that.
            Assert.InRange(column, 1, lines[line - 1].Length + 2);
            Assert.DoesNotContain('\n', error!);
        }, iter: 20_000);
    }

    /// <summary>
    /// The second number picks the kind of event: 0 to 9 have their own cases and 10 falls through
    /// to PadUp. Each case uses just the generated values its kind can carry, because anything Line
    /// does not write would be lost and break the comparison. The stick value is scaled down to the
    /// range -1 to 1 and its Y stays 0 for that reason. None and Count are filtered out, since they
    /// are not names the reader should accept.
    /// </summary>
    private static readonly Gen<ScriptedInputEvent> Event =
        Gen.Select(Gen.Int[0, 100_000], Gen.Int[0, 10], Gen.Enum<Key>(), Gen.Float[-ScriptedInput.MaxCoordinate, ScriptedInput.MaxCoordinate], Gen.Float[-2000f, 2000f], Gen.Enum<GamepadButton>())
            .Where(t => t.Item3 is not (Key.None or Key.Count) && t.Item6 is not (GamepadButton.None or GamepadButton.Count))
            .Select(t => t.Item2 switch
            {
                8 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.PadDown, Button: t.Item6),
                9 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.PadStick, Position: new Vector2(Math.Clamp(t.Item4 / ScriptedInput.MaxCoordinate, -1f, 1f), 0f)),
                0 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.KeyDown, t.Item3),
                1 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.KeyUp, t.Item3),
                2 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.PointerDown, Position: new Vector2(t.Item4, t.Item5)),
                3 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.PointerMove, Position: new Vector2(t.Item4, t.Item5)),
                4 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.PointerUp),
                5 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.Pause),
                6 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.Resume),
                7 => new ScriptedInputEvent(t.Item1, ScriptedInputKind.Quit),
                _ => new ScriptedInputEvent(t.Item1, ScriptedInputKind.PadUp, Button: t.Item6),
            });

    /// <summary>
    /// Coordinates use the R format, so that the float reads back unchanged, and the invariant
    /// culture, so that the decimal sign is a point on any machine. The pointer move form adds
    /// extra spaces, a tab and a trailing comment, which the reader has to skip.
    /// </summary>
    private static string Line(ScriptedInputEvent e) => e.Kind switch
    {
        ScriptedInputKind.KeyDown => $"{e.Frame} key down {e.Key}",
        ScriptedInputKind.KeyUp => $"{e.Frame} key up {e.Key}",
        ScriptedInputKind.PointerDown => FormattableString.Invariant($"{e.Frame} pointer down {e.Position.X:R} {e.Position.Y:R}"),
        ScriptedInputKind.PointerMove => FormattableString.Invariant($"{e.Frame}   pointer move {e.Position.X:R}\t{e.Position.Y:R} # note"),
        ScriptedInputKind.PointerUp => $"{e.Frame} pointer up",
        ScriptedInputKind.PadDown => $"{e.Frame} pad down {e.Button}",
        ScriptedInputKind.PadStick => FormattableString.Invariant($"{e.Frame} pad stick {e.Position.X:R}"),
        ScriptedInputKind.Pause => $"{e.Frame} pause",
        ScriptedInputKind.Resume => $"{e.Frame} resume",
        ScriptedInputKind.Quit => $"{e.Frame} quit",
        _ => $"{e.Frame} pad up {e.Button}",
    };

    [Fact]
    public void A_written_script_reads_back_as_the_same_events_in_frame_order()
    {
        Event.Array[0, 20].Sample(events =>
        {
            var text = string.Join("\r\n", events.Select(Line));
            Assert.True(ScriptedInput.TryParse(text, "walk.txt", out var script, out var error), error);
            var expected = events.Select((e, i) => e with { Line = i + 1 }).OrderBy(e => e.Frame).ToArray();
            Assert.Equal(expected, script!.Events);
        }, iter: 5_000);
    }
}
