/*
 * Exercises the message bus with small systems whose parsers write what they hear into one shared
 * list. System creates a SystemMono, and its Init both attaches the parser and registers it with
 * the bus. ProcSend then broadcasts to the other systems in registration order, so the list shows
 * who heard a command and in what order. The statics are reset before the world is built and after
 * it is disposed, which keeps one test's bus out of the next.
 */
using QV;
using Tinderbox.Pattern;

namespace Waketrail.Game.Tests.Tinderbox;

[Collection(nameof(GameStatics))]
public sealed class MessageSystemTests : IDisposable
{
    private readonly GameTestWorld _t;
    private readonly List<string> _heard = new();

    public MessageSystemTests()
    {
        QV.GameStatics.Reset();
        _t = new GameTestWorld();
        new GameObject("Messages").AddComponent<MessageSystem>();
    }

    public void Dispose()
    {
        _t.Dispose();
        QV.GameStatics.Reset();
    }

    private sealed class RecordingParser(string name, List<string> heard, Action<string>? onCommand = null) : IParser
    {
        public SystemMono? Parent;

        public Define.Result Init(SystemMono parentSystem)
        {
            Parent = parentSystem;
            return Define.Result.OK;
        }

        public bool ParseCommand(string Command, object[] Objs)
        {
            // Recorded before the callback runs, so a receiver that throws still leaves its entry.
            // With no arguments the entry ends in a colon, as in "C:go:".
            heard.Add($"{name}:{Command}:{string.Join(",", Objs)}");
            onCommand?.Invoke(Command);
            return true;
        }
    }

    private SystemMono System(string name, Action<string>? onCommand = null)
    {
        var system = new GameObject(name).AddComponent<SystemMono>();
        var parser = new RecordingParser(name, _heard, onCommand);
        Assert.Equal(Define.Result.OK, system.Init(parser));
        Assert.Same(system, parser.Parent);
        return system;
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_with_its_path_and_the_others_still_hear()
    {
        var a = System("A");
        System("B", _ => throw new InvalidOperationException("B broke"));
        System("C");

        a.ProcSend("go", new object[] { 1 });

        Assert.Equal(["B:go:1", "C:go:1"], _heard);
        var error = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
        // The failing receiver is identified by its object path, which for a root object is just
        // its name.
        Assert.Contains("'B'", error.Message);
        Assert.Contains("B broke", error.Message);
    }

    [Fact]
    public void BroadcastReachesTheOthersInRegistrationOrder()
    {
        var a = System("A");
        System("B");
        System("C");

        a.ProcSend("go", new object[] { 1, "x" });

        Assert.Equal(new[] { "B:go:1,x", "C:go:1,x" }, _heard);
        Assert.Equal(3, MessageSystem.Instance!.SystemCount);
    }

    [Fact]
    public void DestroyedSystemsAreSkipped()
    {
        var a = System("A");
        var b = System("B");
        System("C");
        GameObject.Destroy(b.GameObject);
        // The destroy needs a frame to take effect before the broadcast.
        _t.Frames(1);

        a.ProcSend("go", Array.Empty<object>());

        Assert.Equal(new[] { "C:go:" }, _heard);
    }

    [Fact]
    public void InitWithoutParserStillListensButIgnores()
    {
        var silent = new GameObject("silent").AddComponent<SystemMono>();
        // The result reports the missing parser, yet the system is registered all the same: it can
        // send, and the count below includes it.
        Assert.Equal(Define.Result.SYSTEM_PARSER_NULL, silent.Init(null));
        var a = System("A");

        a.ProcSend("go", Array.Empty<object>());
        silent.ProcSend("back", Array.Empty<object>());

        Assert.Equal(new[] { "A:back:" }, _heard);
        // Listening a second time adds no duplicate, so the count stays at 2.
        MessageSystem.Instance!.Listen(silent);
        Assert.Equal(2, MessageSystem.Instance.SystemCount);
    }

    [Fact]
    public void SystemCreatedDuringABroadcastHearsOnlyLaterOnes()
    {
        SystemMono? late = null;
        var a = System("A");
        // The ??= creates the late system on the first command only. It joins behind B, misses the
        // broadcast in progress and hears the second one last.
        System("B", command => late ??= System("Late"));

        a.ProcSend("first", Array.Empty<object>());
        a.ProcSend("second", Array.Empty<object>());

        Assert.Equal(new[] { "B:first:", "B:second:", "Late:second:" }, _heard);
    }

    [Fact]
    public void BroadcastBeforeAnyRegistrationDeliversNothing()
    {
        var bus = MessageSystem.Instance!;
        bus.BroadcastSystems(null!, "nobody", Array.Empty<object>());
        Assert.Equal(0, bus.SystemCount);
    }
}
