/*
 * Runs a camera rig through whole world frames and checks where its camera ends up: snapping to a
 * new target, damped following, lens changes, confinement, and allocation. A test sets the rig's
 * target, damping or confiner, calls Frame with a fixed time step, and then reads the camera's
 * transform. Assigning Follow makes the next frame snap, so tests of damping spend one frame on
 * that before they move the target.
 */
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class FollowCameraRigTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Leaves the rig's Camera unset; the rig has to find the camera by itself, here on its own
    /// object.
    /// </summary>
    private static (Camera Camera, FollowCameraRig Rig) MakeRig(Vector2 damping)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        var rig = go.AddComponent<FollowCameraRig>();
        rig.Damping = damping;
        return (cam, rig);
    }

    private static Transform MakeTarget(Vector3 position)
    {
        var go = new GameObject("Player");
        go.Transform.Position = position;
        return go.Transform;
    }

    [Fact]
    public void A_new_target_is_reached_in_the_first_frame_without_a_swoop()
    {
        var (cam, rig) = MakeRig(new Vector2(0.5f, 0.5f));
        rig.Follow = MakeTarget(new Vector3(30f, 4f, 0f));
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector3(30f, 4f, -10f), cam.Transform.Position, new Vector3Tolerance(1e-4f));

        // Assigning another target must bring the snap back, or damping would leave the camera on
        // its way. The target's z counts as well: 2 with the default offset of -10 gives -8.
        rig.Follow = MakeTarget(new Vector3(-50f, 0f, 2f));
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector3(-50f, 0f, -8f), cam.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.False(rig.SnapPending);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_jump_of_the_target_is_closed_to_one_percent_in_the_damping_time_at_any_frame_rate(int fps)
    {
        var (cam, rig) = MakeRig(new Vector2(0.5f, 0f));
        var target = MakeTarget(Vector3.Zero);
        rig.Offset = new Vector3(1f, 2f, -10f);
        rig.Follow = target;
        // Uses up the snap of the new target, so the camera rests at x = 0 + 1 and the jump below
        // is damped. Moving the same target does not snap again.
        _world.Frame(1f / fps);

        target.Position = new Vector3(10f, 3f, 0f);
        _world.Frame(1f / fps);
        var afterOne = cam.Transform.Position;
        Assert.InRange(afterOne.X, 1.01f, 10.99f);
        Assert.Equal(5f, afterOne.Y, 4); // no damping on y: there at once

        // Starts at 1 because one frame after the jump has already run: at 60 fps, 1 + 29 frames
        // make the 0.5 s of damping. The gap from x = 1 to 11 is 10, and one percent of it, 0.1,
        // must be left.
        for (int i = 1; i < fps / 2; i++) _world.Frame(1f / fps);
        Assert.Equal(11f - 0.1f, cam.Transform.Position.X, 1);
    }

    [Fact]
    public void The_lens_is_read_and_written_through_the_rig_and_reaches_a_referenced_camera()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        var rig = new GameObject("Rig").AddComponent<FollowCameraRig>();
        rig.Camera = cam;
        // A frame runs before the lens is written, to show that the rig's update does not put a
        // lens of its own over the camera's 50.
        _world.Frame(1f / 60f);
        // Until the lens is written, it is the camera's own.
        Assert.Equal(50f, rig.FieldOfView);
        Assert.Equal(50f, cam.FieldOfView);

        rig.FieldOfView = 35f;
        Assert.Equal(35f, rig.FieldOfView);
        // No frame has run since the write, so the setter itself must reach the camera.
        Assert.Equal(35f, cam.FieldOfView);

        rig.Follow = MakeTarget(new Vector3(3f, 1f, 0f));
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector3(3f, 1f, -10f), cam.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.Same(cam, rig.DrivenCamera);
    }

    [Fact]
    public void The_confiner_narrows_with_the_field_of_view()
    {
        var (cam, rig) = MakeRig(Vector2.Zero);
        var confiner = cam.GameObject.AddComponent<CameraConfiner2D>();
        rig.Confiner = confiner;
        confiner.Points = [new(-20f, -5f), new(20f, -5f), new(20f, 10f), new(-20f, 10f)];
        // x = 19 is nearer the wall at 20 than half the view's width with either lens, so the wall
        // decides where the camera stops. With no damping, one frame is enough to get there.
        rig.Follow = MakeTarget(new Vector3(19f, 0f, 0f));

        _world.Frame(1f / 60f);
        float wide = cam.Transform.Position.X;
        rig.FieldOfView = 30f;
        _world.Frame(1f / 60f);
        float narrow = cam.Transform.Position.X;

        // The camera stops half a view's width from the wall: about 20 - 10.26 = 9.74 at 60°, and
        // 20 - 4.76 = 15.24 at 30°.
        Assert.Equal(20f - 10f * MathF.Tan(MathF.PI / 6f) * Camera.Aspect, wide, 3);
        Assert.Equal(20f - 10f * MathF.Tan(MathF.PI / 12f) * Camera.Aspect, narrow, 3);
    }

    [Fact]
    public void Following_inside_a_collider_shape_allocates_nothing_per_frame()
    {
        var (cam, rig) = MakeRig(new Vector2(0.3f, 0.3f));
        var area = new GameObject("CameraMoveArea");
        var polygon = area.AddComponent<PolygonCollider2D>();
        polygon.Points = [new(-40f, -5f), new(40f, -5f), new(40f, 20f), new(10f, 20f), new(10f, 30f), new(-40f, 30f)];
        polygon.Enabled = false;
        var confiner = cam.GameObject.AddComponent<CameraConfiner2D>();
        confiner.BoundingShape2D = polygon;
        rig.Confiner = confiner;
        var target = MakeTarget(Vector3.Zero);
        rig.Follow = target;
        // Warms up first, so that one-time work such as compiling methods is not measured. The
        // path repeats about every 63 frames, so 60 cover nearly a full lap, and it swings past
        // the walls at x = ±40 and the floor at y = -5.
        for (int i = 0; i < 60; i++)
        {
            target.Position = new Vector3(MathF.Sin(i * 0.1f) * 50f, MathF.Cos(i * 0.1f) * 20f, 0f);
            _world.Frame(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            target.Position = new Vector3(MathF.Sin(i * 0.1f) * 50f, MathF.Cos(i * 0.1f) * 20f, 0f);
            _world.Frame(1f / 60f);
        }
        // The counter covers this thread alone, so tests running on others do not disturb it. It
        // is read before Assert.Equal is entered, which keeps the assertion's own allocations out.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
