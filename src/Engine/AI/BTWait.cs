namespace Waketrail.Engine.AI;

/// <summary>
/// Waits a number of seconds on a clock: the first tick of a round sets the deadline; it reports running until the
/// clock reaches it, then success, and the next tick starts a new round.
/// </summary>
public sealed class BTWait : BTNode
{
    private readonly Func<double> _clock;
    private double _deadline;
    private bool _inRound;

    /// <param name="seconds">Length of one round.</param>
    /// <param name="clock">The time in seconds; the current world's game time when none is given.</param>
    public BTWait(float seconds, Func<double>? clock = null)
    {
        Seconds = seconds;
        _clock = clock ?? (static () => World.Current.Time.GameTime);
    }

    public float Seconds { get; }

    public override BTState Tick()
    {
        double now = _clock();
        if (!_inRound)
        {
            _inRound = true;
            _deadline = now + Seconds;
        }
        if (now < _deadline) return BTState.Running;
        _inRound = false;
        return BTState.Success;
    }
}
