using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Loop;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Moves a camera after a follow target in the late frame step: the target's position plus <see cref="Offset"/>,
/// approached with per-axis damping and kept inside the <see cref="Confiner"/>'s shape. It owns the camera's lens:
/// <see cref="FieldOfView"/> is applied to the driven camera. The driven camera is <see cref="Camera"/>, or the
/// camera on the rig's own object; without one the rig moves only its own object.
/// </summary>
public sealed class FollowCameraRig : Behaviour
{
    // After the damping time only this share of a jump is left (the rig "has caught up").
    private const float LogResidual = -4.6051702f; // ln(0.01)
    private const float DefaultFieldOfView = 60f;

    private Transform? _follow;
    private Camera? _camera;
    // The camera on the rig's own object, looked up once it is there (the rig asks for it several times a frame).
    private Camera? _ownCamera;
    // Unset until content or code writes the lens: the rig then takes over the camera's own field of view.
    private float? _fieldOfView;
    private bool _snapPending = true;

    /// <summary>The camera this rig drives; when none is set, the camera on the rig's own object.</summary>
    public Camera? Camera
    {
        get => _camera;
        set
        {
            _camera = value;
            ApplyLens();
        }
    }

    /// <summary>
    /// The transform to follow; none stops the rig where it is. A new target is reached at once in the next
    /// late frame step (no long swoop from wherever the camera was), and followed with damping from then on.
    /// </summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (!ReferenceEquals(_follow, value)) _snapPending = true;
            _follow = value;
        }
    }

    /// <summary>Where the camera stands relative to the target, in world units; z is negative (the camera looks along +z).</summary>
    public Vector3 Offset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Seconds the camera takes to close 99% of a jump of the target, per axis (0 = no lag).</summary>
    public Vector2 Damping { get; set; } = new(0.5f, 0.5f);

    /// <summary>Keeps the camera's view inside a 2D shape; when none is set, the confiner on the rig's own object.</summary>
    public CameraConfiner2D? Confiner { get; set; }

    /// <summary>
    /// The lens's vertical field of view in degrees; writing it changes the driven camera at once. Until it is
    /// written, the lens is the driven camera's own (60 without a camera).
    /// </summary>
    public float FieldOfView
    {
        get => _fieldOfView ?? DrivenCamera?.FieldOfView ?? DefaultFieldOfView;
        set
        {
            _fieldOfView = value;
            ApplyLens();
        }
    }

    /// <summary>True until the rig has placed the camera at a newly set target.</summary>
    public bool SnapPending => _snapPending;

    /// <summary>The camera that is driven now: the set one, or the one on this object.</summary>
    public Camera? DrivenCamera => _camera.Exists() ? _camera : OwnCamera;

    private Camera? OwnCamera
    {
        get
        {
            if (!_ownCamera.Exists()) _ownCamera = GetComponent<Camera>();
            return _ownCamera;
        }
    }

    /// <summary>Half the width and height of the camera's view at the target's depth (16:9), for confining.</summary>
    public Vector2 ViewHalfExtents => HalfExtents(DrivenCamera);

    private Vector2 HalfExtents(Camera? cam)
    {
        if (cam is not null && cam.Orthographic)
            return new Vector2(cam.OrthographicSize * Camera.Aspect, cam.OrthographicSize);
        float distance = MathF.Max(MathF.Abs(Offset.Z), 1e-3f);
        float fieldOfView = _fieldOfView ?? cam?.FieldOfView ?? DefaultFieldOfView;
        float halfHeight = distance * MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * (MathF.PI / 360f));
        return new Vector2(halfHeight * Camera.Aspect, halfHeight);
    }

    /// <summary>Places the camera at the target (confined) now, without damping.</summary>
    public void SnapToTarget()
    {
        _snapPending = true;
        Step(0f);
    }

    protected override void Awake()
    {
        Confiner ??= GetComponent<CameraConfiner2D>();
        ApplyLens();
    }

    // Coming back on after being off, the camera may be anywhere: place it rather than sweep.
    protected override void OnEnable() => _snapPending = true;

    protected override void LateUpdate() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        var cam = DrivenCamera;
        ApplyLens(cam);
        var follow = _follow;
        if (!follow.Exists()) return;

        var target = follow.Position + Offset;
        var confiner = Confiner;
        bool confine = confiner.Exists() && confiner.Enabled && confiner.HasShape;
        var half = confine ? HalfExtents(cam) : Vector2.Zero;

        var desired = new Vector2(target.X, target.Y);
        if (confine) desired = confiner!.Confine(desired, half);

        var driven = cam?.Transform ?? Transform;
        Vector2 next;
        if (_snapPending)
        {
            next = desired;
            _snapPending = false;
        }
        else
        {
            var current = driven.Position;
            next = new Vector2(Damp(current.X, desired.X, Damping.X, dt), Damp(current.Y, desired.Y, Damping.Y, dt));
            // Damping between two allowed points can cut the corner of a concave shape.
            if (confine) next = confiner!.Confine(next, half);
        }

        var position = new Vector3(next, target.Z);
        if (!ReferenceEquals(driven, Transform)) Transform.Position = position;
        driven.Position = position;
    }


    /// <summary>Exponential approach that covers 99% of the way in <paramref name="damping"/> seconds, whatever the frame rate.</summary>
    private static float Damp(float current, float target, float damping, float dt)
    {
        if (damping <= 0f) return target;
        if (dt <= 0f) return current;
        return target + (current - target) * MathF.Exp(LogResidual * dt / damping);
    }

    private void ApplyLens() => ApplyLens(DrivenCamera);

    private void ApplyLens(Camera? cam)
    {
        if (Destroyed || _fieldOfView is not { } fov) return;
        if (cam is not null && cam.FieldOfView != fov) cam.FieldOfView = fov;
    }
}
