/*
 * Plays one puzzle from fixture scene data all the way from input to saved progress. The test
 * loads Zone03, makes it active, runs the level hook on it by hand and checks the level's own
 * data. It then adds a main camera, taps the screen once and steps frames, reading the bridge and
 * the saved play data after each wait.
 */
using QV;
using Waketrail.Engine.Content;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

[Collection(nameof(GameStatics))]
public sealed class PuzzleContentTests : IDisposable
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Puzzles");
    private readonly GameTestWorld _t;

    public PuzzleContentTests()
    {
        ContentTypes.AddAssembly(typeof(PuzzleBase).Assembly);
        QV.GameStatics.Reset();
        _t = new GameTestWorld(Root);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_puzzle_written_in_a_scene_runs_from_a_tap_to_its_check_point()
    {
        var scene = _t.World.Scenes.LoadSceneNow("Zone03");
        Assert.NotNull(scene);
        _t.World.Scenes.SetActiveScene(scene!);
        QVMain.LevelHook!(scene!);
        Assert.NotNull(LevelManager.CurLevel);
        Assert.Equal(3, LevelManager.CurLevel!.playData._zoneNumber);
        Assert.Equal(new Vector3(-2, 1, 0), LevelManager.CurLevel.StartPlayerPos);

        var camera = new GameObject("Main Camera") { Tag = Waketrail.Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Waketrail.Engine.Rendering.Camera>().Orthographic = true;
        var bridge = FindRoot(scene!, "Bridge");
        var other = GameObject.Find("Other")!.GetComponent<PuzzleActiveObject>()!;

        // The camera looks straight down the z axis from x 0, y 0, so the screen centre (640, 360)
        // aims at the world origin.
        _t.World.Input.SetPointer(new Vector2(640, 360), true);
        _t.Frames(1);
        _t.World.Input.SetPointer(new Vector2(640, 360), false);
        // Checked before the release has had a frame, so the frame of the press alone must put
        // Other to sleep.
        Assert.True(other.isSleep);
        _t.Frames(20);
        // The two waits bracket a delay: the bridge still stands 21 frames after the press and is
        // gone by frame 61.
        Assert.True(bridge.ActiveSelf);
        _t.Frames(40);
        Assert.False(bridge.ActiveSelf);
        Assert.Equal(3, User.CurPlayData._zoneNumber);
        Assert.Equal(4, User.CurPlayData._triggerIndex);
    }

    private static GameObject FindRoot(Scene scene, string name) => scene.GetRootGameObjects().First(r => r.Name == name);
}
