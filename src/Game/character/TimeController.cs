namespace Waketrail.Game.Characters;

/// <summary>A frame-time gate: reports the frame's time step while <see cref="isPlay"/> is set, and 0 otherwise.</summary>
public sealed class TimeController : Singleton<TimeController>
{
    public bool isPlay;

    /// <summary>The frame time reported for this frame.</summary>
    public float deltaTime;

    protected override void Update() => deltaTime = isPlay ? Time.DeltaTime : 0f;
}
