/*
 * Checks the JSON dump of a world: what it writes for numbers JSON cannot express, and what
 * happens to an existing file when writing fails. Each test writes into its own temporary folder,
 * which the constructor creates and Dispose deletes together with its contents.
 */
using System.Text.Json;
using Waketrail.Engine.Diagnostics;

namespace Waketrail.Engine.Tests.Diagnostics;

public sealed class WorldDumpTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// The random part of the name keeps test instances from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wt-dump-" + Guid.NewGuid().ToString("N"));

    public WorldDumpTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _t.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    internal sealed class Odd : Behaviour
    {
        /// <summary>
        /// The field names are also the keys looked up in the dump, so renaming one breaks the
        /// test.
        /// </summary>
        public float speed = float.NaN;
        public double far = double.NegativeInfinity;
        public float fine = 1.5f;
    }

    [Fact]
    public void Numbers_that_are_not_finite_are_written_as_null_and_the_rest_as_numbers()
    {
        var go = new GameObject("Lost");
        go.Transform.Position = new Vector3(float.NaN, float.PositiveInfinity, 2f);
        go.AddComponent<Odd>();
        var file = Path.Combine(_dir, "dump.json");

        WorldDump.Write(_t.World, file);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        // Objects are picked by path, and Single fails if the dump lists this one twice or not at
        // all.
        var obj = doc.RootElement.GetProperty("scenes")[0].GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Lost");
        var p = obj.GetProperty("position");
        Assert.Equal([JsonValueKind.Null, JsonValueKind.Null, JsonValueKind.Number], p.EnumerateArray().Select(v => v.ValueKind));
        var fields = obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == nameof(Odd)).GetProperty("fields");
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("speed").ValueKind);
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("far").ValueKind);
        Assert.Equal(1.5, fields.GetProperty("fine").GetDouble());
    }

    [Fact]
    public void A_dump_that_cannot_be_written_leaves_the_previous_file_whole_and_throws_nothing()
    {
        var file = Path.Combine(_dir, "dump.json");
        WorldDump.Write(_t.World, file);
        var before = File.ReadAllBytes(file);
        // Changes the world, so a dump that did get through would differ from the bytes saved
        // above.
        new GameObject("Later");
        // A folder under the temporary file's name blocks the write before the real file is
        // touched.
        Directory.CreateDirectory(file + ".tmp"); // the write aside cannot happen

        Assert.False(WorldDump.TryWrite(_t.World, file, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.False(WorldDump.CanWrite(_dir, out _));   // a folder is no dump file
    }
}
