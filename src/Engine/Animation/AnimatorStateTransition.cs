namespace Waketrail.Engine.Animation;

/// <summary>
/// A transition to <see cref="Destination"/>: it fires when all its conditions hold and, with an exit time, once the
/// state's normalised time has reached <see cref="ExitTime"/> (for looping clips and exit times below 1: each time
/// a round passes that point). Transitions are instant; <see cref="Duration"/> is kept for content but not blended.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the state at which the transition may fire (1 = the end of the first round).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend time in seconds (not blended: transitions switch at once).</summary>
    public float Duration { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }
}
