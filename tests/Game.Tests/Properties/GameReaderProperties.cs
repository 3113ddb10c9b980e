using CsCheck;
using Waketrail.Engine.Content;

namespace Waketrail.Game.Tests.Properties;

/// <summary>
/// The game's own content readers, fed text made of their pieces and then damaged: the sound database never throws,
/// stops at its first problem with a place inside the file, keeps every number finite and never lets one entry
/// overwrite another; a CSV table reads or names its problem, and what it read writes out and reads back the same.
/// </summary>
public sealed class GameReaderProperties
{
    private const int Iterations = 3000;

    private static readonly string[] XmlPieces =
    [
        "<sound>", "</sound>", "<clip>", "</clip>", "<length>", "</length>", "<id>", "</id>", "<name>", "</name>",
        "<loops>", "</loops>", "<pitch>", "</pitch>", "<maxvol>", "</maxvol>", "<type>", "</type>", "<checktime>", "</checktime>",
        "<settime>", "</settime>", "<loop>", "</loop>", "<rolloffmode>", "</rolloffmode>",
        "0", "1", "2", "-1", "3", "2000000000", "99999999999", "1.5", "NaN", "Infinity", "1e39", "BGM", "EFFECT", "bgm", "Linear",
        "1/2/", "/", "a", "\n", " ", "<", ">", "&", "&amp;", "<!DOCTYPE x [<!ENTITY e \"e\">]>", "<![CDATA[", "]]>", "<!--", "-->",
    ];

    private static Gen<string> Pieces(string[] pieces, int max) => Gen.OneOf<string>(pieces).Array[0, max].Select(string.Concat);

    // Mostly well-formed databases (a head and entries), with pieces put in between.
    private static readonly Gen<string> Database =
        Gen.Select(Gen.Int[0, 4], Pieces(XmlPieces, 12).Array[1, 5], Pieces(XmlPieces, 4), (length, entries, tail) =>
            $"<sound><length>{length}</length>" + string.Concat(entries.Select(e => "<clip>" + e + "</clip>")) + tail + "</sound>");

    [Fact]
    public void The_sound_database_never_throws_and_stops_at_its_first_problem_inside_the_file()
    {
        Database.Sample(text =>
        {
            var db = new SoundData();
            var context = new ContentReadContext("Data/soundData.xml");
            db.Read(text, context);
            Assert.True(context.Diagnostics.Count <= 1);
            int lines = text.Count(c => c == '\n') + 1;
            foreach (var d in context.Diagnostics)
            {
                Assert.Equal("Data/soundData.xml", d.File);
                Assert.InRange(d.Line, 1, lines);
                Assert.True(d.Column >= 1, d.ToString());
            }
            Assert.True(db.soundClips.Length <= SoundData.MaxEntries);
            // Read cleanly, every entry of the text is an entry of its own: none was folded into another.
            if (!context.HasErrors && !text.Contains("<!", StringComparison.Ordinal))
                Assert.Equal(Count(text, "<clip>"), db.soundClips.Count(e => e is not null));
            for (int i = 0; i < db.soundClips.Length; i++)
            {
                if (db.soundClips[i] is not { } e) continue;
                Assert.Equal(i, e.realID); // no entry lands on another's slot
                Assert.True(float.IsFinite(e.pitch) && float.IsFinite(e.maxVolume) && float.IsFinite(e.dopplerLevel)
                    && float.IsFinite(e.minDistance) && float.IsFinite(e.maxDistance) && float.IsFinite(e.spatialBlend), text);
                Assert.All(e.checkTime, t => Assert.True(float.IsFinite(t)));
                Assert.All(e.setTime, t => Assert.True(float.IsFinite(t)));
            }
        }, iter: Iterations);
    }

    private static int Count(string text, string piece)
    {
        int n = 0;
        for (int i = text.IndexOf(piece, StringComparison.Ordinal); i >= 0; i = text.IndexOf(piece, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    private static readonly string[] CsvPieces = ["ID", "Name", "a", "b", "1", ",", ",", "\"", "\"\"", "\"a,b\"", "\"x\"\"y\"", "\n", "\n", "\r\n", " ", "\r", "é"];

    [Fact]
    public void A_csv_table_reads_or_names_its_problem_and_what_it_read_reads_back_the_same()
    {
        Pieces(CsvPieces, 30).Sample(text =>
        {
            var context = new ContentReadContext("Table/T.csv");
            var table = new global::Tinderbox.CsvTableHandler.Table("T", text, context);
            Assert.Equal(table.IsLoaded, !context.HasErrors);
            int lines = global::Tinderbox.CsvText.LineBreaks(text) + 1;
            foreach (var d in context.Diagnostics)
            {
                Assert.Equal("Table/T.csv", d.File);
                Assert.InRange(d.Line, 1, lines);
                Assert.True(d.Column >= 1, d.ToString());
            }
            if (!table.IsLoaded) return;
            var written = global::Tinderbox.CsvText.Write([table.ColumnHeader.Keys.ToList(), .. table.Rows.Select(r => r.GetAllData())]);
            var again = new global::Tinderbox.CsvTableHandler.Table("T", written, new ContentReadContext("Table/T.csv"));
            Assert.True(again.IsLoaded, written);
            Assert.Equal(table.ColumnHeader.Keys, again.ColumnHeader.Keys);
            Assert.Equal(table.Rows.Select(r => r.GetAllData()), again.Rows.Select(r => r.GetAllData()));
        }, iter: Iterations);
    }
}
