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
        _t.World.InputSource = input;
        var probe = new GameObject("probe").AddComponent<InputProbe>();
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
        _t.Frames(3);
        Assert.True(_t.World.Settings.IsPaused);
        _t.Frames(1);
        Assert.False(_t.World.Settings.IsPaused);
        Assert.False(_t.World.QuitRequested);
        _t.Frames(1);
        Assert.True(_t.World.QuitRequested);
    }

    [Theory]
    [InlineData("x key down Right", "walk.txt:1: expected a frame number")]
    [InlineData("\n\n5 key down Rihgt", "walk.txt:3: expected a key name")]
    [InlineData("5 key press Right", "walk.txt:1: expected \"key down <Key>\"")]
    [InlineData("5 pointer down 10", "walk.txt:1: expected \"pointer down <x> <y>\"")]
    [InlineData("5 pointer down a b", "walk.txt:1: expected \"pointer down <x> <y>\"")]
    [InlineData("5 jump", "walk.txt:1: expected key, pointer, pause, resume or quit")]
    [InlineData("5", "walk.txt:1: expected an event")]
    [InlineData("-1 quit", "walk.txt:1: expected a frame number")]
    public void BadLinesGetPreciseErrors(string text, string expected)
    {
        Assert.False(ScriptedInput.TryParse(text, "walk.txt", out _, out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void CommentsAndBlankLinesAreIgnoredAndEventsOfOneFrameKeepTheirOrder()
    {
        Assert.True(ScriptedInput.TryParse("# intro\n\n10 key down A # left\n10 key up A\n", "s", out var input, out _));
        Assert.Equal(new[] { ScriptedInputKind.KeyDown, ScriptedInputKind.KeyUp }, input!.Events.Select(e => e.Kind));
        Assert.Equal(3, input.Events[0].Line);
    }
}
