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
            var context = new Waketrail.Engine.Content.ContentReadContext("t.csv");
            Assert.True(CsvText.TryParse(text, context, out var back), string.Join(" | ", context.Diagnostics));
            Assert.Equal(rows, back);
        }, iter: 20_000, print: rows => string.Join(" | ", rows.Select(r => "[" + string.Join(",", r.Select(f => "«" + f + "»")) + "]")));
    }

    [Fact]
    public void Any_text_reads_or_is_refused_with_its_file_and_a_line_inside_it()
    {
        Gen.String[Gen.Char["a,\"\r\n"], 0, 30].Sample(text =>
        {
            var context = new Waketrail.Engine.Content.ContentReadContext("t.csv");
            if (CsvText.TryParse(text, context, out _)) return;
            var error = Assert.Single(context.Diagnostics);
            Assert.Equal("t.csv", error.File);
            Assert.StartsWith("malformed CSV field ", error.Message);
            // Lines as an editor counts them: CR LF, a lone CR and a lone LF each end one.
            int lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n').Length;
            Assert.InRange(error.Line, 1, lines);
        }, iter: 20_000, print: t => t.Replace("\r", "\\r").Replace("\n", "\\n"));
    }
}
