using System.Numerics;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// One touching pair of colliders, kept from step to step so that enter, stay and exit can be told apart.
/// Pooled by the physics world. <see cref="A"/> is the collider with the lower instance id.
/// </summary>
internal sealed class ContactRecord
{
    public long Key;
    public Collider2D A = null!;
    public Collider2D B = null!;
    public Rigidbody2D? BodyA;
    public Rigidbody2D? BodyB;
    public bool IsTrigger;
    public int Stamp;
    public bool IsNew;

    /// <summary>Set for a step in which the pair rested: the points of the step before stand.</summary>
    public bool KeepsPoints;

    /// <summary>Velocity of B's body relative to A's.</summary>
    public Vector2 RelativeVelocity;

    /// <summary>Contact points with normals as A sees them (pointing from B toward A).</summary>
    // Room for a capsule against a capsule (3 × 3 shape pairs); more grows the array once.
    public ContactPoint2D[] Points = new ContactPoint2D[16];
    public int PointCount;

    public void AddPoint(in ContactPoint2D point)
    {
        if (PointCount == Points.Length) Array.Resize(ref Points, Points.Length * 2);
        Points[PointCount++] = point;
    }

    public void Reset()
    {
        A = null!;
        B = null!;
        BodyA = BodyB = null;
        PointCount = 0;
        IsNew = false;
        KeepsPoints = false;
    }
}
