/*
 * Checks when QVMonoAgent calls its hooks and what it logs for them. Probe and the nested Zone01
 * are attached through QVMono.AddMono, and the tests then switch, pause or step them and read the
 * info lines back. A line is the full type name, a separator and the method, with a longer
 * separator for main events.
 */
using QV;

namespace Waketrail.Game.Tests.Framework;

[Collection(nameof(GameStatics))]
public sealed class AgentTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    internal sealed class Probe : QVMonoAgent
    {
        public bool BoundAtCreate;
        public int Creates;
        public int Frames;

        protected internal override void OnCreate()
        {
            // Read before base.OnCreate, to show that the fields are already bound when the hook
            // begins.
            BoundAtCreate = _mono is not null && _tr is not null && _go is not null;
            Creates++;
            base.OnCreate();
        }

        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// Nested, so its full and short names differ: the log has AgentTests+Zone01, TypeName only
    /// Zone01.
    /// </summary>
    internal sealed class Zone01 : QVScene;

    [Fact]
    public void AddMonoBindsBeforeOnCreateAndSkipsTheFirstEnabling()
    {
        var go = new GameObject("probe");
        var probe = QVMonoAgent.QVMono.AddMono<Probe>(go);
        Assert.True(probe.BoundAtCreate);
        Assert.Equal(1, probe.Creates);
        Assert.Equal(new[] { "Waketrail.Game.Tests.Framework.AgentTests+Probe________OnCreate" }, _t.InfoLines);

        go.SetActive(false);
        go.SetActive(true);
        _t.Frames(2);
        // The text after the last underscore is the method, so Probe________OnCreate gives
        // OnCreate. The one OnEnabled comes from SetActive(true), not from AddMono.
        Assert.Equal(new[] { "OnCreate", "OnDisabled", "OnEnabled", "OnFirstFrame" },
            _t.InfoLines.Select(l => l[(l.LastIndexOf('_') + 1)..]));
        Assert.Equal(2, probe.Frames);
    }

    [Fact]
    public void PauseLineEndsWithTheFlagAndMainLinesHaveNothingAfterTheMethod()
    {
        var go = new GameObject("s");
        var scene = QVMonoAgent.QVMono.AddMono<Zone01>(go);
        // Drops the OnCreate line, so that lines[0] is the pause.
        _t.LogSink.Clear();
        _t.World.SetApplicationPause(true);
        scene.Enter();
        var lines = _t.InfoLines.ToArray();
        Assert.EndsWith("________OnAppPauseTrue", lines[0]);
        Assert.Equal("Waketrail.Game.Tests.Framework.AgentTests+Zone01" + QVDebug.MainEventDebugLine + "Enter", lines[1]);
        Assert.Equal(34, QVDebug.MainEventDebugLine.Length);
        Assert.Equal(8, QVDebug.MonoEventDebugLine.Length);
    }

    [Fact]
    public void TypeNameIsTheShortClassName()
    {
        var scene = QVMonoAgent.QVMono.AddMono<Zone01>(new GameObject("z"));
        Assert.Equal("Zone01", scene.TypeName);
        // Both reads must give the same string instance, so the name may not be built anew each
        // time.
        Assert.Same(scene.TypeName, scene.TypeName);
    }
}
