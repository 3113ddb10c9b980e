/*
 * Drives scene loading, unloading and moving one world.Frame call at a time, and compares the
 * results with progress values, scene lists and the awake, start and destroy lines collected in a
 * log. A request returns an operation, and successful loads and unloads complete inside a later
 * Frame call, so the number of those calls is part of what each test expects. LoadSceneNow is the
 * direct path, used to put scenes in place before the step under test. Each test makes its own
 * world, so no scene or cached file carries over between them. Tests that need particular file
 * contents write them to a TempContent folder; the others rely on the shared fixture scenes such
 * as Small and Other.
 */
using Waketrail.Engine.Content;
using Waketrail.Engine.Tests.Content;

namespace Waketrail.Engine.Tests.Scenes;

public sealed class SceneLoadingTests
{
    /// <summary>
    /// Expectations are counted in calls of world.Frame rather than in seconds; this is the time
    /// step handed to each call.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Progress_holds_at_ready_until_activation_is_allowed_then_the_scene_wakes_in_file_order()
    {
        var world = ContentFixture.NewWorld(out var log);
        var op = world.Scenes.LoadSceneAsync("Small");
        // Set before the first frame, because an unheld load of Small is already done after its
        // second frame.
        op.AllowSceneActivation = false;
        Assert.Equal((0f, false), (op.Progress, op.IsDone));

        world.Frame(Frame); // the file is parsed aside during this frame's end and the next frame
        Assert.Equal((0f, false), (op.Progress, op.IsDone));
        Assert.Null(op.Scene);

        // This frame takes up the parsed file and builds all of Small. Progress stops at 0.9
        // because the last tenth stands for activation, and until then the scene is reachable
        // through the operation but is neither counted nor searched by Find.
        world.Frame(Frame);
        Assert.Equal((0.9f, false), (op.Progress, op.IsDone));
        Assert.Equal(0, world.Scenes.SceneCount);
        Assert.False(op.Scene!.IsLoaded);
        Assert.Empty(ContentFixture.Lines(log, "awake"));
        Assert.Null(world.Find("First"));

        // Another frame while activation is held must change nothing, which shows that 0.9 is a
        // resting state and not a step on the way.
        world.Frame(Frame);
        Assert.Equal((0.9f, false), (op.Progress, op.IsDone));

        // The load completes in the next Frame call. Awake lines appear in that frame and start
        // lines one frame later, so the two logs are checked on either side of a further frame.
        op.AllowSceneActivation = true;
        world.Frame(Frame);
        Assert.Equal((1f, true, true), (op.Progress, op.IsDone, op.Succeeded));
        Assert.Same(op.Scene, world.Scenes.GetSceneAt(0));
        Assert.Same(op.Scene, world.Scenes.ActiveScene);
        Assert.Equal(["awake First", "awake Second", "awake Second/Child"], ContentFixture.Lines(log, "awake"));
        Assert.Empty(ContentFixture.Lines(log, "start"));
        // GetRootGameObjects lists roots alone, so Second/Child is missing here although it woke,
        // while Third is listed although it logs no awake line.
        Assert.Equal(["First", "Second", "Third"], op.Scene!.GetRootGameObjects().Select(g => g.Name));

        world.Frame(Frame);
        Assert.Equal(["start First", "start Second", "start Second/Child"], ContentFixture.Lines(log, "start"));
    }

    [Fact]
    public void A_scene_loaded_asleep_is_open_at_once_but_wakes_and_starts_only_after_Wake()
    {
        var world = ContentFixture.NewWorld(out var log);
        // With wake: false the scene is registered and counts as loaded when the call returns, but
        // its components stay asleep until Wake is called on it.
        var asleep = world.Scenes.LoadSceneNow("Small", out _, wake: false)!;
        Assert.Same(asleep, world.Scenes.GetSceneByName("Small"));
        Assert.True(asleep.IsLoaded);
        Assert.Empty(ContentFixture.Lines(log, "awake"));

        // Other is opened and woken between the opening and the waking of Small, so that opening
        // order and waking order differ and the log can tell which one start follows.
        world.Scenes.LoadSceneNow("Other");
        world.Scenes.Wake(asleep);
        Assert.Equal(["awake OtherRoot", "awake First", "awake Second", "awake Second/Child"], ContentFixture.Lines(log, "awake"));
        world.Frame(Frame);
        // The scene woken later starts later, though it was opened first.
        Assert.Equal(["start OtherRoot", "start First", "start Second", "start Second/Child"], ContentFixture.Lines(log, "start"));
        // The list keeps the order of opening; waking Small late does not move it behind Other.
        Assert.Equal(["Small", "Other"], world.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_scene_read_before_is_built_at_the_first_frame_end()
    {
        var world = ContentFixture.NewWorld(out _);
        // Loading Small once leaves its parsed file in the scene cache, so the second load has no
        // parsing to wait for and needs one frame instead of two. Both copies stay loaded, hence
        // the count of 2.
        world.Scenes.LoadSceneNow("Small");
        var op = world.Scenes.LoadSceneAsync("Small");
        world.Frame(Frame);
        Assert.True(op.Succeeded);
        Assert.Equal(2, world.Scenes.SceneCount);
    }

    [Fact]
    public void Building_is_spread_over_frames_by_the_step_budget()
    {
        var world = ContentFixture.NewWorld(out _);
        // Small has 4 objects: planning them spends the frame that takes the file up, then 4 build steps and 4 bind steps.
        world.Scenes.LoadStepsPerFrame = 2;
        var op = world.Scenes.LoadSceneAsync("Small");
        var seen = new List<float>();
        // The limit of 7 is one more than the 6 frames expected, so a load that is too slow fails
        // the count below instead of looping on.
        for (int i = 0; i < 7 && !op.IsDone; i++)
        {
            world.Frame(Frame);
            seen.Add(op.Progress);
        }
        Assert.Equal(6, seen.Count);
        // Progress is 0.9 times the share of the 8 steps done: 2 of 8 gives 0.225, 4 gives 0.45
        // and 6 gives 0.675. The last 2 steps would give 0.9, but activation follows in the same
        // frame and makes it 1. Zip stops at the shorter list, so the count has to be checked
        // first.
        foreach (var (expected, actual) in new[] { 0f, 0f, 0.225f, 0.45f, 0.675f, 1f }.Zip(seen)) Assert.Equal(expected, actual, 5);
    }

    [Fact]
    public void With_a_window_a_spent_frame_time_still_builds_one_step_a_frame_asleep_then_wakes_in_file_order()
    {
        // Built by hand rather than by the fixture because Headless must be false here. The file
        // is then parsed by a worker and the build is limited by LoadTimePerFrame.
        var world = new World(new WorldOptions { ContentRoot = ContentFixture.Root, Headless = false });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        // A budget of zero is spent before any work begins, yet each frame must still do one step,
        // or the load would never end.
        world.Scenes.LoadTimePerFrame = TimeSpan.Zero;
        var op = world.Scenes.LoadSceneAsync("Small");
        world.Frame(Frame); // the file goes to a worker
        // How many frames the worker needs depends on the machine, so this polls with a short
        // sleep, up to 5000 times, until the operation has a scene.
        for (int i = 0; i < 5000 && op.Scene is null; i++) { Thread.Sleep(1); world.Frame(Frame); }
        Assert.NotNull(op.Scene);
        Assert.Equal(0f, op.Progress); // the frame that took the file up read its plan and no more
        var seen = new List<float>();
        // The cap of 20 turns a stuck load into a failed count instead of an endless loop.
        while (!op.IsDone && seen.Count < 20)
        {
            world.Frame(Frame);
            seen.Add(op.Progress);
            if (!op.IsDone) Assert.Empty(ContentFixture.Lines(log, "awake"));
        }
        // Small's 4 objects: 4 build steps and 4 bind steps, one a frame, activation with the last.
        Assert.Equal(8, seen.Count);
        // One step of 8 is worth 0.9 / 8 = 0.1125. The eighth step reaches 1 rather than 0.9
        // because activation happens in the same frame.
        foreach (var (expected, actual) in new[] { 0.1125f, 0.225f, 0.3375f, 0.45f, 0.5625f, 0.675f, 0.7875f, 1f }.Zip(seen)) Assert.Equal(expected, actual, 5);
        Assert.Equal(["awake First", "awake Second", "awake Second/Child"], ContentFixture.Lines(log, "awake"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_read_ahead_loads_in_the_same_frames_as_one_that_is_not(bool prepared)
    {
        var world = ContentFixture.NewWorld(out var log);
        // The task is not awaited. Whether or not the reading has finished by then, the load must
        // take exactly two frames, unlike a load of a scene that was already built once, which
        // takes one.
        if (prepared) world.Scenes.PrepareScene("Small");
        var op = world.Scenes.LoadSceneAsync("Small");
        world.Frame(Frame);
        Assert.False(op.IsDone);
        world.Frame(Frame);
        Assert.True(op.Succeeded);
        Assert.Equal(["First", "Second", "Third"], op.Scene!.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(["awake First", "awake Second", "awake Second/Child"], ContentFixture.Lines(log, "awake"));
    }

    [Fact]
    public async Task Reading_ahead_hands_out_one_parsed_file_per_scene_and_none_for_a_missing_scene()
    {
        var world = ContentFixture.NewWorld(out _);
        var first = world.Scenes.PrepareScene("Small");
        // Asking again returns the same task object, so one scene is not parsed twice.
        Assert.Same(first, world.Scenes.PrepareScene("Small"));
        Assert.IsType<YamlDotNet.RepresentationModel.YamlSequenceNode>(await first);
        // A missing scene gives a task with a null result; awaiting it does not throw.
        Assert.Null(await world.Scenes.PrepareScene("NoSuchScene"));
    }

    [Fact]
    public void Clearing_the_scene_cache_drops_what_was_read_ahead()
    {
        using var content = new TempContent(("Scenes/A.yaml", "- name: Old\n"));
        var world = ContentFixture.NewWorld(out _, content.Root);
        world.Scenes.PrepareScene("A");
        // Gives the read-ahead time to pick up the Old text. If it read the file after the rewrite
        // below, the test would pass even without the cache being cleared.
        Thread.Sleep(50);
        content.Write("Scenes/A.yaml", "- name: New\n");
        world.Scenes.ClearSceneCache();
        var op = world.Scenes.LoadSceneAsync("A");
        world.Frame(Frame);
        world.Frame(Frame);
        Assert.Equal(["New"], op.Scene!.GetRootGameObjects().Select(g => g.Name));
    }

    /// <summary>
    /// Hosts a coroutine that waits on a load and records the frame in which it went on; -1 means
    /// it has not resumed yet.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public SceneOperation? Operation;
        public int ResumedAtFrame = -1;

        public IEnumerator WaitFor()
        {
            yield return Operation;
            ResumedAtFrame = World.Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_that_yields_the_operation_resumes_in_the_frame_after_it_is_done()
    {
        var world = ContentFixture.NewWorld(out _);
        var waiter = new GameObject("Host", world.Scenes.PersistentScene).AddComponent<Waiter>();
        // The operation is stored before the coroutine starts, because the routine reads the field
        // when it reaches its yield.
        waiter.Operation = world.Scenes.LoadSceneAsync("Small");
        waiter.StartCoroutine(waiter.WaitFor());
        world.Frame(Frame);
        Assert.False(waiter.Operation.IsDone);
        world.Frame(Frame); // this frame ends with the scene loaded
        int doneFrame = world.Time.FrameCount;
        Assert.True(waiter.Operation.IsDone);
        // The load completes at the end of this frame, so the waiting routine gets its turn in the
        // next one: done in frame n, resumed in frame n + 1.
        Assert.Equal(-1, waiter.ResumedAtFrame);
        world.Frame(Frame);
        Assert.Equal(doneFrame + 1, waiter.ResumedAtFrame);
    }

    [Fact]
    public void Loads_activate_in_the_order_they_were_asked_for()
    {
        var world = ContentFixture.NewWorld(out _);
        var first = world.Scenes.LoadSceneAsync("Small");
        var second = world.Scenes.LoadSceneAsync("Other");
        // Only the first load is held. The second is built up to 0.9 as well but must wait behind
        // it, and once the first is released both activate in a single frame.
        first.AllowSceneActivation = false;
        world.Frame(Frame);
        world.Frame(Frame);
        Assert.Equal((0.9f, false, 0.9f, false), (first.Progress, first.IsDone, second.Progress, second.IsDone));
        first.AllowSceneActivation = true;
        world.Frame(Frame);
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(["Small", "Other"], world.Scenes.LoadedScenes.Select(s => s.Name));
    }

    /// <summary>
    /// In the first row A goes while Boot and B remain, and B was loaded last, so B becomes active.
    /// The second row is the counter-case: the unloaded scene is not the active one, so B simply
    /// stays active. The last row swaps the load order to show that order decides, not the name.
    /// </summary>
    [Theory]
    // Loaded scenes in order, the active one, the one unloaded → the active one afterwards.
    [InlineData("Boot,A,B", "A", "A", "B")]
    [InlineData("Boot,A,B", "B", "A", "B")]
    [InlineData("Boot,A", "A", "A", "Boot")]
    [InlineData("Boot,B,A", "B", "B", "A")]
    public void Unloading_the_active_scene_makes_the_most_recently_loaded_remaining_scene_active(string loaded, string active, string unload, string expected)
    {
        using var content = new TempContent();
        // Each scene gets one root named after it with a Probe, so that its removal can be seen
        // both through Find and as a destroy line in the log.
        foreach (var name in loaded.Split(','))
            content.Write($"Scenes/{name}.yaml", $"- name: {name}Root\n  components:\n    - Probe\n");
        var world = ContentFixture.NewWorld(out var log, content.Root);
        foreach (var name in loaded.Split(',')) Assert.NotNull(world.Scenes.LoadSceneNow(name));
        world.Scenes.SetActiveScene(world.Scenes.GetSceneByName(active)!);
        var op = world.Scenes.UnloadSceneAsync(unload);
        // Unloading waits for the frame: until then the operation is open and the scene's objects
        // can still be found.
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find(unload + "Root"));
        world.Frame(Frame);
        Assert.True(op.Succeeded);
        Assert.Null(world.Scenes.GetSceneByName(unload));
        Assert.Null(world.Find(unload + "Root"));
        Assert.Contains($"destroy {unload}Root", ContentFixture.Lines(log, "destroy"));
        Assert.Equal(expected, world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_fails_at_once()
    {
        var world = ContentFixture.NewWorld(out var log);
        // No Frame call follows, because a refused unload is complete, with its error set, when
        // the call returns.
        var op = world.Scenes.UnloadSceneAsync("Small");
        Assert.True(op.IsDone);
        Assert.Contains("not loaded", op.Error);
        Assert.True(log.Contains(LogLevel.Error, "not loaded"));
    }

    [Fact]
    public void Loading_alone_replaces_every_loaded_scene_but_keeps_the_persistent_one()
    {
        var world = ContentFixture.NewWorld(out var log);
        world.Scenes.LoadSceneNow("Small");
        world.Scenes.LoadSceneNow("Other");
        // Keeper starts out in Small, so it would be destroyed with that scene if
        // DontDestroyOnLoad did not exempt it.
        var keeper = new GameObject("Keeper", world.Scenes.GetSceneByName("Small")!);
        GameObject.DontDestroyOnLoad(keeper);
        var op = world.Scenes.LoadScene("RoundTrip");
        Assert.Equal(2, world.Scenes.SceneCount); // nothing happens before the frame's end
        // One frame is enough although RoundTrip was not read before, whereas LoadSceneAsync needs
        // two for an unread file.
        world.Frame(Frame);
        Assert.True(op.Succeeded);
        Assert.Equal(["RoundTrip"], world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("RoundTrip", world.Scenes.ActiveScene.Name);
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper, world.Find("Keeper"));
        Assert.Contains("destroy OtherRoot", ContentFixture.Lines(log, "destroy"));
    }

    [Fact]
    public void Reloading_the_active_scene_alone_gives_fresh_objects()
    {
        var world = ContentFixture.NewWorld(out _);
        var scene = world.Scenes.LoadSceneNow("Small")!;
        // Kept from before the reload to prove that the old objects are destroyed and not reused
        // by the new scene of the same name.
        var first = scene.GetRootGameObjects()[0];
        world.Scenes.LoadScene(world.Scenes.ActiveScene.Name);
        world.Frame(Frame);
        Assert.False(first.IsAlive);
        Assert.NotSame(scene, world.Scenes.ActiveScene);
        Assert.Equal("Small", world.Scenes.ActiveScene.Name);
        Assert.Equal(3, world.Scenes.ActiveScene.RootCount);
    }

    [Theory]
    [InlineData(SceneOperationKind.LoadAdditive, "Nowhere", "Scene 'Nowhere' not found")]
    [InlineData(SceneOperationKind.LoadAlone, "Nowhere", "Scene 'Nowhere' not found")]
    [InlineData(SceneOperationKind.LoadAdditive, "Smal", "did you mean Small?")]
    [InlineData(SceneOperationKind.LoadAdditive, "../Templates/Walker", "is refused")]
    [InlineData(SceneOperationKind.LoadAlone, "../../outside", "is refused")]
    [InlineData(SceneOperationKind.LoadAlone, "Broken", "Scenes/Broken.yaml:2:3: expected an object key")]
    public void A_failed_load_completes_with_an_error_and_changes_no_scene(SceneOperationKind kind, string name, string fragment)
    {
        // Broken has an unknown key on its second line after two spaces, which is where the
        // expected position 2:3 comes from. Small holds the object Kept, whose survival is checked
        // at the end, and also serves as the near match suggested for Smal.
        using var content = new TempContent(("Scenes/Small.yaml", "- name: Kept\n"), ("Scenes/Broken.yaml", "- name: A\n  bogus: 1\n"));
        var world = ContentFixture.NewWorld(out var log, content.Root);
        world.Scenes.LoadSceneNow("Small");
        var op = kind == SceneOperationKind.LoadAlone ? world.Scenes.LoadScene(name) : world.Scenes.LoadSceneAsync(name);
        world.Frame(Frame);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains(fragment, op.Error);
        Assert.True(log.Contains(LogLevel.Error, fragment));
        // Even a load that replaces all scenes must leave Small in place when it fails, so the old
        // scenes may go only once the new one can be used.
        Assert.Equal(["Small"], world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(world.Find("Kept"));
    }

    [Fact]
    public void Scenes_are_found_by_name_in_folders_below_Scenes()
    {
        var world = ContentFixture.NewWorld(out _);
        Assert.True(world.Scenes.SceneExists("Nested"));
        // A scene can be named by its bare file name or by its path below Scenes. The Path
        // property starts with the Scenes folder and carries no extension.
        Assert.True(world.Scenes.SceneExists("Zones/Nested"));
        Assert.False(world.Scenes.SceneExists("Nowhere"));
        var scene = world.Scenes.LoadSceneNow("Nested")!;
        Assert.Equal(("Nested", "Scenes/Zones/Nested"), (scene.Name, scene.Path));
        // An empty scene file is a valid scene with no roots, not a failed load.
        Assert.Equal(0, world.Scenes.LoadSceneNow("Empty")!.RootCount);
    }

    [Fact]
    public void A_root_object_moves_to_another_loaded_scene()
    {
        var world = ContentFixture.NewWorld(out _);
        var small = world.Scenes.LoadSceneNow("Small")!;
        var other = world.Scenes.LoadSceneNow("Other")!;
        var first = small.GetRootGameObjects()[0];
        Assert.True(world.Scenes.MoveGameObjectToScene(first, other));
        Assert.Same(other, first.Scene);
        // The moved object is appended after the roots already there.
        Assert.Equal(["OtherRoot", "First"], other.GetRootGameObjects().Select(g => g.Name));
        // With First gone, Second is Small's first root, and its child is refused because objects
        // below a parent cannot be moved by themselves.
        Assert.False(world.Scenes.MoveGameObjectToScene(small.GetRootGameObjects()[0].Transform.GetChild(0).GameObject, other));
    }
}
