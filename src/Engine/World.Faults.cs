using Waketrail.Engine.Core;

namespace Waketrail.Engine;

public sealed partial class World
{
    private readonly List<Behaviour> _faulted = new();

    /// <summary>
    /// The frame loop's guard: a component whose per-frame work threw (a frame or physics callback, its particle
    /// simulation, animation, audio mixing or drawing) is reported once, one line with its object's path, and
    /// switched off, so one broken object cannot stop the game or fill the log frame after frame. The switch-off
    /// waits for the end of the running step, so no system's list changes while it is walked.
    /// </summary>
    internal void Fault(Behaviour source, string what, Exception ex)
    {
        // Switched on again by game code and broken still: off again, without a second report.
        if (!source.Faulted) Log.Error(ExceptionLine(source.GetType().Name + "." + what, source.GameObject.Path, ex) + " | the component was disabled");
        source.Faulted = true;
        _faulted.Add(source);
    }

    /// <summary>Switches off the components that faulted during the step that just ran.</summary>
    private void ApplyFaults()
    {
        if (_faulted.Count == 0) return;
        for (int i = 0; i < _faulted.Count; i++)
        {
            var b = _faulted[i];
            if (!b.Destroyed) b.Enabled = false;
        }
        _faulted.Clear();
    }
}
