using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// A 2D physics body; the simulation drives its object's transform after each physics step, and moving the
/// transform from code teleports the body. Its colliders are those on its object and on descendants that have
/// no nearer body. Disabling it (or <see cref="Simulated"/> false) takes it out of the simulation.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private bool _useAutoMass = true;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _sleepingAllowed = true;
    private Vector2 _velocity;
    private float _angularVelocity;

    // Physics-world bookkeeping; owned by PhysicsWorld2D.
    internal Body? Body;
    internal PhysicsWorld2D? Physics;
    internal readonly List<Collider2D> Attached = new(2);
    internal bool Queued;
    internal int SyncedVersion = int.MinValue;
    internal Vector2 WrittenPosition;
    internal float WrittenAngle;
    internal bool HasMovePosition;
    internal Vector2 MoveTarget;
    internal bool HasMoveRotation;
    internal float MoveTargetAngle;
    internal bool MoveActive;
    internal Vector2 SavedVelocity;
    internal float SavedAngularVelocity;
    internal Vector2 PreStepVelocity;
    internal int TeleportCount;

    /// <summary>Dynamic, kinematic or static. Dynamic by default.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { if (_bodyType != value) { _bodyType = value; ConfigChanged(); } }
    }

    /// <summary>Shorthand for <see cref="BodyType"/> kinematic (true) or dynamic (false).</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>False takes the body and its colliders out of the simulation and of queries.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { if (_simulated != value) { _simulated = value; ConfigChanged(); } }
    }

    /// <summary>Multiplier of the world's gravity for this body. 1 by default.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { if (_gravityScale != value) { _gravityScale = value; ConfigChanged(); } }
    }

    /// <summary>True keeps the body upright: contacts and torques do not turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { if (_freezeRotation != value) { _freezeRotation = value; ConfigChanged(); } }
    }

    /// <summary>True (default): the mass is the sum of the colliders' area × density. False: <see cref="Mass"/> as set.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { if (_useAutoMass != value) { _useAutoMass = value; ConfigChanged(); } }
    }

    /// <summary>The body's mass; setting it turns <see cref="UseAutoMass"/> off. Only dynamic bodies have mass.</summary>
    public float Mass
    {
        get
        {
            if (Body is null) return _useAutoMass ? 0f : _mass;
            Physics!.Flush();
            return Body.Mass;
        }
        set
        {
            _mass = value > 0f ? value : 1f;
            _useAutoMass = false;
            ConfigChanged();
        }
    }

    /// <summary>Slows the linear velocity over time (per second). 0 by default.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { if (_linearDamping != value) { _linearDamping = value; ConfigChanged(); } }
    }

    /// <summary>Slows the spin over time (per second). 0.05 by default.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { if (_angularDamping != value) { _angularDamping = value; ConfigChanged(); } }
    }

    /// <summary>Whether the body may fall asleep when it rests. True by default.</summary>
    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { if (_sleepingAllowed != value) { _sleepingAllowed = value; ConfigChanged(); } }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? _velocity : Body.LinearVelocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Spin in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * AetherConvert.RadToDeg;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value * AetherConvert.DegToRad;
        }
    }

    /// <summary>The body's world position (its object's origin).</summary>
    public Vector2 Position
    {
        get
        {
            if (Body is null) { var p = Transform.Position; return new Vector2(p.X, p.Y); }
            return Body.Position.ToNumerics();
        }
        set => Physics2DTeleport(value, Rotation);
    }

    /// <summary>The body's world rotation in degrees.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Rotation * AetherConvert.RadToDeg;
        set => Physics2DTeleport(Position, value);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step, through a velocity for that
    /// step, so it pushes and carries what it touches on the way. Meant for kinematic bodies; the last call
    /// before a step wins.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (Body is null) { Transform.Position = new Vector3(position, Transform.Position.Z); return; }
        HasMovePosition = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (degrees) during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float rotation)
    {
        if (Body is null) { Transform.Rotation = rotation; return; }
        HasMoveRotation = true;
        MoveTargetAngle = rotation;
    }

    /// <summary>Adds a force for the next physics step (or, as an impulse, changes the momentum at once).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        var f = force.ToAether();
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(ref f);
        else Body.ApplyForce(ref f);
    }

    /// <summary>Adds a torque (counter-clockwise positive) for the next physics step, or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>True while the body takes part in the simulation and is not asleep.</summary>
    public bool IsAwake() => Body is not null && Body.Enabled && Body.Awake;

    /// <summary>True while the body rests asleep.</summary>
    public bool IsSleeping() => Body is not null && !Body.Awake;

    /// <summary>
    /// True while the body sleeps in the simulation where the last step left it, not moved from code since:
    /// whatever appears, moves or goes away against it wakes it first, so what lay around it still does.
    /// </summary>
    public bool IsAtRest => Body is { Enabled: true, Awake: false } && Transform.Version == SyncedVersion;

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep()
    {
        if (Body is not null) Body.Awake = false;
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    /// <summary>True when one of this body's colliders touched <paramref name="collider"/> in the last physics step.</summary>
    public bool IsTouching(Collider2D collider)
    {
        foreach (var c in Attached)
            if (c.IsTouching(collider)) return true;
        return false;
    }

    /// <summary>True when one of this body's colliders touched the masked layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.AllLayers)
    {
        foreach (var c in Attached)
            if (c.IsTouchingLayers(layerMask)) return true;
        return false;
    }

    /// <summary>Number of colliders that belong to this body.</summary>
    public int AttachedColliderCount
    {
        get { Physics?.Flush(); return Attached.Count; }
    }

    /// <summary>Appends the colliders of this body to <paramref name="results"/>; returns how many.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        Physics?.Flush();
        results.AddRange(Attached);
        return Attached.Count;
    }

    internal RigidbodyType2D ConfiguredType => _bodyType;
    internal float ConfiguredMass => _mass;
    internal Vector2 InitialVelocity => _velocity;
    internal float InitialAngularVelocity => _angularVelocity;

    private void ConfigChanged() => Physics?.QueueBody(this);

    private void Physics2DTeleport(Vector2 position, float rotation)
    {
        if (Body is null)
        {
            Transform.SetPositionAndRotation(new Vector3(position, Transform.Position.Z), rotation);
            return;
        }
        Physics!.Teleport(this, position, rotation);
    }

    protected override void OnEnable() => World.Physics.RegisterBody(this);

    protected override void OnDisable() => World.Physics.QueueBody(this);
}
