using Waketrail.Engine.Routines;

namespace Waketrail.Engine.Tweens;

/// <summary>
/// Yield it from a routine to wait until a tween or sequence completes (or is killed). The routine goes on in the
/// frame the tween completes: the engine resumes it right after the tween's completion callbacks.
/// </summary>
public sealed class WaitForCompletion : IWaitInstruction
{
    private readonly TweenCore? _core;
    private readonly int _version;

    /// <summary>A wait that is already over (for handles whose tween has ended).</summary>
    internal static readonly WaitForCompletion Over = new(null);

    internal WaitForCompletion(TweenCore? core)
    {
        _core = core;
        _version = core?.Version ?? 0;
    }

    /// <summary>True while the tween runs or waits for its delay.</summary>
    public bool KeepWaiting => _core is not null && _core.Version == _version && _core.Alive && !_core.Completed;
}
