using CsCheck;
using Tinderbox;

namespace Waketrail.Game.Tests.Data;

/// <summary>Properties of the CSV text reader and writer over generated rows and text (CsCheck: seeded, shrinking).</summary>
public sealed class CsvTextProperties
{
    private static readonly Gen<string[]> Row = Gen.String[Gen.Char["a,\"\r\n é"], 0, 5].Array[0, 4];

    [Fact]
    public void Written_rows_read_back_as_the_same_rows()
    {
        Row.Array[0, 6].Sample(rows =>
        {
            var text = CsvText.Write(rows);
            Assert.True(CsvText.TryParse(text, "t.csv", out var back, out var error), error);
            Assert.Equal(rows, back);
        }, iter: 20_000, print: rows => string.Join(" | ", rows.Select(r => "[" + string.Join(",", r.Select(f => "«" + f + "»")) + "]")));
    }

    [Fact]
    public void Any_text_reads_or_is_refused_with_its_file_and_a_line_inside_it()
    {
        Gen.String[Gen.Char["a,\"\r\n"], 0, 30].Sample(text =>
        {
            if (CsvText.TryParse(text, "t.csv", out _, out var error)) return;
            var m = System.Text.RegularExpressions.Regex.Match(error, @"^t\.csv:(\d+): malformed CSV field \d+");
            Assert.True(m.Success, error);
            // Lines as an editor counts them: CR LF, a lone CR and a lone LF each end one.
            int lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n').Length;
            Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, lines);
        }, iter: 20_000, print: t => t.Replace("\r", "\\r").Replace("\n", "\\n"));
    }
}
