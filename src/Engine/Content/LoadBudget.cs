using System.Diagnostics;

namespace Waketrail.Engine.Content;

/// <summary>
/// How much scene-loading work the rest of a frame may do: a time with a window, so a frame is never held long;
/// a number of steps in a headless or repeatable run, so the same run loads in the same frames every time. A timed
/// frame does at least one step, so a load always goes on.
/// </summary>
internal sealed class LoadBudget
{
    private long _deadline;
    private int _steps;
    private bool _timed;
    private bool _used;

    /// <summary>Starts a frame's budget of <paramref name="steps"/> steps.</summary>
    public void StartSteps(int steps)
    {
        _timed = false;
        _steps = steps;
    }

    /// <summary>Starts a frame's budget of a time from now.</summary>
    public void StartTime(TimeSpan time)
    {
        _timed = true;
        _used = false;
        _deadline = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>True once the frame may do no more.</summary>
    public bool IsSpent => _timed ? _used && Stopwatch.GetTimestamp() >= _deadline : _steps <= 0;

    /// <summary>Counts steps done against a step budget (a timed budget counts the clock instead).</summary>
    public void Use(int steps)
    {
        _steps -= steps;
        _used = true;
    }
}
