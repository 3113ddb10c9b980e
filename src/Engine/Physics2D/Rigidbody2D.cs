using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Physics2D;

/// <summary>A 2D physics body; the simulation drives its object's transform.</summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>The body's world position.</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The body's world rotation in degrees.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves a kinematic body to the position during the next physics step.</summary>
    public void MovePosition(Vector2 position) => Position = position;

    /// <summary>Turns a kinematic body to the rotation (degrees) during the next physics step.</summary>
    public void MoveRotation(float rotation) => Rotation = rotation;
}
