using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// What a solid contact callback receives. The engine reuses one instance for every callback, so read it
/// during the callback and copy what you need to keep.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D[] _points = Array.Empty<ContactPoint2D>();
    private int _count;
    private bool _flip;

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other collider's body, if any.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>This collider's body, if any.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    /// <summary>The other collider's scene object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one (at the start of the step for an enter).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points (0 for an exit).</summary>
    public int ContactCount => _count;

    /// <summary>One contact point, normal pointing from the other collider toward this one.</summary>
    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _flip ? _points[index].Flipped() : _points[index];
    }

    /// <summary>Appends the contact points to <paramref name="results"/>; returns how many.</summary>
    public int GetContacts(List<ContactPoint2D> results)
    {
        for (int i = 0; i < _count; i++) results.Add(GetContact(i));
        return _count;
    }

    internal void Set(ContactRecord record, bool asA, bool withPoints)
    {
        Collider = asA ? record.B : record.A;
        OtherCollider = asA ? record.A : record.B;
        Rigidbody = asA ? record.BodyB : record.BodyA;
        OtherRigidbody = asA ? record.BodyA : record.BodyB;
        RelativeVelocity = asA ? record.RelativeVelocity : -record.RelativeVelocity;
        _points = record.Points;
        _count = withPoints ? record.PointCount : 0;
        _flip = !asA;
    }

    internal void Clear()
    {
        Collider = null!;
        OtherCollider = null!;
        Rigidbody = OtherRigidbody = null;
        _points = Array.Empty<ContactPoint2D>();
        _count = 0;
    }
}
