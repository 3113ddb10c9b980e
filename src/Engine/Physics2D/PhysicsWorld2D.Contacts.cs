using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Waketrail.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Waketrail.Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private readonly Dictionary<long, ContactRecord> _records = new();
    private readonly List<ContactRecord> _active = new();
    private readonly Stack<ContactRecord> _recordPool = new();
    private readonly List<(ContactRecord Record, ContactEventKind Kind)> _events = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly Collision2D _collision = new();

    /// <summary>
    /// Compares the pairs that touch after this step with the last step's. The comparison, not the library's
    /// begin/end callbacks, decides enter and exit: it sees removed, disabled and filtered pairs the same way,
    /// and nothing runs while the library is locked.
    /// </summary>
    private void CollectContacts()
    {
        int stamp = _stepIndex;
        var head = _aether.ContactList;
        for (Contact? contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching) continue;
            if (contact.FixtureA.Tag is not Collider2D fa || contact.FixtureB.Tag is not Collider2D fb || fa == fb) continue;
            // Trigger contacts are switched off for the solver but still touch; other disabled contacts do not.
            if (!contact.Enabled && !fa.CachedTrigger && !fb.CachedTrigger) continue;
            bool swapped = fa.InstanceId > fb.InstanceId;
            var lo = swapped ? fb : fa;
            var hi = swapped ? fa : fb;
            long key = ((long)lo.InstanceId << 32) | (uint)hi.InstanceId;
            if (!_records.TryGetValue(key, out var rec))
            {
                rec = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactRecord();
                rec.Key = key;
                rec.A = lo;
                rec.B = hi;
                rec.IsNew = true;
                rec.Stamp = stamp - 1;
                _records.Add(key, rec);
                _active.Add(rec);
                rec.RelativeVelocity = PreStepVelocity(hi) - PreStepVelocity(lo);
            }
            if (rec.Stamp != stamp)
            {
                // A pair that touched in the last step with neither body awake has not moved since: its points
                // are the ones already kept (most touching pairs of a quiet zone rest like this).
                rec.KeepsPoints = rec.Stamp == stamp - 1 && !rec.IsNew && !contact.FixtureA.Body.Awake && !contact.FixtureB.Body.Awake;
                rec.Stamp = stamp;
                if (!rec.KeepsPoints) rec.PointCount = 0;
                rec.IsTrigger = lo.CachedTrigger || hi.CachedTrigger;
                rec.BodyA = lo.Host;
                rec.BodyB = hi.Host;
            }
            if (!rec.IsTrigger && !rec.KeepsPoints) AddContactPoints(rec, contact, lo == fa);
        }

        _events.Clear();
        int keep = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var rec = _active[i];
            if (rec.Stamp != stamp)
            {
                _records.Remove(rec.Key);
                rec.RelativeVelocity = CurrentVelocity(rec.BodyB) - CurrentVelocity(rec.BodyA);
                _events.Add((rec, ContactEventKind.Exit));
                continue;
            }
            _active[keep++] = rec;
            if (rec.IsNew)
            {
                rec.IsNew = false;
                _events.Add((rec, ContactEventKind.Enter));
            }
            else if (rec.IsTrigger)
            {
                _events.Add((rec, ContactEventKind.Stay));
            }
        }
        _active.RemoveRange(keep, _active.Count - keep);
    }

    /// <summary>
    /// Keeps two contact records made for every listed collider, while the colliders come in (as a zone loads):
    /// a pair touching for the first time minutes into play then takes a pooled record instead of making one.
    /// </summary>
    private void WarmContactRecords()
    {
        while (ContactRecordCount < 2 * _colliders.Count) _recordPool.Push(new ContactRecord());
    }

    /// <summary>Contact records made so far (in use plus pooled), for benchmarks.</summary>
    internal int ContactRecordCount => _active.Count + _recordPool.Count;

    private static void AddContactPoints(ContactRecord rec, Contact contact, bool loIsFixtureA)
    {
        int count = contact.Manifold.PointCount;
        if (count == 0) return;
        contact.GetWorldManifold(out AVector2 normal, out var points);
        // The library's normal points from fixture A to fixture B; the record keeps it as A (lo) sees it.
        var n = loIsFixtureA ? -normal.ToNumerics() : normal.ToNumerics();
        for (int k = 0; k < count; k++)
            rec.AddPoint(new ContactPoint2D(points[k].ToNumerics(), n, contact.Manifold.Points[k].NormalImpulse));
    }

    private static Vector2 PreStepVelocity(Collider2D c) => c.Host?.Body is { } ? c.Host.PreStepVelocity : Vector2.Zero;

    private static Vector2 CurrentVelocity(Rigidbody2D? rb) => rb?.Body is { } body ? body.LinearVelocity.ToNumerics() : Vector2.Zero;

    /// <summary>Delivers the enter, stay and exit callbacks of the last step, exits first.</summary>
    internal void DispatchContacts()
    {
        if (_events.Count == 0) return;
        // Exits first: something that slides from one area into the next leaves before it arrives.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var (rec, kind) = _events[i];
                if ((kind == ContactEventKind.Exit) != (pass == 0)) continue;
                DispatchSide(rec, kind, asA: true);
                DispatchSide(rec, kind, asA: false);
            }
        }
        for (int i = 0; i < _events.Count; i++)
        {
            var (rec, kind) = _events[i];
            if (kind != ContactEventKind.Exit) continue;
            rec.Reset();
            _recordPool.Push(rec);
        }
        _events.Clear();
        _collision.Clear();
    }

    private void DispatchSide(ContactRecord rec, ContactEventKind kind, bool asA)
    {
        var self = asA ? rec.A : rec.B;
        var body = asA ? rec.BodyA : rec.BodyB;
        var own = self.GameObject;
        Deliver(own, rec, kind, asA);
        if (body is not null && body.GameObject != own) Deliver(body.GameObject, rec, kind, asA);
    }

    /// <summary>
    /// Calls the contact callback on every behaviour of the object, enabled or not (so a disabled behaviour can
    /// enable itself in response), as long as the object is alive and active.
    /// </summary>
    private void Deliver(GameObject target, ContactRecord rec, ContactEventKind kind, bool asA)
    {
        if (target.Destroyed || !target.ActiveInHierarchy) return;
        // A trigger stays every step: most objects have nothing listening for that, and the few that do are known.
        if (kind == ContactEventKind.Stay)
        {
            DeliverStay(target.TriggerStayListeners, asA ? rec.B : rec.A);
            return;
        }
        _receivers.Clear();
        target.GetComponents(_receivers);
        var other = asA ? rec.B : rec.A;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.Destroyed || !b.Awoken) continue;
            string name = "";
            try
            {
                if (rec.IsTrigger)
                {
                    if (kind == ContactEventKind.Enter) { name = nameof(Behaviour.OnTriggerEnter2D); b.OnTriggerEnter2D(other); }
                    else { name = nameof(Behaviour.OnTriggerExit2D); b.OnTriggerExit2D(other); }
                }
                else
                {
                    _collision.Set(rec, asA, kind != ContactEventKind.Exit);
                    if (kind == ContactEventKind.Enter) { name = nameof(Behaviour.OnCollisionEnter2D); b.OnCollisionEnter2D(_collision); }
                    else if (kind == ContactEventKind.Exit) { name = nameof(Behaviour.OnCollisionExit2D); b.OnCollisionExit2D(_collision); }
                }
            }
            catch (Exception ex)
            {
                _world.Fault(b, name, ex);
            }
        }
        _receivers.Clear();
    }

    private void DeliverStay(Behaviour[] listeners, Collider2D other)
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            var b = listeners[i];
            if (b.Destroyed || !b.Awoken) continue;
            try { b.OnTriggerStay2D(other); }
            catch (Exception ex) { _world.Fault(b, nameof(Behaviour.OnTriggerStay2D), ex); }
        }
    }

    internal bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a == b || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled) return false;
        var (lo, hi) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        long key = ((long)lo.InstanceId << 32) | (uint)hi.InstanceId;
        return _records.ContainsKey(key);
    }

    internal bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        if (!c.IsActiveAndEnabled) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var rec = _active[i];
            Collider2D? other = rec.A == c ? rec.B : rec.B == c ? rec.A : null;
            if (other is not null && other.IsActiveAndEnabled && (layerMask & (1 << LayerOf(other))) != 0) return true;
        }
        return false;
    }
}
