/*
 * Checks input scripts with fixed examples, from the text to the state that a behaviour sees. A
 * script is parsed by ScriptedInput.TryParse and set as the world's InputSource, after which each
 * frame applies the events that carry its number. Frames count from 0, so running n frames covers
 * events up to frame n - 1. Other tests stop at the parser and check its events or its error
 * messages.
 */
namespace Waketrail.Engine.Tests.Input;

public sealed class ScriptedInputTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class InputProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            var i = World.Input;
            // Four parts follow the frame number, separated by colons: the horizontal axis, the
            // key's down and up edges, the pointer's down, held and up states, and the pointer's
            // position. An empty part means that nothing was active.
            Seen.Add($"{Time.FrameCount}:{i.GetAxisRaw("Horizontal")}:{(i.GetKeyDown(Key.Right) ? "down" : "")}{(i.GetKeyUp(Key.Right) ? "up" : "")}:{(i.GetMouseButtonDown(0) ? "pd" : "")}{(i.GetMouseButton(0) ? "ph" : "")}{(i.GetMouseButtonUp(0) ? "pu" : "")}:{i.PointerPosition.X},{i.PointerPosition.Y}");
        }
    }

    [Fact]
    public void ScriptProducesKeyAndPointerStatesFrameByFrame()
    {
        const string script = """
            # hold right for two frames, then tap
            1 key down Right
            3 key up Right
            4 pointer down 100 200
            5 pointer move 110 200
            6 pointer up
            """;
        Assert.True(ScriptedInput.TryParse(script, "walk.txt", out var input, out var error), error);
        // The source has to be in place before the first frame, or the early events would be
        // missed.
        _t.World.InputSource = input;
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        // Eight frames cover 0 to 7, one past the last event, so the final entry shows that the up
        // edge lasts one frame. The pointer up line has no coordinates, so the position stays at
        // 110,200.
        _t.Frames(8);
        // Start runs at frame 0, so Update is seen from frame 0 on.
        Assert.Equal(new[]
        {
            "0:0:::0,0",
            "1:1:down::0,0",
            "2:1:::0,0",
            "3:0:up::0,0",
            "4:0::pdph:100,200",
            "5:0::ph:110,200",
            "6:0::pu:110,200",
            "7:0:::110,200",
        }, probe.Seen);
    }

    [Fact]
    public void PauseResumeAndQuitReachTheWorld()
    {
        Assert.True(ScriptedInput.TryParse("2 pause\n3 resume\n4 quit\n", "s", out var input, out _));
        _t.World.InputSource = input;
        // Runs frames 0 to 2, the last of which carries the pause.
        _t.Frames(3);
        Assert.True(_t.World.Settings.IsPaused);
        // The resume takes effect at frame 3, so frames must go on being counted and the script
        // read while the game is paused.
        _t.Frames(1);
        Assert.False(_t.World.Settings.IsPaused);
        Assert.False(_t.World.QuitRequested);
        _t.Frames(1);
        Assert.True(_t.World.QuitRequested);
    }

    /// <summary>
    /// Line and column both start at 1. A wrong word is reported where it begins, and a missing one
    /// just past the end: "5 key down" has 10 characters, so its column is 11. Blank lines count as
    /// lines, and a tab counts as one column. 1e39 is too large for a float, while 200000 is finite
    /// and is refused for being out of range.
    /// </summary>
    [Theory]
    [InlineData("x key down Right", "walk.txt:1:1: expected a frame number")]
    [InlineData("\n\n5 key down Rihgt", "walk.txt:3:12: expected a key name")]
    [InlineData("5 key press Right", "walk.txt:1:7: expected \"key down <Key>\"")]
    [InlineData("5 pointer down 10", "walk.txt:1:18: expected a finite y coordinate")]
    [InlineData("5 pointer down a b", "walk.txt:1:16: expected a finite x coordinate")]
    [InlineData("5 jump", "walk.txt:1:3: expected key, pointer, pad, pause, resume or quit")]
    [InlineData("5 pad press South", "walk.txt:1:7: expected \"pad down <Button>\"")]
    [InlineData("5 pad down Z", "walk.txt:1:12: expected a gamepad button (South, East,")]
    [InlineData("5 pad down South East", "walk.txt:1:18: expected the end of the line")]
    [InlineData("5 pad stick 1.5", "walk.txt:1:13: expected the stick's horizontal value")]
    [InlineData("5 pad stick NaN", "walk.txt:1:13: expected the stick's horizontal value")]
    [InlineData("5", "walk.txt:1:2: expected an event")]
    [InlineData("-1 quit", "walk.txt:1:1: expected a frame number")]
    [InlineData("5 key down A,B", "walk.txt:1:12: expected a key name")]      // not A|B, which is another key
    [InlineData("5 key down 3", "walk.txt:1:12: expected a key name")]
    [InlineData("5 key down", "walk.txt:1:11: expected a key name")]
    [InlineData("5 key down Right Left", "walk.txt:1:18: expected the end of the line")]
    [InlineData("5 pointer down NaN 3", "walk.txt:1:16: expected a finite x coordinate")]
    [InlineData("5 pointer move 3 Infinity", "walk.txt:1:18: expected a finite y coordinate")]
    [InlineData("5 pointer move 3 -Infinity", "walk.txt:1:18: expected a finite y coordinate")]
    [InlineData("5 pointer down 1e39 3", "walk.txt:1:16: expected a finite x coordinate")]
    [InlineData("5 pointer down 200000 3", "walk.txt:1:16: expected a finite x coordinate")]
    [InlineData("5 pointer down 1 2 3", "walk.txt:1:20: expected the end of the line")]
    [InlineData("5 pointer up now", "walk.txt:1:14: expected the end of the line")]
    [InlineData("  7 pause extra", "walk.txt:1:11: expected the end of the line")]
    [InlineData("\t9 quit\r\n1 frobnicate", "walk.txt:2:3: expected key, pointer")]
    [InlineData("99999999999 quit", "walk.txt:1:1: expected a frame number")]
    public void BadLinesGetPreciseErrors(string text, string expected)
    {
        Assert.False(ScriptedInput.TryParse(text, "walk.txt", out _, out var error));
        // Only the start of the message is compared, so the text after it may change freely.
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void Gamepad_lines_press_buttons_and_move_the_stick()
    {
        Assert.True(ScriptedInput.TryParse("0 pad down South\n0 pad stick -0.75\n1 pad up South\n1 pad stick 0", "s", out var input, out var error), error);
        _t.World.InputSource = input;
        _t.Frames(1);
        Assert.True(_t.World.Input.GetGamepadButtonDown(GamepadButton.South));
        // The raw axis gives the stick's direction at full strength, so -0.75 reads as -1.
        Assert.Equal(-1f, _t.World.Input.GetAxisRaw(InputState.HorizontalAxis));
        _t.Frames(1);
        Assert.False(_t.World.Input.GetGamepadButton(GamepadButton.South));
        // The stick keeps its last value until a script line changes it, so the line that sets it
        // to 0 is what centres it.
        Assert.Equal(0f, _t.World.Input.GetAxisRaw(InputState.HorizontalAxis));
    }

    [Fact]
    public void A_byte_order_mark_and_window_line_ends_are_read_as_plain_text()
    {
        // The mark comes right before the frame number and must not become part of it. The last
        // line break leaves an empty line, which has to be accepted.
        Assert.True(ScriptedInput.TryParse("\uFEFF3 key down A\r\n4 pointer down 640.5 -20\r\n", "s", out var input, out var error), error);
        Assert.Equal([ScriptedInputKind.KeyDown, ScriptedInputKind.PointerDown], input!.Events.Select(e => e.Kind));
        Assert.Equal(Key.A, input.Events[0].Key);
        Assert.Equal(new Vector2(640.5f, -20f), input.Events[1].Position);
    }

    [Fact]
    public void CommentsAndBlankLinesAreIgnoredAndEventsOfOneFrameKeepTheirOrder()
    {
        Assert.True(ScriptedInput.TryParse("# intro\n\n10 key down A # left\n10 key up A\n", "s", out var input, out _));
        // Both events belong to frame 10, so the written order is all that puts the press before
        // the release.
        Assert.Equal(new[] { ScriptedInputKind.KeyDown, ScriptedInputKind.KeyUp }, input!.Events.Select(e => e.Kind));
        Assert.Equal(3, input.Events[0].Line);
    }
}
