/*
 * Boots small fixture scenes and checks the order of start and scene change: the managers' Init,
 * Start, PreEnter, Exit and Enter, and what happens when a change is refused or fails. BootWith
 * opens the boot scene, with or without a second scene beside it, and RunUntilEntered steps frames
 * until a scene is current and no change is running. The fixture classes write their steps into
 * static journals, which the tests then compare.
 */
using QV;
using Waketrail.Engine.Content;

namespace Waketrail.Game.Tests.Framework;

[Collection(nameof(GameStatics))]
public sealed class BootTests : IDisposable
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Boot");
    private readonly GameTestWorld _t = new(Root);

    public BootTests()
    {
        // The fixture scenes use behaviours from this test assembly, so it is registered before
        // any of them is loaded.
        ContentTypes.AddAssembly(typeof(RecordingManager).Assembly);
        QV.GameStatics.Reset();
        // The journals are static and keep their entries from test to test, so each test begins
        // with them emptied.
        RecordingManager.Journal.Clear();
        RecordingScene.Journal.Clear();
        RecordingStarter.Starts.Clear();
    }

    public void Dispose() => _t.Dispose();

    private World W => _t.World;

    private void BootWith(string? preloaded) => Assert.Null(QVBoot.Open(W, QVMain.MainSceneName, preloaded, out _));

    private void RunUntilEntered(int maxFrames = 60)
    {
        // Right after the boot CurScene is still null, so both conditions are needed. The loop
        // gives up after maxFrames, and the assert catches a change still running.
        for (int i = 0; i < maxFrames && (QVMain.IsChangingScene || QVMain.CurScene is null); i++) _t.Frames(1);
        Assert.False(QVMain.IsChangingScene);
    }

    [Fact]
    public void ActiveManagersAreInitialisedInHierarchyOrderBeforeTheRoutineHost()
    {
        BootWith("SceneA");
        // RecordingManager adds ":host-set" once CoManager.Host exists, so the bare labels prove
        // that both Inits ran before it was set.
        Assert.Equal(new[] { "init:first", "init:second" }, RecordingManager.Journal.Take(2));
        Assert.IsType<QVMain>(CoManager.Host);
        Assert.Same(QVMain.Instance, CoManager.Host);
    }

    [Fact]
    public void BootWithAPreloadedSceneEntersItWithoutLoadingItAgain()
    {
        BootWith("SceneA");
        RunUntilEntered();
        Assert.IsType<SceneA>(QVMain.CurScene);
        Assert.Single(W.Scenes.LoadedScenes, s => s.Name == "SceneA");
        Assert.Equal("SceneA", W.Scenes.ActiveScene.Name);
        // Managers are released once for the first scene, before its PreEnter; the inactive one never.
        Assert.Equal(new[] { "init:first", "init:second", "release:first", "release:second" }, RecordingManager.Journal);
        // Entry 0 is PreEnter, 1 its second step a frame later and 2 Enter, so input is off when
        // PreEnter begins and on by Enter.
        Assert.Equal("SceneA.PreEnter loaded=SceneA,QVMain input=False", RecordingScene.Journal[0]);
        Assert.Equal("SceneA.Enter active=SceneA input=True", RecordingScene.Journal[2]);
        Assert.Contains($"QV.SceneA{QVDebug.MainEventDebugLine}Enter", _t.InfoLines);
    }

    [Fact]
    public void APreloadedSceneStartsAfterTheManagersAndIsEnteredAfterThat()
    {
        BootWith("SceneA");
        // Opening only prepares the entry; the scene's PreEnter waits for frames to run.
        Assert.Empty(RecordingScene.Journal);
        _t.Frames(1);
        // RecordingStarter would add ":entered" if a scene were already current, so the plain
        // start:sceneA shows that Start came first.
        Assert.Equal(new[] { "start:first", "start:second", "start:sceneA" }, RecordingStarter.Starts);
        RunUntilEntered();
        Assert.IsType<SceneA>(QVMain.CurScene);
    }

    [Fact]
    public void SceneChangeLoadsTheNextBeforeExitStopsKeyedRoutinesAndEntersItActive()
    {
        BootWith("SceneA");
        RunUntilEntered();
        var a = (SceneA)QVMain.CurScene!;
        _t.Frames(3);
        Assert.True(a.Ticks > 0);

        QVMain.LoadScene(typeof(SceneB), null);
        // Input goes off at the request itself, before any frame has run.
        Assert.False(QVMain._useInput);
        RunUntilEntered();
        // Taken after the change; three more frames must add nothing, which shows that SceneA's
        // Tick routine has stopped.
        int ticksAfter = a.Ticks;
        _t.Frames(3);

        Assert.Equal(ticksAfter, a.Ticks);
        Assert.IsType<SceneB>(QVMain.CurScene);
        // Cuts the entries of SceneA's own entry, so 0 is its Exit, 1 and 2 are SceneB's PreEnter
        // and 3 is SceneB's Enter.
        var journal = RecordingScene.Journal.SkipWhile(l => !l.StartsWith("SceneA.Exit")).ToList();
        // During Exit both scenes are loaded and the keyed routine still runs; by SceneB's
        // PreEnter, SceneA is unloaded.
        Assert.Equal("SceneA.Exit loaded=SceneA,QVMain,SceneB ticking=True", journal[0]);
        Assert.Equal("SceneB.PreEnter loaded=QVMain,SceneB input=False", journal[1]);
        Assert.Equal("SceneB.Enter active=SceneB input=True", journal[3]);
        Assert.Null(W.Scenes.GetSceneByName("SceneA"));
        // The left scene's logic object is gone, so its frame hook no longer runs.
        Assert.Null(GameObject.Find("SceneA"));
        Assert.NotNull(GameObject.Find("SceneB"));
    }

    [Theory]
    [InlineData("Nowhere", "there is no scene \"Nowhere\"")]
    [InlineData("Orphan", "is not a scene class")]
    public void AChangeThatCannotStartIsRefusedAndTheCurrentSceneGoesOn(string target, string message)
    {
        BootWith("SceneA");
        RunUntilEntered();
        QVMain.LoadScene(target, null);
        // No frame has run since the request, so the refusal happens inside LoadScene and leaves
        // input on.
        Assert.True(_t.LogSink.Contains(LogLevel.Error, message));
        Assert.True(QVMain._useInput);
        Assert.False(QVMain.IsChangingScene);
        Assert.IsType<SceneA>(QVMain.CurScene);
    }

    [Fact]
    public void ASceneWithAContentErrorFailsLaterAndTheGameStaysResponsive()
    {
        BootWith("SceneA");
        RunUntilEntered();
        QVMain.LoadScene("Broken", null);
        // Broken does have a scene class, so the change is given frames in which to run into its
        // failure.
        _t.Frames(10);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "Scene change to \"Broken\" failed"));
        Assert.True(QVMain._useInput);
        Assert.False(QVMain.IsChangingScene);
        Assert.IsType<SceneA>(QVMain.CurScene);
        // A further change proves that the failed one left nothing blocking the next.
        QVMain.LoadScene("SceneB", null);
        RunUntilEntered();
        Assert.IsType<SceneB>(QVMain.CurScene);
    }

    [Fact]
    public void ASecondChangeWhileOneRunsIsRefused()
    {
        BootWith("SceneA");
        RunUntilEntered();
        QVMain.LoadScene("SceneB", null);
        // No frame has passed, so the change to SceneB is still running and is the one that wins.
        QVMain.LoadScene("SceneC", null);
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "Scene change to \"SceneC\" refused"));
        RunUntilEntered();
        Assert.IsType<SceneB>(QVMain.CurScene);
    }

    [Fact]
    public void BootAloneAsksForTheIntroOrTheTestFlow()
    {
        BootWith(null);
        // The request for the intro shows up here as an error that names it, which is enough to
        // see what the boot asked for.
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "\"Intro\""));
    }

    [Fact]
    public void BootWithThreeScenesEntersTheFirstThatIsNotTheBootScene()
    {
        W.Scenes.LoadSceneNow("SceneB");
        W.Scenes.LoadSceneNow("SceneC");
        // SceneB was loaded before SceneC, so it is the first that the boot finds beside its own
        // scene.
        BootWith(null);
        RunUntilEntered();
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "entering \"SceneB\""));
        Assert.IsType<SceneB>(QVMain.CurScene);
    }

    [Fact]
    public void BootWithoutManagerRootStops()
    {
        Assert.NotNull(W.Scenes.LoadSceneNow("NoRoot"));
        Assert.Contains("Manager_root", QVMain.BootError);
    }

    [Fact]
    public void SingletonFindsOneWarnsForNoneAndErrsForTwo()
    {
        Assert.Null(Probe.Instance);
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "can't find Singleton Probe"));

        var first = new GameObject("p1").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
        // Once the first is destroyed, and a frame has let that take effect, Instance has to look
        // again and finds this one.
        new GameObject("p2").AddComponent<Probe>();
        GameObject.Destroy(first.GameObject);
        _t.Frames(1);
        var replacement = Probe.Instance;
        Assert.NotNull(replacement);
        Assert.NotSame(first, replacement);

        // With p3 and p4 added and p2 destroyed, two are left, so the next lookup logs the error
        // and still returns a Probe.
        new GameObject("p3").AddComponent<Probe>();
        new GameObject("p4").AddComponent<Probe>();
        GameObject.Destroy(replacement!.GameObject);
        _t.Frames(1);
        // Emptied so that the error can come only from the lookup below.
        _t.LogSink.Clear();
        Assert.NotNull(Probe.Instance);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "[Singleton] Something went really wrong  - there should never be more than 1 singleton!"));
    }

    public sealed class Probe : Singleton<Probe>;
}
