using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>Static access to the current world's 2D physics, for game code: settings, layer matrix, queries.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D W => World.Current.Physics;

    /// <summary>Every layer.</summary>
    public const int AllLayers = LayerMask.AllLayers;

    /// <summary>Every layer except "Ignore Raycast"; the default mask of queries.</summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }
    public static bool QueriesStartInColliders { get => W.QueriesStartInColliders; set => W.QueriesStartInColliders = value; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
    public static int GetLayerCollisionMask(int layer) => W.GetLayerCollisionMask(layer);
    public static void SetLayerCollisionMask(int layer, int layerMask) => W.SetLayerCollisionMask(layer, layerMask);

    /// <summary>Some collider on the masked layers that overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircle(point, radius, layerMask);

    /// <summary>Every collider on the masked layers that overlaps the circle (a new array).</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleAll(point, radius, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the overlapping colliders; allocates nothing.</summary>
    public static int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleAll(point, radius, results, layerMask);

    /// <summary>Fills the array with overlapping colliders; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleNonAlloc(point, radius, results, layerMask);

    /// <summary>Some collider whose shape contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    /// <summary>The nearest collider along the ray in the plane.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first (a new array).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray into <paramref name="results"/>, nearest first.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>The colliders a 3D camera ray passes through at their own z planes, nearest first (a new array).</summary>
    public static RaycastHit2D[] GetRayIntersectionAll(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.GetRayIntersectionAll(origin, direction, distance, layerMask);

    /// <summary>The 3D-ray query into <paramref name="results"/>, nearest first.</summary>
    public static int GetRayIntersectionAll(Vector3 origin, Vector3 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.GetRayIntersectionAll(origin, direction, results, distance, layerMask);

    /// <summary>The nearest collider a 3D camera ray passes through.</summary>
    public static RaycastHit2D GetRayIntersection(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.GetRayIntersection(origin, direction, distance, layerMask);
}
