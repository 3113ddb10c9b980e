/*
 * Tests the sound database: reading and writing its XML, reporting faults by line and position,
 * loading clips early or on demand, copying and listing entries. Most tests write
 * Data/soundData.xml into a temporary content folder, start the world and then call LoadData,
 * which reads from that content, while SaveData writes to a separate path. The last tests run on
 * the shipped content and check its entries and the loops of its music. The world is created on
 * first need, so that a test can put its files in place before.
 */
using System.Text;
using Waketrail.Engine.Logging;

namespace Waketrail.Game.Tests.Sound;

[Collection(nameof(GameStatics))]
public sealed class SoundDatabaseTests : IDisposable
{
    private readonly AudioManagerContent _content = new();
    /// <summary>
    /// Filled by World or by ShippedDatabase; Lines and Dispose work with whichever world is here.
    /// </summary>
    private GameTestWorld? _w;

    public void Dispose()
    {
        _w?.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The first call boots the world and later calls return the same one, so the log that Lines
    /// reads covers the whole test.
    /// </summary>
    private GameTestWorld World() => _w ??= _content.NewWorld();

    private IEnumerable<string> Lines(LogLevel level) => World().LogSink.Entries.Where(e => e.Level == level).Select(e => e.Message);

    private const string Head = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<sound>\n<length>2</length>\n";

    /// <summary>
    /// The extra body goes in before the type, and the id also picks the clip file, so entry 1
    /// plays fx1.
    /// </summary>
    private static string Entry(int id, string body) =>
        $"<clip><id>{id}</id><name>s{id}</name><loops>0</loops><clipPath>Audio/Effect/</clipPath><clipName>fx{id}</clipName>{body}<type>EFFECT</type></clip>\n";

    [Fact]
    public void A_saved_database_reads_back_with_its_loop_points_settings_and_types()
    {
        World();
        var db = new SoundData();
        db.AddSound("Main", "Audio/BGM/", "music0");
        db.AddSound("Jump & run", "Audio/Effect/", "fx1");
        var main = db.soundClips[0];
        main.checkTime = [1.5f, 3f];
        main.setTime = [0f, 1f];
        main.isLoop = true;
        main.maxVolume = 0.5f;
        main.pitch = 1.25f;
        main.audioRolloffMode = Waketrail.Engine.Audio.AudioRolloffMode.Linear;
        main.spatialBlend = 0f;

        Assert.True(db.SaveData());

        var bytes = File.ReadAllBytes(db.SaveFilePath);
        // The file is UTF-16 with a little-endian byte order mark, whose two bytes are skipped
        // before the text is decoded.
        Assert.Equal(new byte[] { 0xFF, 0xFE }, bytes[..2]);
        string text = Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?><sound><length>2</length>\n<clip>", text);
        // Times are joined with a slash after each number, the last one included. An entry without
        // loop points writes both elements empty.
        Assert.Contains("<checktime>1.5/3/</checktime><settime>0/1/</settime>", text);
        Assert.Contains("<checktime /><settime />", text);
        // Only the looping entry writes this element. The closing bracket in the search text keeps
        // the "loops" elements from being counted.
        Assert.Equal(1, CountOf(text, "<loop>"));
        Assert.Contains("<name>Jump &amp; run</name>", text);
        // No temporary file may be left beside the saved one.
        Assert.False(File.Exists(db.SaveFilePath + ".tmp"));

        Directory.CreateDirectory(Path.Combine(_content.Root, "Data"));
        // LoadData reads from the content folder and not from the save path, so the file is
        // carried over by hand. This fixture has no database of its own, so nothing stands in the
        // way.
        File.Copy(db.SaveFilePath, Path.Combine(_content.Root, "Data", "soundData.xml"), overwrite: false);
        var read = new SoundData();
        Assert.True(read.LoadData());

        Assert.Equal(["Main", "Jump & run"], read.names!);
        var back = read.soundClips[0];
        Assert.Equal([1.5f, 3f], back.checkTime);
        Assert.Equal([0f, 1f], back.setTime);
        Assert.True(back.isLoop);
        Assert.Equal(0.5f, back.maxVolume);
        Assert.Equal(1.25f, back.pitch);
        Assert.Equal(Waketrail.Engine.Audio.AudioRolloffMode.Linear, back.audioRolloffMode);
        Assert.Equal(0f, back.spatialBlend);
        Assert.Equal(SoundPlayType.BGM, back.playType);
        var jump = read.soundClips[1];
        Assert.Empty(jump.checkTime);
        Assert.Empty(jump.setTime);
        Assert.False(jump.isLoop);
        // The id read back is the position of the entry in the database.
        Assert.Equal(1, jump.realID);
        Assert.Equal(SoundPlayType.EFFECT, jump.playType);
        Assert.NotNull(jump.GetClip());
        Assert.Empty(Lines(LogLevel.Error));
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void Saving_again_replaces_the_earlier_file()
    {
        World();
        var db = new SoundData();
        db.AddSound("a", "Audio/UI/", "click");
        Assert.True(db.SaveData());
        db.AddSound("b", "Audio/UI/", "click");
        Assert.True(db.SaveData());
        var text = Encoding.Unicode.GetString(File.ReadAllBytes(db.SaveFilePath));
        Assert.Contains("<length>2</length>", text);
        // The saved file must be the only one in its folder, so neither a temporary file nor a
        // backup may remain after the second save.
        Assert.Equal([db.SaveFilePath], Directory.GetFiles(Path.GetDirectoryName(db.SaveFilePath)!));
    }

    [Fact]
    public void Short_sounds_load_with_the_database_and_music_when_it_first_plays_with_the_file_s_samples()
    {
        _content.Text("Data/soundData.xml", Head
            + "<clip><id>0</id><name>m</name><loops>0</loops><clipPath>Audio/BGM/</clipPath><clipName>music0</clipName><type>BGM</type></clip>\n"
            + Entry(1, "") + "</sound>");
        World();
        var db = new SoundData();
        Assert.True(db.LoadData());
        // Rewritten after the database loaded: the effect keeps what was read then, the music reads the file as it is now.
        _content.Wav("Audio/BGM/music0", 3f);
        _content.Wav("Audio/Effect/fx1", 2f);

        var effect = db.soundClips[1].GetClip();
        var music = db.soundClips[0].GetClip();

        // 5 s at 8 kHz are 40000 samples, the length before the rewrite. The music has 24000, the
        // length of the new file.
        Assert.Equal(5f * 8000, effect!.Samples);
        Assert.Equal(3f * 8000, music!.Samples);
        var samples = new float[4];
        Assert.True(music.GetData(samples, 10));
        // Repeats the tone formula of Wav from sample 10 on. The cut to 16 bits comes first and
        // the division by 32768 after it, as for samples read from a file, so the values match
        // exactly.
        for (int i = 0; i < samples.Length; i++) Assert.Equal((short)(8000 * MathF.Sin((10 + i) * 0.2f)) / 32768f, samples[i]);
        // A copy of an entry shares the loaded audio instead of reading the file again.
        Assert.Same(music, db.GetCopy(0)!.GetClip());
    }

    /// <summary>
    /// The presence of the element decides, not its text, so even "false" makes the clip loop.
    /// </summary>
    [Fact]
    public void A_loop_element_with_any_text_sets_isLoop()
    {
        _content.Text("Data/soundData.xml", Head + Entry(0, "<loop>false</loop>") + Entry(1, "") + "</sound>");
        World();
        var db = new SoundData();
        Assert.True(db.LoadData());
        Assert.True(db.soundClips[0].isLoop);
        Assert.False(db.soundClips[1].isLoop);
    }

    [Theory]
    [InlineData("<clip><id>0</id><name>a</name><maxvol>1</maxvol>\n<pitch>1</clip>", 5, 11, "pitch")] // unclosed element
    [InlineData("<clip><id>2</id><name>a</name></clip>", 4, 8, "id 2")]
    [InlineData("<clip>\n<id>2</id>\n<name>a</name></clip>", 5, 2, "id 2")]
    [InlineData("<clip><id>0</id><name>a</name><loops>1</loops>\n<checktime>1/2/</checktime></clip>", 5, 2, "announced")]
    [InlineData("<clip><id>0</id><name>a</name><loops>1</loops>\n  <checktime>1/2/</checktime>\n</clip>", 5, 4, "announced")]
    [InlineData("<clip><id>0</id><name>a</name>\n<type>bgm</type></clip>", 5, 2, "bgm")]
    [InlineData("<clip><id>0</id><name>a</name>\n<type>bgm</type>\n</clip>", 5, 2, "bgm")]
    [InlineData("<clip><id>0</id><name>a</name>\n\n<maxvol>loud</maxvol></clip>", 6, 2, "")]
    [InlineData("<clip><id>0</id><name>a</name><maxvol>\nloud\n</maxvol>\n</clip>", 4, 32, "")]
    [InlineData("<maxvol>1</maxvol><clip><id>0</id></clip>", 4, 2, "before the entry's \"id\"")]
    [InlineData("<maxvol>1</maxvol>\n<clip><id>0</id></clip>", 4, 2, "before the entry's \"id\"")]
    public void A_malformed_file_is_reported_at_the_faulty_element_and_nothing_is_thrown(string body, int line, int position, string detail)
    {
        _content.Text("Data/soundData.xml", Head + body + "</sound>");
        World();
        var db = new SoundData();

        Assert.False(db.LoadData());

        // A fault gives a single error, with no follow-up messages from the rest of the file.
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.StartsWith($"Data/soundData.xml:{line}:{position}: ", error);
        Assert.Contains(detail, error);
        // The load stops before any clip is loaded ahead: nothing was asked of the resource loader for sounds.
        Assert.DoesNotContain(Lines(LogLevel.Warning), m => m.StartsWith("PreEnter", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_read_before_a_fault_stay()
    {
        // Entry 1 breaks at its pitch, after its name was read. Entry 0 stays whole, and entry 1
        // keeps the name it had got so far.
        _content.Text("Data/soundData.xml", Head + Entry(0, "") + "<clip><id>1</id><name>b</name><pitch>x</pitch></clip></sound>");
        World();
        var db = new SoundData();
        Assert.False(db.LoadData());
        Assert.Equal("s0", db.names![0]);
        Assert.Equal("fx0", db.soundClips[0].clipName);
        Assert.Equal("b", db.names[1]);
    }

    /// <summary>
    /// A missing resource is not a failure: LoadData returns true and makes a placeholder entry.
    /// Its empty folder matches no channel, which gives NONE and the warning.
    /// </summary>
    [Fact]
    public void Without_the_resource_the_database_holds_one_NewSound()
    {
        World();
        var db = new SoundData();
        Assert.True(db.LoadData());
        Assert.Equal(["NewSound"], db.names!);
        Assert.Equal(SoundPlayType.NONE, db.soundClips[0].playType);
        Assert.Contains("Can not Find Type : ", Lines(LogLevel.Warning));
    }

    [Fact]
    public void GetCopy_makes_a_fresh_entry_each_time_and_none_outside_the_database()
    {
        _content.Text("Data/soundData.xml", Head + Entry(0, "") +
            "<clip><id>1</id><name>m</name><loops>2</loops><clipPath>Audio/BGM/</clipPath><clipName>music1</clipName><checktime>4/8/</checktime><settime>1/2/</settime><type>BGM</type></clip></sound>");
        World();
        var db = new SoundData();
        Assert.True(db.LoadData());
        // Puts the stored entry in the middle of its loops, to show that a copy starts again at
        // loop 0.
        db.soundClips[1].currentLoop = 1;

        var a = db.GetCopy(1)!;
        var b = db.GetCopy(1)!;

        Assert.NotSame(a, b);
        Assert.NotSame(db.soundClips[1], a);
        // Each copy has its own arrays, so changing the loop points of one leaves the other alone.
        Assert.NotSame(a.checkTime, b.checkTime);
        Assert.Equal(SoundPlayType.BGM, a.playType);
        Assert.Equal([4f, 8f], a.checkTime);
        Assert.Equal([1f, 2f], a.setTime);
        Assert.Equal(1, a.realID);
        Assert.Equal(0, a.currentLoop);
        Assert.NotNull(a.GetClip());
        Assert.Null(db.GetCopy(-1));
        // 2 is the length, and so the first number past the end.
        Assert.Null(db.GetCopy(2));
    }

    [Fact]
    public void The_name_listing_shows_ids_and_filters_without_regard_to_letter_case()
    {
        World();
        var db = new SoundData();
        db.AddSound("Title", "Audio/UI/", "click");
        db.AddSound("Field", "Audio/UI/", "click");

        Assert.Equal(new string?[] { "0:Title", "1:Field" }.AsEnumerable(), db.GetNameList(true, ""));
        // An entry that does not match leaves null in its place, so a position in the list is
        // still the entry's id. "Field" contains "ie" and "Title" does not.
        Assert.Equal(new string?[] { null, "Field" }.AsEnumerable(), db.GetNameList(false, "ie"));
        Assert.Equal(new string?[] { null, "Field" }.AsEnumerable(), db.GetNameList(false, "IE"));
    }

    [Fact]
    public void Removing_the_only_entry_empties_the_database()
    {
        World();
        var db = new SoundData();
        db.AddSound("Only", "Audio/UI/", "click");
        db.RemoveData(0);
        Assert.Equal(0, db.GetDataCount());
        // After the last removal the name array is null and not empty, which callers must allow
        // for.
        Assert.Null(db.names);
    }

    private SoundData ShippedDatabase()
    {
        // The game's content types are registered before the world starts on the shipped content.
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
        QV.GameStatics.Reset();
        // Sets the field directly, so it must run before anything calls World. The data folder is
        // still the temporary one, which keeps files the game writes out of the shipped content.
        _w = new GameTestWorld(ShippedContent.Root, _content.DataDir);
        var db = new SoundData();
        Assert.True(db.LoadData());
        return db;
    }

    [Fact]
    public void The_shipped_database_lists_the_shipped_clips_and_loads_them_cleanly()
    {
        var db = ShippedDatabase();

        string?[] names =
        [
            "introBGM", "mainBGM", "jump", "click", "land", "wake", "checkpoint", "platform", "tap", "drag", "burn",
            "homing", "pickup", "door", null, null, null, null, null, null,
            "zone02BGM", "zone03BGM", "zone04BGM", "zone05BGM", "zone99BGM", "zone00BGM",
        ];
        Assert.Equal(names, db.names!);
        // The position is the id that game code and scenes use, so the order of the list matters.
        // The null slots, 14 to 19, must stay empty for the zone music to begin at 20.
        for (int id = 0; id < names.Length; id++)
        {
            var clip = db.soundClips[id];
            if (names[id] is null)
            {
                Assert.Null(clip);
                continue;
            }
            // The expected type follows from the name: an ending in BGM means looping music, id 3
            // is the UI click, and the rest are effects.
            var expected = names[id]!.EndsWith("BGM") ? SoundPlayType.BGM : id == 3 ? SoundPlayType.UI : SoundPlayType.EFFECT;
            Assert.Equal((names[id], expected, expected == SoundPlayType.BGM), (clip.clipName, clip.playType, clip.isLoop));
            Assert.NotNull(clip.GetClip());
        }
        // Checked after every listed clip has been loaded, so a missing file would show up here
        // too.
        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Music never clicks where it loops: a piece with loop points holds, after its check time, the very samples
    /// that follow its set time (long enough to cover a late jump); a piece without them ends where it begins.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    public void Shipped_music_loops_without_a_seam(int id)
    {
        var entry = ShippedDatabase().soundClips[id];
        var clip = entry.GetClip()!;
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        int ch = clip.Channels;
        // Without loop points playback wraps from the last frame to the first, so in each channel
        // the two may differ by at most 0.02.
        if (!entry.HasLoop())
        {
            for (int c = 0; c < ch; c++)
                Assert.InRange(Math.Abs(data[c] - data[data.Length - ch + c]), 0f, 0.02f);
            return;
        }
        // Single also requires that the piece has exactly one loop point.
        var (check, set) = (entry.checkTime.Single(), entry.setTime.Single());
        int from = (int)Math.Round(check * clip.Frequency), to = (int)Math.Round(set * clip.Frequency);
        // The jump happens at a check and so may come late; the audio must match for 0.3 s after
        // the check time.
        int cover = (int)(0.3 * clip.Frequency);
        // The set time must lie before the check time, and the window must fit in the clip, or the
        // comparison below would read past the end of the data.
        Assert.True(to < from && from + cover <= clip.Samples, $"loop {check} -> {set} in a clip of {clip.Length} s");
        // Samples of the channels are interleaved, so frame positions are multiplied by the
        // channel count.
        for (int k = 0; k < cover * ch; k++)
            Assert.True(Math.Abs(data[from * ch + k] - data[to * ch + k]) < 1e-3f, $"sample {k} after the check time differs");
    }
}
