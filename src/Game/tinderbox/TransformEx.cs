namespace Tinderbox;

/// <summary>Transform helpers: back to identity, and turning in the 2D plane to face a direction.</summary>
public static class TransformEx
{
    public static void Reset(Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = 0f;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Turns the transform about z so that its up axis points from <paramref name="startPosition"/> to <paramref name="endPosition"/>.</summary>
    public static void Rotate2D(Transform transform, Vector3 startPosition, Vector3 endPosition)
    {
        var direction = endPosition - startPosition;
        transform.LocalRotation = MathEx.SignedAngle(Vector3.UnitY, direction, Vector3.UnitZ);
    }
}
