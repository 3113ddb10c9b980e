using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Waketrail.Engine.Core;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// A 2D collision shape on a scene object: solid, or a trigger area that only reports contacts.
/// It belongs to the nearest <see cref="Rigidbody2D"/> on its object or an ancestor; without one it is a
/// static shape of its own. Its physics layer is its object's layer. Changes take effect at the next
/// physics step or query.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private float _density = 1f;

    // Physics-world bookkeeping; owned by PhysicsWorld2D.
    internal readonly List<Fixture> Fixtures = new(1);
    internal Rigidbody2D? Host;
    internal Body? OwnBody;
    internal bool InList;
    internal bool Queued;
    internal bool ConfigDirty = true;
    internal bool Built;
    internal Matrix3x2 BuiltRelative;
    internal int CachedLayer;
    internal bool CachedTrigger;
    internal int QueryStamp;

    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; MarkShapeDirty(); } }
    }

    /// <summary>Surface friction, combined with the other surface's (geometric mean). 0.4 by default.</summary>
    public float Friction
    {
        get => _friction;
        set { if (_friction != value) { _friction = value; MarkShapeDirty(); } }
    }

    /// <summary>Bounciness (restitution), 0 = none, 1 = fully elastic.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (_bounciness != value) { _bounciness = value; MarkShapeDirty(); } }
    }

    /// <summary>Mass per unit area; the body's mass is summed from its colliders. 1 by default.</summary>
    public float Density
    {
        get => _density;
        set { if (_density != value) { _density = value; MarkShapeDirty(); } }
    }

    /// <summary>The body this collider belongs to, or null for a static collider of its own.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (InList || Queued) World.Physics.Flush();
            return Host;
        }
    }

    /// <summary>The world-space box around the shape (a point at the object's position when it has no shape).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (InList || Queued) World.Physics.Flush();
            bool any = false;
            AABB total = default;
            foreach (var f in Fixtures)
            {
                f.Body.GetTransform(out ATransform xf);
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, child);
                    if (!any) { total = box; any = true; }
                    else total.Combine(ref box);
                }
            }
            if (!any)
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            return new Bounds2D(total.LowerBound.ToNumerics(), total.UpperBound.ToNumerics());
        }
    }

    /// <summary>
    /// Writes the shape's outline into <paramref name="worldPoints"/> (cleared first), in world units, from the
    /// collider's own settings, so switched-off colliders have one too. True when the outline closes on itself
    /// (false for an edge chain). Allocates nothing once the list has room.
    /// </summary>
    public bool GetWorldOutline(List<Vector2> worldPoints)
    {
        worldPoints.Clear();
        bool closed = AddLocalOutline(worldPoints);
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < worldPoints.Count; i++)
        {
            var p = Vector3.Transform(new Vector3(worldPoints[i], 0f), m);
            worldPoints[i] = new Vector2(p.X, p.Y);
        }
        return closed;
    }

    /// <summary>Points of the outline in the object's local units, offset included; true when closed.</summary>
    private protected abstract bool AddLocalOutline(List<Vector2> into);

    /// <summary>Segments that outline a circle in <see cref="GetWorldOutline"/>.</summary>
    private protected const int OutlineSegments = 24;

    private protected static void AddArc(List<Vector2> into, Vector2 centre, float radius, float fromRadians, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = fromRadians + MathF.PI * i / segments;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>True when the world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled) return false;
        World.Physics.Flush();
        foreach (var f in Fixtures)
            if (ShapeMath.ContainsPoint(f, point)) return true;
        return false;
    }

    /// <summary>True when this collider touched <paramref name="other"/> in the last physics step.</summary>
    public bool IsTouching(Collider2D other) => World.Physics.IsTouching(this, other);

    /// <summary>True when this collider touched any collider on the masked layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.AllLayers) => World.Physics.IsTouchingLayers(this, layerMask);

    /// <summary>Describes the shape in the object's local space (the buffer maps it onto the body).</summary>
    internal abstract void BuildShapes(ShapeBuffer buffer);

    /// <summary>Size, offset or settings changed: the shape is rebuilt before the next step or query.</summary>
    protected void MarkShapeDirty()
    {
        ConfigDirty = true;
        if (InList || Queued) World.Physics.QueueCollider(this);
    }

    protected override void OnEnable() => World.Physics.QueueCollider(this);

    protected override void OnDisable() => World.Physics.QueueCollider(this);

    internal override void OnTransformChanged()
    {
        if (InList) World.Physics.OnColliderMoved(this);
    }
}
