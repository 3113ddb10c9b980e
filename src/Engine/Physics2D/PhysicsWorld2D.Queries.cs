using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Waketrail.Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    // Rays without a length limit are cast this far; far beyond any zone.
    private const float UnlimitedRayLength = 100_000f;

    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly List<Collider2D> _queryScratch = new();
    private readonly List<RaycastHit2D> _hitScratch = new();

    private int _queryStamp;
    private Vector2 _queryCenter;
    private float _queryRadius;
    private int _queryMask;
    private bool _queryFirstOnly;
    private List<Collider2D>? _queryResults;
    private Collider2D? _queryFirst;

    private float _rayLength;
    private bool _rayAll;
    private RaycastHit2D _rayBest;
    private List<RaycastHit2D>? _rayResults;

    /// <summary>Some collider on the masked layers that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _queryScratch.Clear();
        RunOverlap(point, radius, layerMask, _queryScratch, firstOnly: true);
        var first = _queryFirst;
        _queryFirst = null;
        return first;
    }

    /// <summary>Every collider on the masked layers that overlaps the circle (a new array).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _queryScratch.Clear();
        RunOverlap(point, radius, layerMask, _queryScratch, firstOnly: false);
        var result = _queryScratch.ToArray();
        _queryScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the overlapping colliders; returns how many. Allocates nothing.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        results.Clear();
        RunOverlap(point, radius, layerMask, results, firstOnly: false);
        return results.Count;
    }

    /// <summary>Fills the array with up to its length of overlapping colliders; returns how many. Allocates nothing.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _queryScratch.Clear();
        RunOverlap(point, radius, layerMask, _queryScratch, firstOnly: false);
        int n = Math.Min(results.Length, _queryScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _queryScratch[i];
        _queryScratch.Clear();
        return n;
    }

    /// <summary>Some collider on the masked layers whose shape contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _queryScratch.Clear();
        RunPoint(point, layerMask, _queryScratch, firstOnly: true);
        var first = _queryScratch.Count > 0 ? _queryScratch[0] : null;
        _queryScratch.Clear();
        return first;
    }

    /// <summary>The nearest collider on the masked layers along the ray in the plane; no hit converts to false.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _hitScratch.Clear();
        RunRay(origin, direction, distance, layerMask, _hitScratch, all: false);
        var hit = _hitScratch.Count > 0 ? _hitScratch[0] : default;
        _hitScratch.Clear();
        return hit;
    }

    /// <summary>Every collider along the ray, nearest first (a new array).</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _hitScratch.Clear();
        RunRay(origin, direction, distance, layerMask, _hitScratch, all: true);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the hits along the ray, nearest first; returns how many.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        results.Clear();
        RunRay(origin, direction, distance, layerMask, results, all: true);
        return results.Count;
    }

    /// <summary>
    /// The colliders a 3D ray (for example from a perspective camera through a screen point) passes through,
    /// nearest first (a new array). Each collider is tested where the ray crosses the plane z = its object's z.
    /// </summary>
    public RaycastHit2D[] GetRayIntersectionAll(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _hitScratch.Clear();
        GetRayIntersectionAll(origin, direction, _hitScratch, distance, layerMask);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>The 3D-ray query above into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int GetRayIntersectionAll(Vector3 origin, Vector3 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        results.Clear();
        Flush();
        float len = direction.Length();
        if (!(len > 1e-12f)) return 0;
        var dir = direction / len;
        if (MathF.Abs(dir.Z) < 1e-9f) return 0;
        bool unlimited = float.IsPositiveInfinity(distance);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask) || c.Fixtures.Count == 0 || !c.Fixtures[0].Body.Enabled) continue;
            float t = (c.Transform.Position.Z - origin.Z) / dir.Z;
            if (t < 0f || t > distance) continue;
            var p3 = origin + dir * t;
            var p = new Vector2(p3.X, p3.Y);
            foreach (var f in c.Fixtures)
            {
                if (!ShapeMath.ContainsPoint(f, p)) continue;
                results.Add(new RaycastHit2D(c, p, Vector2.Zero, t, unlimited ? 0f : t / distance));
                break;
            }
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>The nearest collider a 3D ray passes through (see <see cref="GetRayIntersectionAll(Vector3, Vector3, float, int)"/>).</summary>
    public RaycastHit2D GetRayIntersection(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        _hitScratch.Clear();
        GetRayIntersectionAll(origin, direction, _hitScratch, distance, layerMask);
        var hit = _hitScratch.Count > 0 ? _hitScratch[0] : default;
        _hitScratch.Clear();
        return hit;
    }

    private bool Accepts(Collider2D c, int layerMask)
        => !c.Destroyed && c.IsActiveAndEnabled && (layerMask & (1 << LayerOf(c))) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    private void RunOverlap(Vector2 point, float radius, int layerMask, List<Collider2D> results, bool firstOnly)
    {
        Flush();
        radius = MathF.Max(0f, radius);
        _queryStamp++;
        _queryCenter = point;
        _queryRadius = radius;
        _queryMask = layerMask;
        _queryFirstOnly = firstOnly;
        _queryResults = results;
        _queryFirst = null;
        var aabb = new AABB((point - new Vector2(radius)).ToAether(), (point + new Vector2(radius)).ToAether());
        _aether.QueryAABB(_overlapCallback, ref aabb);
        _queryResults = null;
        if (firstOnly && results.Count > 0) _queryFirst = results[0];
    }

    private bool OverlapCallback(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.QueryStamp == _queryStamp || !Accepts(c, _queryMask)) return true;
        if (!ShapeMath.CircleOverlaps(f, _queryCenter, _queryRadius)) return true;
        c.QueryStamp = _queryStamp;
        _queryResults!.Add(c);
        return !_queryFirstOnly;
    }

    private void RunPoint(Vector2 point, int layerMask, List<Collider2D> results, bool firstOnly)
    {
        Flush();
        _queryStamp++;
        _queryCenter = point;
        _queryMask = layerMask;
        _queryFirstOnly = firstOnly;
        _queryResults = results;
        var aabb = new AABB((point - new Vector2(1e-4f)).ToAether(), (point + new Vector2(1e-4f)).ToAether());
        _aether.QueryAABB(_pointCallback, ref aabb);
        _queryResults = null;
    }

    private bool PointCallback(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.QueryStamp == _queryStamp || !Accepts(c, _queryMask)) return true;
        if (!ShapeMath.ContainsPoint(f, _queryCenter)) return true;
        c.QueryStamp = _queryStamp;
        _queryResults!.Add(c);
        return !_queryFirstOnly;
    }

    private void RunRay(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results, bool all)
    {
        Flush();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(distance >= 0f)) return;
        var dir = direction / len;
        bool unlimited = float.IsPositiveInfinity(distance);
        float castLength = unlimited ? UnlimitedRayLength : distance;

        // A ray that starts inside a collider hits it at once, facing back along the ray.
        if (QueriesStartInColliders)
        {
            _queryScratch.Clear();
            RunPoint(origin, layerMask, _queryScratch, firstOnly: !all);
            foreach (var c in _queryScratch) results.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
            _queryScratch.Clear();
            if (!all && results.Count > 0) return;
        }

        _queryMask = layerMask;
        _rayLength = castLength;
        _rayAll = all;
        _rayBest = default;
        _rayResults = results;
        _queryStamp++;
        foreach (var hit in results) hit.Collider!.QueryStamp = _queryStamp;
        int firstRayHit = results.Count;
        if (castLength > 0f)
        {
            var end = origin + dir * castLength;
            _aether.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        }
        _rayResults = null;
        if (!all)
        {
            if (_rayBest.Collider is not null) results.Add(Finish(_rayBest, unlimited ? float.PositiveInfinity : distance));
            return;
        }
        for (int i = firstRayHit; i < results.Count; i++) results[i] = Finish(results[i], unlimited ? float.PositiveInfinity : distance);
        SortByDistance(results);
    }

    private static RaycastHit2D Finish(RaycastHit2D raw, float requested)
        => new(raw.Collider!, raw.Point, raw.Normal, raw.Distance, float.IsPositiveInfinity(requested) || requested <= 0f ? 0f : raw.Distance / requested);

    private float RayCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accepts(c, _queryMask)) return -1f;
        var hit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction);
        if (!_rayAll)
        {
            _rayBest = hit;
            return fraction;
        }
        var results = _rayResults!;
        if (c.QueryStamp == _queryStamp)
        {
            // A collider made of several shapes reports once, at its nearest point.
            for (int i = 0; i < results.Count; i++)
            {
                if (results[i].Collider == c)
                {
                    if (hit.Distance < results[i].Distance) results[i] = hit;
                    break;
                }
            }
            return 1f;
        }
        c.QueryStamp = _queryStamp;
        results.Add(hit);
        return 1f;
    }

    /// <summary>Insertion sort: hit lists are short, and the library sort allocates a comparison delegate.</summary>
    private static void SortByDistance(List<RaycastHit2D> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }
}
