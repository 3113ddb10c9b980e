using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Waketrail.Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private readonly QueryReportFixtureDelegate _wakeCallback;

    internal void QueueCollider(Collider2D c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _dirtyColliders.Add(c);
    }

    internal void QueueBody(Rigidbody2D rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>A body was enabled: it gets its simulation body at once, so velocities and forces set next apply.</summary>
    internal void RegisterBody(Rigidbody2D rb)
    {
        if (!_aether.IsLocked) EnsureBody(rb);
        QueueBody(rb);
    }

    internal void OnColliderMoved(Collider2D c)
    {
        // A body writing its own transform moves its colliders with it; nothing to rebuild.
        if (!WritingTransforms) QueueCollider(c);
    }

    /// <summary>Brings pending changes of bodies and colliders into the simulation (before steps and queries).</summary>
    internal void Flush()
    {
        if (_flushing || _aether.IsLocked) return;
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0) return;
        _flushing = true;
        try
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.Queued = false;
                SyncBody(rb);
            }
            _dirtyBodies.Clear();
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Queued = false;
                try { SyncCollider(c); }
                catch (Exception ex) { _world.Log.Error($"Collider {c.GetType().Name} on '{c.GameObject.Path}' could not be built: {ex.Message}"); }
            }
            _dirtyColliders.Clear();
        }
        finally
        {
            _flushing = false;
        }
    }

    private void SyncBody(Rigidbody2D rb)
    {
        if (rb.Destroyed)
        {
            RemoveBody(rb);
            return;
        }
        if (rb.Body is null && !rb.IsActiveAndEnabled) return;
        EnsureBody(rb);
        ApplyBodyConfig(rb);
    }

    private void EnsureBody(Rigidbody2D rb)
    {
        if (rb.Body is not null || rb.Destroyed) return;
        var t = rb.Transform;
        var p = t.Position;
        var body = _aether.CreateBody(new Vector2(p.X, p.Y).ToAether(), t.Rotation * AetherConvert.DegToRad, rb.ConfiguredType.ToAether());
        body.Tag = rb;
        body.IgnoreCCD = !_continuousCollision;
        rb.Body = body;
        rb.Physics = this;
        rb.SyncedVersion = t.Version;
        rb.WrittenPosition = body.Position.ToNumerics();
        rb.WrittenAngle = body.Rotation;
        _bodies.Add(rb);
        ApplyBodyConfig(rb);
        body.LinearVelocity = rb.InitialVelocity.ToAether();
        body.AngularVelocity = rb.InitialAngularVelocity * AetherConvert.DegToRad;

        // Colliders below this object that belonged to an outer body (or stood alone) now belong to this one.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
            if (c.InList || c.Queued) QueueCollider(c);
        _colliderScratch.Clear();
    }

    private void ApplyBodyConfig(Rigidbody2D rb)
    {
        var body = rb.Body!;
        bool resync = false;
        var type = rb.ConfiguredType.ToAether();
        if (body.BodyType != type)
        {
            body.BodyType = type;
            resync = true;
        }
        if (body.FixedRotation != rb.FreezeRotation) body.FixedRotation = rb.FreezeRotation;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.SleepingAllowed = rb.SleepingAllowed;
        body.IgnoreGravity = rb.GravityScale != 1f;
        bool enable = rb.IsActiveAndEnabled && rb.Simulated;
        if (body.Enabled != enable)
        {
            // Catch up with transform moves made while the body was out of the simulation.
            if (enable && rb.Transform.Version != rb.SyncedVersion) TeleportToTransform(rb);
            body.Enabled = enable;
            resync |= enable;
        }
        ApplyMass(rb);
        if (resync && enable)
        {
            // A type change or re-enable drops the body's contacts; finding them again now avoids a one-step
            // gap that would read as an exit followed by an enter.
            body.SetTransform(body.Position, body.Rotation);
            if (type != ABodyType.Static) body.Awake = true;
        }
    }

    private static void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (!rb.UseAutoMass && body.BodyType == ABodyType.Dynamic && body.Mass != rb.ConfiguredMass)
            body.Mass = rb.ConfiguredMass;
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        _bodies.Remove(rb);
        if (body is null) return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.Attached);
        foreach (var c in _colliderScratch)
        {
            // Surviving colliders find a new home (an outer body or a static shape of their own).
            DetachFixtures(c);
            c.Host = null;
            c.Built = false;
            QueueCollider(c);
        }
        _colliderScratch.Clear();
        rb.Attached.Clear();
        _aether.Remove(body);
        rb.Body = null;
    }

    private void SyncCollider(Collider2D c)
    {
        if (c.Destroyed || !c.IsActiveAndEnabled)
        {
            Unlist(c);
            return;
        }
        var host = c.GameObject.GetComponentInParent<Rigidbody2D>();
        if (host is not null) EnsureBody(host);
        if (host?.Body is null) host = null;

        var rel = ComputeRelative(c, host);
        int layer = LayerOf(c);
        if (!c.InList)
        {
            c.InList = true;
            _colliders.Add(c);
            WarmContactRecords();
        }
        bool rebuild = c.ConfigDirty || !c.Built || host != c.Host || layer != c.CachedLayer
            || (host is null && c.OwnBody is null);
        if (!rebuild && !AetherConvert.NearlyEqual(rel, c.BuiltRelative))
        {
            // A character turning round mirrors its colliders; a shape that the mirror maps onto itself needs no
            // new fixtures (rebuilding them on every turn made garbage).
            if (ColliderGeometry.Unchanged(c.Fixtures, c.BuiltRelative, rel)) c.BuiltRelative = rel;
            else rebuild = true;
        }
        if (rebuild) Rebuild(c, host, rel, layer);
        else if (host is null) SyncOwnBodyPose(c);
    }

    private void Unlist(Collider2D c)
    {
        DetachFixtures(c);
        c.Host?.Attached.Remove(c);
        c.Host = null;
        if (c.OwnBody is not null)
        {
            _aether.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        c.Built = false;
        if (c.InList)
        {
            c.InList = false;
            _colliders.Remove(c);
        }
    }

    private void Rebuild(Collider2D c, Rigidbody2D? host, Matrix3x2 rel, int layer)
    {
        DetachFixtures(c);
        if (c.Host != host) c.Host?.Attached.Remove(c);
        Body body;
        if (host is not null)
        {
            if (c.OwnBody is not null) { _aether.Remove(c.OwnBody); c.OwnBody = null; }
            body = host.Body!;
            if (!host.Attached.Contains(c)) host.Attached.Add(c);
        }
        else
        {
            body = c.OwnBody ??= CreateOwnBody(c);
            SyncOwnBodyPose(c);
        }
        c.Host = host;
        c.CachedLayer = layer;
        c.CachedTrigger = c.IsTrigger;
        c.BuiltRelative = rel;
        c.Built = true;
        c.ConfigDirty = false;

        // Trigger areas add no mass: a large detection area must not make its character heavier.
        _shapes.Begin(rel, c.IsTrigger ? 0f : c.Density);
        c.BuildShapes(_shapes);
        if (_shapes.Shapes.Count == 0)
            _world.Log.Warning($"{c.GetType().Name} on '{c.GameObject.Path}' has no usable shape: {_shapes.Problem ?? "empty"}.");
        foreach (var shape in _shapes.Shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
        }
        _shapes.Shapes.Clear();

        if (host is not null)
        {
            ApplyMass(host);
            if (body.Enabled && body.BodyType != ABodyType.Static) body.Awake = true;
            else if (body.Enabled) WakeOverlapping(c);
        }
        else
        {
            WakeOverlapping(c);
        }
    }

    private void DetachFixtures(Collider2D c)
    {
        var fixtures = c.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            f.Body?.Remove(f);
        }
        fixtures.Clear();
    }

    private Body CreateOwnBody(Collider2D c)
    {
        var body = _aether.CreateBody(default, 0f, ABodyType.Static);
        body.Tag = c;
        body.IgnoreCCD = !_continuousCollision;
        return body;
    }

    /// <summary>A collider without a body carries its own static body, placed where its object is.</summary>
    private void SyncOwnBodyPose(Collider2D c)
    {
        var body = c.OwnBody;
        if (body is null) return;
        var t = c.Transform;
        var p = t.Position;
        var pos = new Vector2(p.X, p.Y);
        float angle = t.Rotation * AetherConvert.DegToRad;
        if (pos == body.Position.ToNumerics() && angle == body.Rotation) return;
        // Sleeping bodies it leaves must notice the contact ending; those it reaches, the contact beginning.
        WakeContacts(body);
        body.SetTransform(pos.ToAether(), angle);
        WakeOverlapping(c);
    }

    /// <summary>The collider object's local space expressed in its body's space (position and rotation, no scale).</summary>
    private static Matrix3x2 ComputeRelative(Collider2D c, Rigidbody2D? host)
    {
        var world = AetherConvert.To2D(c.Transform.LocalToWorldMatrix);
        var poseSource = host?.Transform ?? c.Transform;
        var p = poseSource.Position;
        var pose = Matrix3x2.CreateRotation(poseSource.Rotation * AetherConvert.DegToRad) * Matrix3x2.CreateTranslation(p.X, p.Y);
        Matrix3x2.Invert(pose, out var inverse);
        return world * inverse;
    }

    /// <summary>
    /// Static shapes that appear or move do not wake resting bodies by themselves, and a sleeping body's
    /// contacts are not updated: wake what lies under the shape so its contacts begin.
    /// </summary>
    private void WakeOverlapping(Collider2D c)
    {
        foreach (var f in c.Fixtures)
        {
            if (!f.Body.Enabled) continue;
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                _aether.QueryAABB(_wakeCallback, ref box);
            }
        }
    }

    private static void WakeContacts(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType != ABodyType.Static && !other.Awake) other.Awake = true;
        }
    }

    private static bool WakeCallback(Fixture f)
    {
        var b = f.Body;
        if (b.BodyType != ABodyType.Static && !b.Awake) b.Awake = true;
        return true;
    }
}
