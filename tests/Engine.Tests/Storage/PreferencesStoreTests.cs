/*
 * Exercises PreferencesStore through a World's Preferences, against a real file in a temp folder
 * of the test's own. The usual path is to set values in one world, save, and read them back from
 * another world on the same folder, whose store has only the file to learn them from. The failure
 * tests first plant a broken file, a leftover temp file or an unusable path, then check the values
 * read, the files left behind and the log entries together. Planting has to come before the
 * store's first use.
 */
using Waketrail.Engine.Storage;
using Waketrail.Engine.Tests.Content;

namespace Waketrail.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case gets its
    /// own folder and parallel cases can't see each other's file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "waketrail-tests", "prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never saves may leave no folder to delete, so that one exception is
        // swallowed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Each call builds a separate World over the same folder, which is how these tests stand in
    /// for restarting the game.
    /// </summary>
    private World NewWorld(out MemoryLogSink log) => ContentFixture.NewWorld(out log, dataDir: _dir);

    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        var prefs = NewWorld(out _).Preferences;
        Assert.Equal((0, 5), (prefs.GetInt("level"), prefs.GetInt("level", 5)));
        Assert.Equal((0f, -1.5f), (prefs.GetFloat("Volume_BGM"), prefs.GetFloat("Volume_BGM", -1.5f)));
        Assert.Equal(("", "x"), (prefs.GetString("name"), prefs.GetString("name", "x")));
        Assert.False(prefs.HasKey("level"));
        // A key holds one kind of value; asking for another kind gives the default.
        prefs.SetFloat("level", 2.5f);
        Assert.Equal((7, 2.5f), (prefs.GetInt("level", 7), prefs.GetFloat("level")));
        Assert.False(File.Exists(FilePath)); // nothing is written before Save
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    [InlineData(0.1f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Values_survive_a_new_store(float volume)
    {
        var prefs = NewWorld(out _).Preferences;
        prefs.SetInt("level", 3);
        prefs.SetInt("trigger", -2);
        prefs.SetFloat("Volume_BGM", volume);
        // Non-ASCII letters, quotes and a newline all need encoding or escaping to survive in the
        // file.
        prefs.SetString("name", "한글 \"quoted\"\n");
        Assert.True(prefs.Save());

        var again = NewWorld(out var log).Preferences;
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal(-2, again.GetInt("trigger"));
        // The NaN row can pass because Assert.Equal compares with Equals, under which NaN equals
        // NaN; the == operator would say false. JSON numbers can't spell NaN or infinity, so those
        // rows also prove that the store has a form for them.
        Assert.Equal(volume, again.GetFloat("Volume_BGM"));
        Assert.Equal("한글 \"quoted\"\n", again.GetString("name"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_saving()
    {
        var prefs = NewWorld(out _).Preferences;
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        // This save puts "a" into the file, so the save after DeleteKey has to remove a stored
        // key, not merely skip one that was never written.
        prefs.Save();
        prefs.DeleteKey("a");
        prefs.Save();
        Assert.Equal((false, true), (NewWorld(out _).Preferences.HasKey("a"), NewWorld(out _).Preferences.HasKey("b")));
        prefs.DeleteAll();
        prefs.Save();
        Assert.False(NewWorld(out _).Preferences.HasKey("b"));
    }

    [Fact]
    public void Quitting_the_world_saves()
    {
        var world = NewWorld(out _);
        world.Preferences.SetInt("level", 4);
        // Save is not called here, so the value can reach the next world only if Quit writes it.
        world.Quit();
        Assert.Equal(4, NewWorld(out _).Preferences.GetInt("level"));
    }

    [Fact]
    public void A_write_interrupted_before_the_replace_leaves_the_previous_file_intact()
    {
        var prefs = NewWorld(out _).Preferences;
        prefs.SetInt("level", 1);
        prefs.Save();
        var before = File.ReadAllBytes(FilePath);

        prefs.SetInt("level", 2);
        // The hook receives the temp file's path after the new content is written and before it
        // replaces the real file. Throwing here stops the save exactly between the two steps.
        prefs.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp)); // the new content was written aside...
            throw new IOException("power cut");   // ...and the replace never happens
        };
        // The IOException must come back as false rather than escape from Save.
        Assert.False(prefs.Save());
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(1, NewWorld(out _).Preferences.GetInt("level"));
        // Left in place, the hook would throw again and the retry below would fail too.
        prefs.BeforeReplace = null;
        Assert.True(prefs.Save()); // still dirty: the next save writes the new value
        Assert.Equal(2, NewWorld(out _).Preferences.GetInt("level"));
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_ignored_and_cleaned_up()
    {
        var prefs = NewWorld(out _).Preferences;
        prefs.SetInt("level", 5);
        prefs.Save();
        // Half a JSON document, as a write cut short would leave. Reading it instead of the real
        // file would lose level 5 or log a warning.
        File.WriteAllText(FilePath + ".tmp", "{\"int\": {\"lev");

        var again = NewWorld(out var log).Preferences;
        Assert.Equal(5, again.GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The rows go from unreadable to merely unexpected: empty, cut off, an array at the root, text
    /// and a fraction where an int belongs, and an unknown section.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\": {\"level\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"level\": \"three\"}}")]
    [InlineData("{\"int\": {\"level\": 3.5}}")]
    [InlineData("{\"bool\": {}}")]
    public void A_damaged_file_is_kept_aside_reported_once_and_the_store_starts_empty(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, damaged);
        var world = NewWorld(out var log);
        var prefs = world.Preferences;
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.False(prefs.HasKey("level"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("is damaged", warning.Message);
        // The end of the copy's name varies, so it is found by wildcard; Single also proves that
        // just one copy was made.
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), warning.Message);

        prefs.SetInt("level", 1);
        Assert.True(prefs.Save());
        Assert.Single(log.Entries); // reported once
        Assert.Equal(1, NewWorld(out _).Preferences.GetInt("level"));
        // Saving new values must leave the kept copy alone, since it is all that remains of the
        // player's old data.
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    /// <summary>
    /// Bytes are spelled out because a C# string can't hold invalid UTF-8. The place is that of the
    /// first bad byte: in the first row 22 bytes come before 0xFF, hence column 23. The text before
    /// each bad byte is ASCII, so counting bytes or characters gives the same column.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedBytes => new()
    {
        // What, the file's bytes, where the report places the damage (counted from 1).
        { "invalid UTF-8 in a string", [.. "{\"string\": {\"name\": \"a"u8, 0xFF, .. "\"}}"u8], "line 1, column 23" },
        { "invalid UTF-8 in a key on line 3", [.. "{\n  \"int\": {\n    \""u8, 0xC3, 0x28, .. "\": 1}}"u8], "line 3, column 6" },
        { "a lone continuation byte", [0x80], "line 1, column 1" },
        { "a cut-off two-byte sequence at the end", [.. "{\"int\": {}}"u8, 0xC3], "line 1, column 12" },
        { "an overlong encoding of '/'", [.. "{\"string\": {\"p\": \""u8, 0xC0, 0xAF, .. "\"}}"u8], "line 1, column 19" },
        { "a NUL byte between tokens", [.. "{\"int\":"u8, 0x00, .. "{}}"u8], "line 1, column 8" },
        { "a syntax error on line 2", [.. "{\"int\": {\n  \"level\": ,}}"u8], "line 2, column 12" },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void Damaged_bytes_of_any_kind_are_kept_aside_and_reported_with_a_line_and_column_counted_from_1(string what, byte[] bytes, string where)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, bytes);
        var prefs = NewWorld(out var log).Preferences;
        Assert.False(prefs.HasKey("level"), what);
        var warning = Assert.Single(log.Entries);
        Assert.Contains("is damaged", warning.Message);
        Assert.Contains(where, warning.Message);
        // JsonException messages count lines from 0, so this text would show that the raw message
        // had leaked into the report.
        Assert.DoesNotContain("LineNumber: 0", warning.Message);
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        prefs.SetInt("level", 2);
        Assert.True(prefs.Save());
        Assert.Equal(2, NewWorld(out _).Preferences.GetInt("level"));
    }

    [Theory]
    [InlineData("deep nesting", 100_000)]
    [InlineData("a huge file", 5 << 20)]
    public void Deep_or_huge_files_are_damage_too(string what, int size)
    {
        Directory.CreateDirectory(_dir);
        // The huge file is well-formed JSON with a string of 5,242,880 letters, so only its size
        // can make it damage. The other text is 100,000 opening brackets, a depth that could
        // overflow the stack of a recursive reader.
        var text = what == "a huge file" ? "{\"string\": {\"x\": \"" + new string('a', size) + "\"}}" : new string('[', size);
        File.WriteAllText(FilePath, text);
        var prefs = NewWorld(out var log).Preferences;
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.Contains("is damaged", Assert.Single(log.Entries).Message);
        Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_until_a_save_succeeds()
    {
        Directory.CreateDirectory(_dir);
        // A plain file where a parent folder is needed makes creating the data folder fail,
        // without relying on permissions.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var world = ContentFixture.NewWorld(out var log, dataDir: Path.Combine(blocker, "data"));
        for (int i = 0; i < 3; i++)
        {
            world.Preferences.SetInt("level", i + 1);
            Assert.False(world.Preferences.Save());
        }
        Assert.Single(log.Entries);
        Assert.Equal(3, world.Preferences.GetInt("level"));   // kept in memory for this run
    }

    /// <summary>Writes a store with two keys, as an earlier run would have left it.</summary>
    private void EarlierRun()
    {
        var prefs = NewWorld(out _).Preferences;
        prefs.SetInt("level", 3);
        prefs.SetString("name", "Ari");
        Assert.True(prefs.Save());
    }

    [Fact]
    public void A_set_before_anything_was_read_keeps_the_other_stored_values()
    {
        EarlierRun();
        // The store has to load the file before it applies the first set. Otherwise the save would
        // write only "level" and "Ari" would be lost.
        var prefs = NewWorld(out _).Preferences;
        prefs.SetInt("level", 4);           // the very first use of this run's store
        Assert.True(prefs.Save());
        var next = NewWorld(out _).Preferences;
        Assert.Equal(4, next.GetInt("level"));
        Assert.Equal("Ari", next.GetString("name"));
    }

    [Fact]
    public void DeleteAll_before_anything_was_read_deletes_what_the_file_holds()
    {
        EarlierRun();
        // Here the store has read nothing yet, so DeleteAll must still count as a change; if it
        // saw an empty store and skipped the write, both old keys would return.
        var prefs = NewWorld(out _).Preferences;
        prefs.DeleteAll();                  // the very first use of this run's store
        Assert.True(prefs.Save());
        var next = NewWorld(out _).Preferences;
        Assert.False(next.HasKey("level"));
        Assert.False(next.HasKey("name"));
    }

    [Fact]
    public void Without_a_data_folder_values_stay_in_memory_and_writable_files_go_to_a_scratch_folder()
    {
        var world = ContentFixture.NewWorld(out _);
        Assert.Null(world.Preferences.FilePath);
        world.Preferences.SetInt("level", 3);
        // With no file path there is nothing to write, and Save still reports success.
        Assert.True(world.Preferences.Save());
        Assert.Equal(3, world.Preferences.GetInt("level"));
        Assert.StartsWith(Path.GetTempPath(), world.Settings.PersistentDataPath);
        Assert.Equal(_dir, NewWorld(out _).Settings.PersistentDataPath);
    }
}
