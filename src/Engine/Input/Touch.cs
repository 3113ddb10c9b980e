using System.Numerics;

namespace Waketrail.Engine.Input;

/// <summary>One finger on the screen in the current frame; positions are reference-screen pixels.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase)
{
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 DeltaPosition { get; init; }
}
