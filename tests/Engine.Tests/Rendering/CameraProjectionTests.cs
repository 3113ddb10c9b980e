/*
 * Pins how a camera turns world points into points of the 1280 by 720 reference screen and back,
 * with screen y growing downwards and z holding the depth in front of the camera. The tests build
 * cameras through one helper, then check round trips, known edge points, parallax, the letterbox
 * mapping, rays, and the choice of main camera. The objects find their world without being handed
 * it, so a world must exist before a test makes one.
 */
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private Camera MakeCamera(Vector3 position, float fov = 60f, float roll = 0f, bool ortho = false)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.Rotation = roll;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// Depth is measured along z, so the world z must be camera z plus depth: -15 and 0.5 give
    /// -14.5. The row with a roll of 30 shows that rolling the view leaves this unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 60f, 0f, 640f, 360f, 10f)]
    [InlineData(3f, -2f, -10f, 60f, 0f, 0f, 0f, 1f)]
    [InlineData(3f, -2f, -10f, 40f, 0f, 1280f, 720f, 25f)]
    [InlineData(-5f, 7f, -15f, 75f, 0f, 100.5f, 650.25f, 0.5f)]
    [InlineData(1f, 1f, -10f, 60f, 30f, 200f, 100f, 37f)]
    public void Screen_to_world_and_back_returns_the_same_point(float cx, float cy, float cz, float fov, float roll, float sx, float sy, float depth)
    {
        var cam = MakeCamera(new Vector3(cx, cy, cz), fov, roll);
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        Assert.Equal(cz + depth, world.Z, 3);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_above_the_axis()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), fov: 60f);
        // Half the height seen at depth 10 is 10 * tan(30°), about 5.77, which must land on screen
        // y 0; times the aspect it must land on x 1280.
        float half = 10f * MathF.Tan(MathF.PI / 6f);
        var top = cam.WorldToScreenPoint(new Vector3(0f, half, 0f));
        var right = cam.WorldToScreenPoint(new Vector3(half * Camera.Aspect, 0f, 0f));
        Assert.Equal(new Vector3(640f, 0f, 10f), top, new Vector3Tolerance(0.01f));
        Assert.Equal(new Vector3(1280f, 360f, 10f), right, new Vector3Tolerance(0.01f));
    }

    [Fact]
    public void Farther_objects_move_less_on_screen_when_the_camera_moves()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f));
        var near = new Vector3(2f, 0f, 0f);
        var far = new Vector3(2f, 0f, 20f);
        float nearBefore = cam.WorldToScreenPoint(near).X, farBefore = cam.WorldToScreenPoint(far).X;
        cam.Transform.Position = new Vector3(1f, 0f, -10f);
        float nearShift = nearBefore - cam.WorldToScreenPoint(near).X;
        float farShift = farBefore - cam.WorldToScreenPoint(far).X;
        Assert.True(nearShift > 0f && farShift > 0f);
        // The shift on screen goes with 1 / depth. The points lie 10 and 30 in front of the
        // camera, so the near one moves 30 / 10 = 3 times as far.
        Assert.Equal(3f, nearShift / farShift, 3);
    }

    /// <summary>
    /// The sizes cover windows of the reference shape, narrower and wider. A 16:9 picture 333 high
    /// is only 592 wide, so in the 801 by 333 window x = 20 lies in the side bar if the picture is
    /// centred; clamping to the picture would break the way back.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 300f, 200f)]
    [InlineData(1920, 1080, 1500f, 900f)]
    [InlineData(1000, 1000, 500f, 400f)]
    [InlineData(2560, 720, 1800f, 50f)]
    [InlineData(801, 333, 20f, 330f)]
    public void A_window_point_maps_through_the_letterbox_into_the_world_and_back(int windowW, int windowH, float wx, float wy)
    {
        var cam = MakeCamera(new Vector3(4f, 1f, -12f));
        var box = Letterbox.Fit(windowW, windowH);
        var reference = box.WindowToReference(new Vector2(wx, wy));
        var world = cam.ScreenToWorldPoint(new Vector3(reference, 12f));
        Assert.Equal(0f, world.Z, 3);
        var screen = cam.WorldToScreenPoint(world);
        var window = box.ReferenceToWindow(new Vector2(screen.X, screen.Y));
        Assert.Equal(wx, window.X, 2);
        Assert.Equal(wy, window.Y, 2);
    }

    [Fact]
    public void A_ray_through_a_screen_point_meets_the_point_at_that_depth()
    {
        var cam = MakeCamera(new Vector3(2f, 3f, -10f));
        // Depth 10 from a camera at z -10 is the plane z = 0, the only depth at which the ray test
        // below can meet the same point.
        var screen = new Vector3(900f, 150f, 10f);
        var expected = cam.ScreenToWorldPoint(screen);
        var ray = cam.ScreenPointToRay(screen);
        Assert.True(ray.TryIntersectZ(0f, out var hit));
        Assert.Equal(expected, hit, new Vector3Tolerance(1e-3f));
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Orthographic_projection_ignores_depth()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), ortho: true);
        // The size is half the view's height, so y = 5 sits on the top edge, screen y 0.
        cam.OrthographicSize = 5f;
        var a = cam.WorldToScreenPoint(new Vector3(0f, 5f, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(0f, 5f, 50f));
        Assert.Equal(0f, a.Y, 3);
        Assert.Equal(a.Y, b.Y, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero);
        var second = MakeCamera(Vector3.Zero);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Disabling a camera or deactivating its object takes it out of the list too, which leaves
        // just the untagged one.
        Assert.Single(Camera.AllCameras);
        Assert.Same(other, Camera.AllCameras[0]);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
    /// what guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
