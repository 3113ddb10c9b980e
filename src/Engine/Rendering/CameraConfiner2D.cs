using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Keeps a camera's view rectangle inside a 2D polygon: the outline of a <see cref="PolygonCollider2D"/> in world
/// space (<see cref="BoundingShape2D"/>), or else a list of world points (<see cref="Points"/>). Along an axis on
/// which the view is larger than the polygon, the view is centred on the polygon. Used by <see cref="FollowCameraRig"/>.
/// </summary>
public sealed class CameraConfiner2D : Behaviour
{
    private const int MaxPushes = 8;
    private const float Tolerance = 1e-4f;

    private PolygonCollider2D? _shape;
    private Vector2[] _points = [];
    private Vector2[] _world = [];
    private int _count;
    private Vector2 _min, _max;
    // An outline that is an upright rectangle (as zone bounds are): the nearest allowed centre is a clamp.
    private bool _isBox;
    private int _shapeVersion = int.MinValue;
    private int _shapePointCount = -1;
    private Vector2 _shapeOffset;

    /// <summary>The polygon collider whose world-space outline bounds the view; it wins over <see cref="Points"/>.</summary>
    public PolygonCollider2D? BoundingShape2D
    {
        get => _shape;
        set
        {
            _shape = value;
            InvalidateCache();
        }
    }

    /// <summary>An outline in world units, used when no <see cref="BoundingShape2D"/> is set (a copy; assign a new array to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            InvalidateCache();
        }
    }

    /// <summary>True when there is an outline of at least three points to confine to.</summary>
    public bool HasShape
    {
        get
        {
            Refresh();
            return _count >= 3;
        }
    }

    /// <summary>
    /// Reads the outline again at the next use. A moved collider object or a changed point count or offset is
    /// noticed by itself; new points of the same count assigned to the collider are not, so call this after that.
    /// </summary>
    public void InvalidateCache()
    {
        _shapeVersion = int.MinValue;
        _shapePointCount = -1;
        _count = -1;
    }

    /// <summary>
    /// The centre nearest to <paramref name="center"/> at which a view of the given half width and height lies inside
    /// the outline (for convex outlines exactly; for concave ones the view is pushed out of the corners it overlaps).
    /// </summary>
    public Vector2 Confine(Vector2 center, Vector2 halfExtents)
    {
        Refresh();
        if (_count < 3) return center;

        bool lockX = 2f * halfExtents.X >= _max.X - _min.X;
        bool lockY = 2f * halfExtents.Y >= _max.Y - _min.Y;
        if (lockX) center.X = (_min.X + _max.X) * 0.5f;
        if (lockY) center.Y = (_min.Y + _max.Y) * 0.5f;
        if (lockX && lockY) return center;
        if (_isBox)
        {
            // Min of max, not Math.Clamp: rounding must not make the bounds cross and throw.
            if (!lockX) center.X = MathF.Min(MathF.Max(center.X, _min.X + halfExtents.X), _max.X - halfExtents.X);
            if (!lockY) center.Y = MathF.Min(MathF.Max(center.Y, _min.Y + halfExtents.Y), _max.Y - halfExtents.Y);
            return center;
        }

        for (int i = 0; i < MaxPushes; i++)
        {
            var push = WorstPush(center, halfExtents, lockX, lockY);
            if (push.LengthSquared() <= Tolerance * Tolerance) break;
            center += push;
        }
        return center;
    }

    /// <summary>True when the world point lies inside the outline.</summary>
    public bool Contains(Vector2 point)
    {
        Refresh();
        return _count >= 3 && Inside(point);
    }

    // The largest correction that one corner of the view (outside the outline) or one outline vertex (inside the
    // view) asks for; applying the largest first and looking again settles in a step or two.
    private Vector2 WorstPush(Vector2 c, Vector2 h, bool lockX, bool lockY)
    {
        Vector2 best = Vector2.Zero;
        float bestLength = 0f;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2(c.X + ((k & 1) == 0 ? -h.X : h.X), c.Y + ((k & 2) == 0 ? -h.Y : h.Y));
            if (Inside(corner)) continue;
            var push = ClosestOnOutline(corner) - corner;
            if (lockX) push.X = 0f;
            if (lockY) push.Y = 0f;
            float len = push.LengthSquared();
            if (len > bestLength) { best = push; bestLength = len; }
        }

        float left = c.X - h.X + Tolerance, right = c.X + h.X - Tolerance;
        float bottom = c.Y - h.Y + Tolerance, top = c.Y + h.Y - Tolerance;
        for (int i = 0; i < _count; i++)
        {
            var v = _world[i];
            if (v.X <= left || v.X >= right || v.Y <= bottom || v.Y >= top) continue;
            // A vertex of a concave outline pokes into the view: leave it through the nearest side.
            var push = Vector2.Zero;
            float depth = float.MaxValue;
            if (!lockX)
            {
                Consider(ref push, ref depth, v.X - (c.X - h.X), new Vector2(1f, 0f));
                Consider(ref push, ref depth, c.X + h.X - v.X, new Vector2(-1f, 0f));
            }
            if (!lockY)
            {
                Consider(ref push, ref depth, v.Y - (c.Y - h.Y), new Vector2(0f, 1f));
                Consider(ref push, ref depth, c.Y + h.Y - v.Y, new Vector2(0f, -1f));
            }
            float len = push.LengthSquared();
            if (len > bestLength) { best = push; bestLength = len; }
        }
        return best;
    }

    private static void Consider(ref Vector2 push, ref float depth, float penetration, Vector2 direction)
    {
        if (penetration < depth)
        {
            depth = penetration;
            push = direction * penetration;
        }
    }

    private bool Inside(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = _count - 1; i < _count; j = i++)
        {
            var a = _world[i];
            var b = _world[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        // A point on the outline counts as inside, so a view resting on an edge stays put.
        return inside || DistanceSquaredToOutline(p) <= Tolerance * Tolerance;
    }

    private float DistanceSquaredToOutline(Vector2 p) => Vector2.DistanceSquared(ClosestOnOutline(p), p);

    private Vector2 ClosestOnOutline(Vector2 p)
    {
        Vector2 best = _world[0];
        float bestDistance = float.MaxValue;
        for (int i = 0, j = _count - 1; i < _count; j = i++)
        {
            var a = _world[j];
            var ab = _world[i] - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        return best;
    }

    // The outline in world space is rebuilt only when the collider, its points or its object's transform changed.
    private void Refresh()
    {
        var shape = _shape;
        if (shape.Exists())
        {
            int version = shape.Transform.Version;
            if (version == _shapeVersion && shape.PointCount == _shapePointCount && shape.Offset == _shapeOffset && _count >= 0) return;
            _shapeVersion = version;
            _shapePointCount = shape.PointCount;
            _shapeOffset = shape.Offset;
            var local = shape.Points;
            EnsureCapacity(local.Length);
            var toWorld = shape.Transform.LocalToWorldMatrix;
            for (int i = 0; i < local.Length; i++)
            {
                var w = Vector3.Transform(new Vector3(local[i] + _shapeOffset, 0f), toWorld);
                _world[i] = new Vector2(w.X, w.Y);
            }
            SetCount(local.Length);
            return;
        }
        if (_count >= 0 && _shapePointCount == -2) return;
        _shapePointCount = -2;
        EnsureCapacity(_points.Length);
        Array.Copy(_points, _world, _points.Length);
        SetCount(_points.Length);
    }

    private void EnsureCapacity(int n)
    {
        if (_world.Length < n) _world = new Vector2[n];
    }

    private void SetCount(int n)
    {
        _count = n;
        _isBox = false;
        if (n == 0) { _min = _max = Vector2.Zero; return; }
        _min = _max = _world[0];
        for (int i = 1; i < n; i++)
        {
            _min = Vector2.Min(_min, _world[i]);
            _max = Vector2.Max(_max, _world[i]);
        }
        _isBox = n == 4 && IsBox();
    }

    // Four corners of the bounds, each once, in order round the outline (neighbours share an x or a y).
    private bool IsBox()
    {
        if (_min.X == _max.X || _min.Y == _max.Y) return false;
        int seen = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = _world[i];
            bool left = p.X == _min.X, bottom = p.Y == _min.Y;
            if ((!left && p.X != _max.X) || (!bottom && p.Y != _max.Y)) return false;
            seen |= 1 << ((left ? 0 : 1) | (bottom ? 0 : 2));
            var next = _world[(i + 1) % 4];
            if (next.X != p.X && next.Y != p.Y) return false;
        }
        return seen == 0b1111;
    }
}
