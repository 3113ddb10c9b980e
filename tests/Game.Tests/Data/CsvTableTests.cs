/*
 * Exercises the CSV tables through files in temporary folders. A test hands TableFolders the
 * resource tables to write, gets one by name and StreamMode, reads or edits its rows, and may save
 * it as app data and read it back. Loaded tables stay in a static cache, so a test must call
 * GameStatics.Reset before a read that is meant to reach the saved file. Failures come back as
 * null, false or a default value along with log lines, which the tests read through Lines.
 */
using Tinderbox;
using static Tinderbox.CsvTableHandler;

namespace Waketrail.Game.Tests.Data;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the table cache
/// is static.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class CsvTableTests
{
    /// <summary>
    /// The spaces around 30 are deliberate: reading a number ignores them, while saving must keep
    /// them.
    /// </summary>
    private const string Item = "ID,Name,Value\n1,Sword,12\n7,Shield, 30 \n";

    public sealed class ItemRecord
    {
        public int ID;
        public string Name = "";
        public float Value;
        /// <summary>
        /// No column has this name, and the conversion is expected to set the field to 0 rather
        /// than leave the 99.
        /// </summary>
        public int Missing = 99;
    }

    [Fact]
    public void ResourceTableIsReadByColumn()
    {
        using var f = new TableFolders(("Item", Item));
        var table = CsvTableHandler.Get("Item", StreamMode.Resource)!;

        Assert.Equal(2, table.Length);
        Assert.Equal(1, table.GetIndex("Name"));
        Assert.Equal(-1, table.GetIndex("Other"));
        Assert.Equal(30, table.GetAt(1)!.Get<int>("Value"));
        Assert.Equal(0f, table.GetAt(0)!.Get<float>("Other"));
        Assert.False(table.GetAt(0)!.Get<bool>("Other"));
        // A missing column read as a string gives "0", not null or an empty string.
        Assert.Equal("0", table.GetAt(0)!.Get<string>("Other"));
        Assert.Equal(new[] { "ID", "Name", "Value" }, table.ColumnHeader.Keys);
    }

    [Fact]
    public void CacheIsKeyedByNameAlone()
    {
        using var f = new TableFolders(("Item", Item));
        var fromResource = CsvTableHandler.Get("Item", StreamMode.Resource);
        // The table exists only as a resource, so the app data request can only be answered from
        // the cache.
        Assert.Same(fromResource, CsvTableHandler.Get("Item", StreamMode.AppData));
    }

    [Fact]
    public void FindQueriesAndConvertsRows()
    {
        // The extra row repeats ID 7: FindRow gives the first match, FindRows gives both in file
        // order.
        using var f = new TableFolders(("Item", Item + "7,Bow,5\n"));
        var table = CsvTableHandler.Get("Item", StreamMode.Resource)!;

        Assert.Equal("Shield", table.FindRow("ID", 7)!.Get<string>("Name"));
        Assert.Null(table.FindRow("ID", 8));
        Assert.Equal(new[] { "Shield", "Bow" }, table.FindRows("ID", 7).Select(r => r.Get<string>("Name")));

        var records = table.ConvertoGenericList<ItemRecord>();
        Assert.Equal(new[] { 1, 7, 7 }, records.Select(r => r.ID));
        Assert.Equal(30f, records[1].Value);
        Assert.Equal(0, records[0].Missing);

        // The text is looked for in the column names, and of ID, Name and Value only Name contains
        // "am".
        Assert.Equal(new Dictionary<string, string> { ["Name"] = "Sword" }, table.GetAt(0)!.QueryByContainedString<string>("am"));
        Assert.True(table.Replace("ID", 1, new List<string> { "1", "Axe", "3" }));
        Assert.Equal("Axe", table.GetAt(0)!.Get<string>("Name"));
        Assert.False(table.Replace("ID", 42, new List<string> { "42" }));
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    public void ByteOrderMarksAreNotPartOfTheHeader(string encoding)
    {
        using var f = new TableFolders();
        // The encoding's byte order mark is put in front by hand, because GetBytes does not write
        // one. If it stuck to the header, the first column would not be found as "ID".
        var bytes = System.Text.Encoding.GetEncoding(encoding).GetPreamble()
            .Concat(System.Text.Encoding.GetEncoding(encoding).GetBytes("ID,이름\n1,검\n")).ToArray();
        File.WriteAllBytes(Path.Combine(f.ContentRoot, "Table", "Kr.csv"), bytes);
        var table = CsvTableHandler.Get("Kr", StreamMode.Resource)!;
        Assert.Equal(0, table.GetIndex("ID"));
        Assert.Equal("검", table.GetAt(0)!.Get<string>("이름"));
    }

    [Fact]
    public void AddNumbersTheRowFromTheCount()
    {
        using var f = new TableFolders(("Item", Item + "9,Bow,5\n"));
        var table = CsvTableHandler.Get("Item", StreamMode.Resource)!;
        var item = new List<string> { "whatever", "Axe", "1" };
        table.Add(item);

        // Add overwrites the first field in the caller's own list. The number is the row count
        // plus one, 3 + 1 = 4, and does not follow the highest ID, which is 9.
        Assert.Equal("4", item[0]);
        Assert.Equal(4, table.GetAt(3)!.Get<int>("ID"));
    }

    [Theory]
    [InlineData(" 12 ", typeof(int), 12)]
    [InlineData("1.5", typeof(float), 1.5f)]
    [InlineData("TRUE", typeof(bool), true)]
    [InlineData("text", typeof(string), "text")]
    public void FieldsConvertToTheAskedType(string field, Type type, object expected)
    {
        using var f = new TableFolders(("T", "A\n\"" + field + "\"\n"));
        Assert.Equal(expected, CsvTableHandler.Get("T", StreamMode.Resource)!.GetAt(0)!.Get("A", type));
    }

    [Fact]
    public void BadFieldsAndIndexesAreLoggedNotThrown()
    {
        // The row has one field under two columns, so B exists in the header but not in the row.
        using var f = new TableFolders(("T", "A,B\nabc\n"));
        var table = CsvTableHandler.Get("T", StreamMode.Resource)!;
        var row = table.GetAt(0)!;

        Assert.Equal(0, row.Get<int>("A"));
        Assert.Equal(0, row.Get<int>("B"));
        Assert.Equal(0, row.GetAt<int>(5));
        Assert.Null(table.GetAt(1));
        Assert.Equal(-1, table.GetColumnInfo("C").index);
        // One error for each of the five reads above: text that is no number, a field the row
        // lacks, a field index, a row index and a column name that do not exist.
        Assert.Equal(5, f.Lines(LogLevel.Error).Count());

        row.ReplaceColumn("C", "x");
        Assert.Contains("TargetColumn Does not ExistC", f.Lines(LogLevel.Warning));
        // Unlike C, B is in the header, so the short row grows to hold the new field.
        row.ReplaceColumn("B", "x");
        Assert.Equal(new[] { "abc", "x" }, row.GetAllData());
    }

    [Fact]
    public void FieldsThatDoNotConvertMatchNothing()
    {
        // If a failed conversion counted as 0 or false, the "Bad" row would match first in the
        // searches below.
        using var f = new TableFolders(("T", "ID,On,Name\nabc,maybe,Bad\n0,false,Zero\n"));
        var table = CsvTableHandler.Get("T", StreamMode.Resource)!;

        Assert.Equal("Zero", table.FindRow("ID", 0)!.Get<string>("Name"));
        Assert.Equal(new[] { "Zero" }, table.FindRows("ID", 0).Select(r => r.Get<string>("Name")));
        Assert.Equal(new[] { "Zero" }, table.FindRows("On", false).Select(r => r.Get<string>("Name")));
        // Now neither ID converts to a number, so a search for 0 finds nothing and Replace changes
        // no row.
        table.GetAt(1)!.ReplaceColumn("ID", "x");
        Assert.Null(table.FindRow("ID", 0));
        Assert.False(table.Replace("ID", 0, new List<string> { "0", "New" }));
        Assert.Equal("Bad", table.GetAt(0)!.Get<string>("Name"));
        Assert.NotEmpty(f.Lines(LogLevel.Error));
    }

    [Fact]
    public void EmptyLinesAreRowsWithoutFields()
    {
        // The blank line keeps its place as a row, so the 2 after it is at index 2.
        using var f = new TableFolders(("T", "ID\n1\n\n2\n"));
        var table = CsvTableHandler.Get("T", StreamMode.Resource)!;

        Assert.Equal(3, table.Length);
        Assert.Empty(table.GetAt(1)!.GetAllData());
        Assert.Equal(2, table.GetAt(2)!.Get<int>("ID"));
    }

    [Fact]
    public void SavedTableReadsBackUnchangedWithQuotedFields()
    {
        using var f = new TableFolders(("Item", Item));
        var table = CsvTableHandler.Get("Item", StreamMode.Resource)!;
        // The empty first field is filled with the row number, 3. The other two hold a comma,
        // quotes and a line break, which all force quoting.
        table.Add(new List<string> { "", "a,\"b\"", "line1\nline2" });
        // A row without fields has nothing to number and must survive the save as an empty row.
        table.Add(new List<string>());

        Assert.True(CsvTableHandler.Save("Item", StreamMode.AppData));
        var text = File.ReadAllText(f.AppDataFile("Item"));
        Assert.StartsWith("ID,Name,Value\r\n1,Sword,12\r\n", text);
        // Rows end in \r\n, but the line break inside the quoted field stays \n as it was given.
        Assert.Contains("3,\"a,\"\"b\"\"\",\"line1\nline2\"\r\n", text);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.AppDataFile("Item"))!, "*.tmp"));

        // Without this, Get would return the table still in the cache and the saved file would
        // never be read.
        QV.GameStatics.Reset();
        var back = CsvTableHandler.Get("Item", StreamMode.AppData)!;
        Assert.Equal(table.Rows.Select(r => r.GetAllData()), back.Rows.Select(r => r.GetAllData()));
    }

    [Fact]
    public void A_second_save_replaces_the_first()
    {
        using var f = new TableFolders(("Item", Item));
        var table = CsvTableHandler.Get("Item", StreamMode.Resource)!;
        Assert.True(table.Save(StreamMode.AppData));
        table.Add(new List<string> { "", "Bow", "8" });
        Assert.True(table.Save(StreamMode.AppData));

        // The second save holds the full table, not just the added row, whose number 3 comes from
        // the two rows before it.
        Assert.Equal("ID,Name,Value\r\n1,Sword,12\r\n7,Shield, 30 \r\n3,Bow,8\r\n", File.ReadAllText(f.AppDataFile("Item")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.AppDataFile("Item"))!, "*.tmp"));
    }

    /// <summary>
    /// A comma or a quote forces quoting, and inner quotes are doubled; spaces at the ends do not.
    /// </summary>
    [Theory]
    [InlineData(",lead", "\",lead\"")]
    [InlineData("\"lead", "\"\"\"lead\"")]
    [InlineData("mid\"dle", "\"mid\"\"dle\"")]
    [InlineData("plain", "plain")]
    [InlineData(" spaced ", " spaced ")]
    public void Fields_are_quoted_exactly_where_they_must_be_and_read_back_the_same(string field, string written)
    {
        using var f = new TableFolders(("T", "ID,V\n"));
        var table = CsvTableHandler.Get("T", StreamMode.Resource)!;
        table.Add(new List<string> { "", field });
        Assert.True(table.Save(StreamMode.AppData));
        Assert.Equal($"ID,V\r\n1,{written}\r\n", File.ReadAllText(f.AppDataFile("T")));

        QV.GameStatics.Reset();
        Assert.Equal(field, CsvTableHandler.Get("T", StreamMode.AppData)!.GetAt(0)!.Get<string>("V"));
    }

    [Theory]
    [InlineData("ID,V\n1,\"\"\n", 2, "")]               // an explicit empty field is a field
    [InlineData("ID,V\n1,\"a\"\"b\"\n", 2, "a\"b")]      // a doubled quote inside quotes is one quote
    [InlineData("ID,V\n1,\"\"\"\"\n", 2, "\"")]            // a field that is one quote
    public void Quoted_fields_read_as_their_text(string csv, int fields, string value)
    {
        using var f = new TableFolders(("T", csv));
        var row = CsvTableHandler.Get("T", StreamMode.Resource)!.GetAt(0)!;
        // The count tells an empty field from a missing one, which the text alone might not.
        Assert.Equal(fields, row.GetAllData().Count);
        Assert.Equal(value, row.Get<string>("V"));
    }

    [Fact]
    public void A_row_of_one_empty_field_stays_a_field_when_saved_and_an_empty_line_stays_empty()
    {
        // A line with just "" is one empty field, while a blank line has none. Saving has to write
        // the two differently or they would read back alike.
        using var f = new TableFolders(("T", "ID\n\"\"\n\n2\n"));
        var table = CsvTableHandler.Get("T", StreamMode.Resource)!;
        Assert.Equal([""], table.GetAt(0)!.GetAllData());
        Assert.Empty(table.GetAt(1)!.GetAllData());
        Assert.True(table.Save(StreamMode.AppData));

        QV.GameStatics.Reset();
        var back = CsvTableHandler.Get("T", StreamMode.AppData)!;
        Assert.Equal([""], back.GetAt(0)!.GetAllData());
        Assert.Empty(back.GetAt(1)!.GetAllData());
    }

    [Theory]
    [InlineData("ID,V\n1,\"a\"b\"\n")]      // a lone quote inside a quoted field
    [InlineData("ID,V\n1,\"ab\n")]           // never closed
    [InlineData("ID,V\n1,\"ab\"x\n")]        // text after the closing quote
    public void A_lone_quote_in_a_quoted_field_is_malformed_on_its_line(string csv)
    {
        using var f = new TableFolders(("T", csv));
        Assert.Null(CsvTableHandler.Get("T", StreamMode.Resource));
        Assert.Contains(f.Lines(LogLevel.Error), e => e.Contains("Table/T.csv:2:3: malformed CSV field 2"));
    }

    [Fact]
    public void ResourceModeIsNeverWritten()
    {
        using var f = new TableFolders(("Item", Item));
        var table = CsvTableHandler.Get("Item", StreamMode.Resource)!;

        Assert.False(table.Save(StreamMode.Resource));
        Assert.False(CsvTableHandler.Save("Item", StreamMode.Resource));
        // A table that was never loaded cannot be saved, even as app data.
        Assert.False(CsvTableHandler.Save("Unknown", StreamMode.AppData));
        Assert.Contains("Not Supported : (Item) Resource", f.Lines(LogLevel.Info));
        Assert.False(File.Exists(f.AppDataFile("Item")));
    }

    [Theory]
    [InlineData("ID,Name\n1,a\n2,b\"c\n", 3)]
    [InlineData("ID\n1\n\"open\n2\n", 3)]
    [InlineData("ID,N\n1,\"x\ny\"\n2,\"b\"c\n", 4)]
    public void MalformedCsvNamesFileAndLine(string text, int line)
    {
        using var f = new TableFolders();
        f.WriteAppData("Bad", text);

        Assert.Null(CsvTableHandler.Get("Bad", StreamMode.AppData));
        Assert.Contains(f.Lines(LogLevel.Error), e => e.StartsWith(f.AppDataFile("Bad") + ":" + line + ":"));

        // The failed read must not be cached, so the corrected file loads under the same name
        // without a reset.
        f.WriteAppData("Bad", "ID\n1\n");
        Assert.Equal(1, CsvTableHandler.Get("Bad", StreamMode.AppData)!.Length);
    }

    [Fact]
    public void DuplicateColumnsAndMissingFilesCacheNothing()
    {
        using var f = new TableFolders(("Dup", "A,B,A\n1,2,3\n"));

        Assert.Null(CsvTableHandler.Get("Dup", StreamMode.Resource));
        Assert.Null(CsvTableHandler.Get("Nowhere", StreamMode.AppData));
        Assert.Equal(2, f.Lines(LogLevel.Error).Count());

        // The earlier miss left nothing behind under this name, so a file that appears later is
        // found.
        f.WriteAppData("Nowhere", "A\n1\n");
        Assert.NotNull(CsvTableHandler.Get("Nowhere", StreamMode.AppData));
    }

    [Theory]
    [InlineData("../Escape")]
    [InlineData("..")]
    [InlineData("sub/Item")]
    [InlineData("sub\\Item")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void NamesThatCouldLeaveTheTableFolderAreRefused(string name)
    {
        using var f = new TableFolders();
        f.WriteAppData("x", "A\n1\n");
        // Puts a real Escape.csv in DataDir, so that a null for "../Escape" is not simply due to
        // there being no such file.
        File.WriteAllText(Path.Combine(f.DataDir, "Escape.csv"), "A\n1\n");

        Assert.Null(CsvTableHandler.Get(name, StreamMode.AppData));
        Assert.Null(CsvTableHandler.Get(name, StreamMode.Resource));
        // The log must show a refusal that mentions "..", not just a missing file, and that holds
        // for the empty name as well.
        Assert.Contains(f.Lines(LogLevel.Error), e => e.Contains("refused") && e.Contains("\"..\""));
    }
}
