namespace Waketrail.Engine.Tweens;

/// <summary>What a value tween drives; the engine applies values by kind, so shortcuts need no delegates.</summary>
internal enum ValueTweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    TransformPosition,
    TransformLocalPosition,
    TransformRotation,
    TransformLocalRotation,
    TransformScale,
    TransformJump,
    BodyPosition,
    BodyRotation,
    BodyJump,
    ColorTint,
    ColorAlpha,
    GroupAlpha,
}
