/*
 * Checks that input recorded during a run plays back to the same end state, and that a recording's
 * seed can be read from its header. Run plays Zone01 from fresh statics up to a fixed frame and
 * returns a text dump of the world. The main test compares the dump of a scripted run with that of
 * its recording, then with a run without input.
 */
using Waketrail.Engine.Diagnostics;

namespace Waketrail.Game.Tests.Tools;

[Collection(nameof(GameStatics))]
public sealed class RecordReplayTests
{
    /// <summary>
    /// Lies past the script's last event at frame 170, so all the input has been played when the
    /// dump is taken.
    /// </summary>
    private const int Frames = 240;

    /// <summary>Plays Zone01 for a fixed number of frames with the given input; the dump of the end.</summary>
    private static string Run(IInputSource input, int seed)
    {
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
        // Static state left by one run would show up in the next and make equal input give unequal
        // dumps.
        QV.GameStatics.Reset();
        using var t = new GameTestWorld(ShippedContent.Root);
        t.World.InputSource = input;
        t.EnterZone("Zone01");
        while (t.World.Time.FrameCount < Frames) t.Frames(1);
        using var dump = new MemoryStream();
        WorldDump.Write(t.World, dump);
        return System.Text.Encoding.UTF8.GetString(dump.ToArray());
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_dump()
    {
        const string played = """
            20 key down Right
            40 pointer move 900 300
            60 key down Space
            62 key up Space
            70 pad stick 0.9
            75 pad down South
            77 pad up South
            85 pad stick 0
            90 key up Right
            100 pointer down 200 400
            150 pointer up
            160 pause
            170 resume
            """;
        Assert.True(ScriptedInput.TryParse(played, "played", out var script, out var error), error);
        var text = new StringWriter();
        // The recorder takes the script as its source and is itself the world's input source, so
        // it writes down what it passes on.
        var recorder = new InputRecorder(text, script, seed: 1);
        string original = Run(recorder, 1);
        // The recording is read only after Finish has closed it.
        recorder.Finish();
        var recording = text.ToString();

        Assert.StartsWith("# waketrail input recording, seed 1", recording);
        Assert.Equal(1, InputRecorder.ReadSeed(recording));
        Assert.Contains("pointer down 200 400", recording);
        Assert.Contains("pause", recording);
        Assert.Contains("pad down South", recording);
        Assert.Contains("pad stick 0.9", recording);
        Assert.True(ScriptedInput.TryParse(recording, "recording", out var replay, out error), error);
        string replayed = Run(replay!, 1);

        Assert.Equal(original, replayed);
        // The input changed the run: without it the dump differs.
        Assert.NotEqual(Run(new ScriptedInput([]), 1), replayed);
    }

    /// <summary>
    /// Only a comment on the first line can hold the seed: "# seed 5" after a command gives null,
    /// and so does a first comment that names no seed. A minus sign belongs to the number.
    /// </summary>
    [Theory]
    [InlineData("# waketrail input recording, seed 42: replay with --input FILE --seed 42\n1 quit", 42)]
    [InlineData("# waketrail input recording, seed -7\n", -7)]
    [InlineData("# a hand-written script\n1 quit", null)]
    [InlineData("1 quit\n# seed 5", null)]
    public void The_seed_is_read_from_the_first_comment_line(string script, int? seed) => Assert.Equal(seed, InputRecorder.ReadSeed(script));
}
