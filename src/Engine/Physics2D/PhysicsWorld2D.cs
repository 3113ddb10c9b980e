using System.Diagnostics;
using System.Numerics;
using Waketrail.Engine.Core;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// The 2D physics of a world: bodies, colliders, the layer collision matrix, contacts and queries.
/// Each fixed step runs, in order: changed bodies and colliders are synced into the simulation (structural
/// changes are only ever made here, never while the simulation runs); bodies whose transform was moved from
/// code are teleported; kinematic moves become velocities; the simulation steps; bodies write their
/// transforms; contacts are compared with the last step's. <see cref="DispatchContacts"/> then delivers the
/// enter, stay and exit callbacks. Units are world units (about metres); gravity is (0, −9.81) by default.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private readonly World _world;
    private readonly AWorld _aether;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private readonly ShapeBuffer _shapes = new();
    private readonly int[] _layerMasks = new int[LayerRegistry.Count];
    private Vector2 _gravity = new(0f, -9.81f);
    private bool _continuousCollision;
    private bool _flushing;
    private int _stepIndex;

    internal PhysicsWorld2D(World world)
    {
        _world = world;
        _aether = new AWorld(new PairSortingBroadPhase()) { Gravity = _gravity.ToAether() };
        _aether.ContactManager.ContactFilter = ShouldCollide;
        _aether.ContactManager.PreSolve = DisableTriggerResponse;
        Array.Fill(_layerMasks, -1);
        _overlapCallback = OverlapCallback;
        _pointCallback = PointCallback;
        _rayCallback = RayCallback;
        _wakeCallback = WakeCallback;
    }

    /// <summary>Acceleration applied to every dynamic body (times its gravity scale).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _aether.Gravity = value.ToAether(); }
    }

    /// <summary>Whether queries (overlaps, rays) report trigger colliders. True by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it (at distance 0). True by default.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>
    /// Sweeps fast bodies against static shapes so they cannot pass through thin floors in one step. Off by
    /// default (discrete steps); the sweep costs time and some garbage inside the physics library.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            if (_continuousCollision == value) return;
            _continuousCollision = value;
            foreach (var b in _aether.BodyList) b.IgnoreCCD = !value;
        }
    }

    /// <summary>Number of physics steps run so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>Stops (or restores) contacts between colliders on two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerRegistry.Count || (uint)layerB >= LayerRegistry.Count)
        {
            _world.Log.Warning($"IgnoreLayerCollision: layers must be 0..31 (got {layerA}, {layerB}).");
            return;
        }
        SetBit(layerA, layerB, !ignore);
        SetBit(layerB, layerA, !ignore);
        MatrixChanged();
    }

    /// <summary>Stops (or restores) contacts between two named layers; unknown names are logged.</summary>
    public void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true)
    {
        int a = _world.Layers.NameToLayer(layerA), b = _world.Layers.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            _world.Log.Warning($"IgnoreLayerCollision: unknown layer \"{(a < 0 ? layerA : layerB)}\".");
            return;
        }
        IgnoreLayerCollision(a, b, ignore);
    }

    /// <summary>True when contacts between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < LayerRegistry.Count && (uint)layerB < LayerRegistry.Count && (_layerMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>The layers that colliders on <paramref name="layer"/> make contact with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < LayerRegistry.Count ? _layerMasks[layer] : 0;

    /// <summary>Sets the row of the collision matrix for one layer (the matrix stays symmetric).</summary>
    public void SetLayerCollisionMask(int layer, int layerMask)
    {
        if ((uint)layer >= LayerRegistry.Count) return;
        for (int other = 0; other < LayerRegistry.Count; other++)
        {
            bool collide = (layerMask & (1 << other)) != 0;
            SetBit(layer, other, collide);
            SetBit(other, layer, collide);
        }
        MatrixChanged();
    }

    /// <summary>The collider's physics layer; an out-of-range layer on its object counts as layer 0.</summary>
    internal static int LayerOf(Collider2D c)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer < LayerRegistry.Count ? layer : 0;
    }

    private void SetBit(int row, int column, bool on)
    {
        if (on) _layerMasks[row] |= 1 << column;
        else _layerMasks[row] &= ~(1 << column);
    }

    private void MatrixChanged()
    {
        // Rebuilding re-runs the pair filter for every collider; the matrix changes at load time, not per frame.
        foreach (var c in _colliders)
        {
            c.ConfigDirty = true;
            QueueCollider(c);
        }
    }

    private bool ShouldCollide(nkast.Aether.Physics2D.Dynamics.Fixture a, nkast.Aether.Physics2D.Dynamics.Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        // Two trigger areas never report each other.
        if (ca.CachedTrigger && cb.CachedTrigger) return false;
        return (_layerMasks[ca.CachedLayer] & (1 << cb.CachedLayer)) != 0;
    }

    /// <summary>
    /// Trigger areas are ordinary fixtures whose contacts are switched off before the solver sees them. The
    /// library's sensors would do the same, but their overlap test allocates on every step of every contact.
    /// </summary>
    private static void DisableTriggerResponse(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if ((contact.FixtureA.Tag is Collider2D { CachedTrigger: true }) || (contact.FixtureB.Tag is Collider2D { CachedTrigger: true }))
            contact.Enabled = false;
    }

    /// <summary>Advances the simulation by one fixed step and collects the contacts of that step.</summary>
    internal void Step(float dt)
    {
        _stepIndex++;
        SweepStale();
        Flush();
        PrepareBodies(dt);
        long start = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _aether.Step(dt);
        SimulationBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        SimulationTicks += Stopwatch.GetTimestamp() - start;
        FinishBodies();
        CollectContacts();
    }

    /// <summary>Time spent inside the physics library's step, in stopwatch ticks (for benchmarks).</summary>
    internal long SimulationTicks { get; set; }

    /// <summary>Bytes the physics library allocated inside its step (for benchmarks).</summary>
    internal long SimulationBytes { get; set; }

    /// <summary>Finds colliders and bodies that were destroyed, disabled or moved to another layer since the last step.</summary>
    private void SweepStale()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Destroyed || !c.IsActiveAndEnabled || LayerOf(c) != c.CachedLayer) QueueCollider(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Destroyed) QueueBody(rb);
        }
    }

    private void PrepareBodies(float dt)
    {
        var gravity = _gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null || !body.Enabled)
            {
                rb.HasMovePosition = rb.HasMoveRotation = false;
                continue;
            }
            if (rb.Transform.Version != rb.SyncedVersion) TeleportToTransform(rb);
            rb.PreStepVelocity = body.LinearVelocity.ToNumerics();

            if ((rb.HasMovePosition || rb.HasMoveRotation) && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                rb.SavedVelocity = rb.PreStepVelocity;
                rb.SavedAngularVelocity = body.AngularVelocity;
                if (rb.HasMovePosition)
                    body.LinearVelocity = ((rb.MoveTarget - body.Position.ToNumerics()) / dt).ToAether();
                if (rb.HasMoveRotation && !body.FixedRotation)
                    body.AngularVelocity = (rb.MoveTargetAngle * AetherConvert.DegToRad - body.Rotation) / dt;
                body.Awake = true;
                rb.MoveActive = true;
            }
            else if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                // A static body cannot move through velocity; it jumps.
                Teleport(rb, rb.HasMovePosition ? rb.MoveTarget : body.Position.ToNumerics(),
                    rb.HasMoveRotation ? rb.MoveTargetAngle : body.Rotation * AetherConvert.RadToDeg);
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }

            float scale = rb.GravityScale;
            if (scale != 0f && scale != 1f && body.Awake && body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                // The library only knows gravity on or off; other scales are added as a force on awake bodies.
                var f = (gravity * (scale * body.Mass)).ToAether();
                body.ApplyForce(ref f);
            }
        }
    }

    private void FinishBodies()
    {
        WritingTransforms = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.Body;
                if (body is null || !body.Enabled) continue;
                if (rb.MoveActive) EndMove(rb);
                if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
                var pos = body.Position.ToNumerics();
                float angle = body.Rotation;
                if (pos == rb.WrittenPosition && angle == rb.WrittenAngle) continue;
                WriteTransform(rb, pos, angle);
            }
        }
        finally
        {
            WritingTransforms = false;
        }
    }

    private static void EndMove(Rigidbody2D rb)
    {
        var body = rb.Body!;
        rb.MoveActive = false;
        if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic)
        {
            // The library caps travel per step; a longer kinematic move lands on its target by a jump.
            var target = rb.HasMovePosition ? rb.MoveTarget : body.Position.ToNumerics();
            float targetAngle = rb.HasMoveRotation && !body.FixedRotation ? rb.MoveTargetAngle * AetherConvert.DegToRad : body.Rotation;
            if (Vector2.DistanceSquared(target, body.Position.ToNumerics()) > 1e-8f || MathF.Abs(targetAngle - body.Rotation) > 1e-5f)
                body.SetTransform(target.ToAether(), targetAngle);
        }
        body.LinearVelocity = rb.SavedVelocity.ToAether();
        body.AngularVelocity = rb.SavedAngularVelocity;
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    /// <summary>True while bodies write their transforms, so those moves do not count as moves from code.</summary>
    internal bool WritingTransforms { get; private set; }

    private void WriteTransform(Rigidbody2D rb, Vector2 pos, float angle)
    {
        var t = rb.Transform;
        float z = t.Position.Z;
        if (angle != rb.WrittenAngle) t.SetPositionAndRotation(new Vector3(pos, z), angle * AetherConvert.RadToDeg);
        else t.Position = new Vector3(pos, z);
        rb.WrittenPosition = pos;
        rb.WrittenAngle = angle;
        rb.SyncedVersion = t.Version;
    }

    /// <summary>Code moved the body's transform (or an ancestor's): the body jumps there.</summary>
    private void TeleportToTransform(Rigidbody2D rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var p = t.Position;
        var pos = new Vector2(p.X, p.Y);
        float angle = t.Rotation * AetherConvert.DegToRad;
        rb.SyncedVersion = t.Version;
        // Flipping the scale, re-parenting in place and similar changes bump the version without moving.
        if (pos == body.Position.ToNumerics() && MathF.Abs(angle - body.Rotation) < 1e-6f) return;
        body.SetTransform(pos.ToAether(), angle);
        body.Awake = true;
        rb.WrittenPosition = pos;
        rb.WrittenAngle = body.Rotation;
        rb.TeleportCount++;
    }

    /// <summary>Sets a body's pose from code: the body jumps there and its transform follows at once.</summary>
    internal void Teleport(Rigidbody2D rb, Vector2 position, float rotationDegrees)
    {
        var body = rb.Body!;
        if (_aether.IsLocked) return;
        float angle = rotationDegrees * AetherConvert.DegToRad;
        body.SetTransform(position.ToAether(), angle);
        body.Awake = true;
        rb.TeleportCount++;
        WritingTransforms = true;
        try { WriteTransform(rb, position, body.Rotation); }
        finally { WritingTransforms = false; }
    }
}
