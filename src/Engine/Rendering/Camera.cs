using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Looks along +z from its object's position (rolled by the object's z rotation) through a perspective
/// (or orthographic) lens onto the 1280×720 reference screen. Screen points are reference pixels with the
/// origin top-left and y down, as input reports them; a screen point's z is the distance in front of the camera.
/// Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag of the camera that <see cref="Main"/> returns.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Width over height of the reference screen.</summary>
    public const float Aspect = Letterbox.ReferenceWidth / (float)Letterbox.ReferenceHeight;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order among cameras: lower first.</summary>
    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit mask of object layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The enabled camera on an active object tagged "MainCamera", the first one enabled; none if there is none.</summary>
    public static Camera? Main => World.Current.Rendering.MainCamera;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Current.Rendering.Cameras;

    /// <summary>Number of enabled cameras.</summary>
    public static int AllCamerasCount => World.Current.Rendering.Cameras.Count;

    public int PixelWidth => Letterbox.ReferenceWidth;
    public int PixelHeight => Letterbox.ReferenceHeight;

    /// <summary>World to view space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateRotationZ(-Transform.Rotation * (MathF.PI / 180f));

    /// <summary>View to clip space (x, y in −w..w, z in 0..w between the clip planes; row vectors).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = MathF.Max(FarClipPlane, NearClipPlane + 1e-3f);
            var m = new Matrix4x4();
            if (Orthographic)
            {
                m.M11 = 1f / (OrthographicSize * Aspect);
                m.M22 = 1f / OrthographicSize;
                m.M33 = 1f / (f - n);
                m.M43 = -n / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float t = HalfHeightPerDistance;
                m.M11 = 1f / (t * Aspect);
                m.M22 = 1f / t;
                m.M33 = f / (f - n);
                m.M34 = 1f;
                m.M43 = -n * f / (f - n);
            }
            return m;
        }
    }

    /// <summary>World to clip space in one matrix, as the host draws with it.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    private float HalfHeightPerDistance => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 360f));

    /// <summary>A world point on the screen: x, y in reference pixels, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float halfW, halfH;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * Aspect;
        }
        else
        {
            if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, v.Z);
            halfH = v.Z * HalfHeightPerDistance;
            halfW = halfH * Aspect;
        }
        float ndcX = v.X / halfW, ndcY = v.Y / halfH;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point under a screen point (reference pixels) at screen.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = 1f - screen.Y / PixelHeight * 2f;
        float halfH = Orthographic ? OrthographicSize : screen.Z * HalfHeightPerDistance;
        float halfW = halfH * Aspect;
        var view = new Vector3(ndcX * halfW, ndcY * halfH, screen.Z);
        Matrix4x4.Invert(ViewMatrix, out var toWorld);
        return Vector3.Transform(view, toWorld);
    }

    /// <summary>The ray from the near plane through a screen point, for hit tests.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(screen with { Z = NearClipPlane });
        if (Orthographic) return new Ray(near, Vector3.UnitZ);
        var far = ScreenToWorldPoint(screen with { Z = NearClipPlane + 1f });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>A world point in normalised viewport coordinates (0..1, origin bottom-left) with its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, 1f - s.Y / PixelHeight, s.Z);
    }

    protected override void OnEnable() => World.Rendering.AddCamera(this);
    protected override void OnDisable() => World.Rendering.RemoveCamera(this);
}
