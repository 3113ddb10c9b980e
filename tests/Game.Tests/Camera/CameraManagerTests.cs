/*
 * Checks how CameraManager picks the main camera, sets up the follow rig of a zone and zooms, and
 * how TimeController gates the time that a zoom runs on. Camera tests build tagged objects by hand
 * before the manager and then ask GetCamera, while the zone test loads the CamZone scene from the
 * fixture folder. MakeZoomRig joins camera, rig, manager and gate for the zoom tests. Managers are
 * reached through static instances, so the class shares a test collection with the others that use
 * them, and xUnit does not run those in parallel.
 */
using QV;
using Waketrail.Engine.Content;
using Waketrail.Engine.Rendering;
using RenderCamera = Waketrail.Engine.Rendering.Camera;

namespace Waketrail.Game.Tests.Camera;

[Collection(nameof(GameStatics))]
public sealed class CameraManagerTests : IDisposable
{
    /// <summary>
    /// Internal because GameManagerTests and BurnRig build their worlds on the same fixture folder.
    /// </summary>
    internal static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Camera");
    private readonly GameTestWorld _t = new(Root);

    public CameraManagerTests()
    {
        // The world already exists here, as field initialisers run before the constructor body.
        // The types are registered and the statics reset before a test loads a scene or makes a
        // manager.
        ContentTypes.AddAssembly(typeof(CameraManager).Assembly);
        QV.GameStatics.Reset();
    }

    public void Dispose() => _t.Dispose();

    private static RenderCamera MakeCamera(string name, string tag = RenderCamera.MainCameraTag)
    {
        var go = new GameObject(name) { Tag = tag };
        return go.AddComponent<RenderCamera>();
    }

    private static CameraManager MakeManager() => new GameObject("Managers").AddComponent<CameraManager>();

    /// <summary>
    /// Matches the whole message, so a warning with other wording is not counted.
    /// </summary>
    private int Warnings(string text) => _t.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == text);

    [Fact]
    public void A_single_camera_is_taken_without_a_name_check()
    {
        var only = MakeCamera("Cam");
        var manager = MakeManager();
        Assert.Same(only, manager.GetCamera());
        Assert.Equal(0, Warnings("MainCamera \"Cam\" name is not matched."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_main_cameras_the_one_named_Main_Camera_is_taken_and_the_other_is_named_in_one_warning(bool namedFirst)
    {
        RenderCamera named, other;
        // Both creation orders are tried, so the choice cannot rest on which camera is found
        // first.
        if (namedFirst) { named = MakeCamera("Main Camera"); other = MakeCamera("Side Cam"); }
        else { other = MakeCamera("Side Cam"); named = MakeCamera("Main Camera"); }
        var manager = MakeManager();

        Assert.Same(named, manager.GetCamera());
        Assert.Equal(1, Warnings("MainCamera \"Side Cam\" name is not matched."));
        Assert.NotSame(other, manager.mainCamera);
    }

    [Fact]
    public void A_camera_that_is_gone_with_its_scene_is_found_again()
    {
        var first = MakeCamera("Main Camera");
        var manager = MakeManager();
        Assert.Same(first, manager.GetCamera());

        GameObject.Destroy(first.GameObject);
        // A frame has to pass so that the destruction is carried out before the replacement is
        // made.
        _t.Frames(1);
        var second = MakeCamera("Main Camera");
        // The manager still remembers the first camera, so it has to notice that this one is gone
        // and search again.
        Assert.Same(second, manager.GetCamera());
    }

    [Fact]
    public void The_zone_rig_is_found_logged_confined_to_the_camera_area_and_set_on_the_player()
    {
        Assert.NotNull(_t.World.Scenes.LoadSceneNow("CamZone"));
        var manager = CameraManager.Instance!;
        Assert.Contains("vCam FOV : 60", _t.InfoLines);
        Assert.NotNull(manager.vCam);
        Assert.Equal("Area", manager.vCam!.Confiner!.BoundingShape2D!.Name);
        Assert.Equal("StarPoint", manager.starPoint!.Name);

        // The player is made only once frames run, so Follow cannot be checked straight after
        // loading.
        _t.Frames(1);
        var player = GameObject.FindWithTag("Player")!;
        Assert.Same(player.Transform, manager.vCam.Follow);
        var cam = manager.GetCamera()!;
        Assert.Equal(new Vector3(4f, 2f, -10f), cam.Transform.Position);

        // Walking to the area's right wall, the view stops at it.
        player.Transform.Position = new Vector3(19f, 1f, 0f);
        _t.Frames(1);
        // Half of the 60 degree view is 30 degrees, or pi / 6. At 10 units from the scene plane
        // half the height is 10 × tan 30° ≈ 5.77, and the aspect turns that into half the width.
        float halfWidth = 10f * MathF.Tan(MathF.PI / 6f) * RenderCamera.Aspect;
        // The area's right edge is at x = 20, so the camera's centre stops half a view width short
        // of it although the player stands at 19.
        Assert.Equal(20f - halfWidth, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void Switching_the_camera_off_and_on_keeps_it_as_the_main_camera()
    {
        var cam = MakeCamera("Main Camera");
        var manager = MakeManager();
        manager.SetCameraActive(false);
        Assert.False(cam.GameObject.ActiveSelf);
        manager.SetCameraActive(true);
        Assert.True(cam.GameObject.ActiveSelf);
        // Asks for the same instance, so switching off must not make the manager drop its
        // reference.
        Assert.Same(cam, manager.mainCamera);
    }

    [Theory]
    [InlineData(60f, true, 10f)]   // zoom in from afar
    [InlineData(5f, true, 10f)]    // "zoom in" that widens
    [InlineData(60f, false, 15f)]
    [InlineData(15f, false, 15f)]  // no difference: set at once
    public void A_zoom_lands_on_its_target_in_its_first_step(float from, bool zoomIn, float expected)
    {
        var (manager, rig, gate) = MakeZoomRig(from, isPlay: true);
        _t.Frames(1);
        // A precondition: with a gate time of zero the zoom would wait and the checks below would
        // fail for another reason.
        Assert.NotEqual(0f, gate.deltaTime);

        if (zoomIn) manager.ZoomIn(); else manager.ZoomOut();
        // No frame runs between the call and this check, so the first step happens inside the call
        // itself.
        Assert.Equal(expected, rig.FieldOfView);
        Assert.Equal(expected, manager.GetCamera()!.FieldOfView);
    }

    [Fact]
    public void A_zoom_waits_while_the_time_gate_is_closed_and_lets_frames_pass()
    {
        var (manager, rig, gate) = MakeZoomRig(60f, isPlay: false);
        _t.Frames(1);
        manager.ZoomIn();
        // Thirty frames pass with the zoom pending. It must yield on each one, since a wait that
        // looped in place would never return here.
        _t.Frames(30);
        Assert.Equal(60f, rig.FieldOfView);

        gate.isPlay = true;
        _t.Frames(1);
        Assert.Equal(10f, rig.FieldOfView);
    }

    [Fact]
    public void The_time_gate_reports_zero_while_closed_and_the_frame_step_while_open()
    {
        var gate = new GameObject("Time").AddComponent<TimeController>();
        // isPlay is not set before this loop, so a new gate is shown to start closed.
        for (int i = 0; i < 3; i++)
        {
            _t.Frames(1);
            Assert.Equal(0f, gate.deltaTime);
        }
        gate.isPlay = true;
        // A step that differs from the usual one shows that the gate reports the frame's real
        // length and not a constant.
        _t.World.Frame(0.025f);
        Assert.Equal(0.025f, gate.deltaTime, 6);
        _t.Frames(1);
        Assert.Equal(GameTestWorld.Dt, gate.deltaTime, 6);
    }

    private (CameraManager, FollowCameraRig, TimeController) MakeZoomRig(float fov, bool isPlay)
    {
        var cam = MakeCamera("Main Camera");
        var rig = cam.GameObject.AddComponent<FollowCameraRig>();
        rig.FieldOfView = fov;
        var manager = MakeManager();
        var gate = manager.GameObject.AddComponent<TimeController>();
        gate.isPlay = isPlay;
        // Enter comes last, when the camera, its rig and the gate on the manager's own object are
        // in place.
        manager.Enter();
        return (manager, rig, gate);
    }
}
