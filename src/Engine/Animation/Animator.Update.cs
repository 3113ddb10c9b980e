/*
 * Steps each layer through its state machine once per update: Tick enters a requested or default
 * state, advances its clip, writes the pose, runs the update hooks and then looks for a
 * transition. Enter switches states, and RunHooks makes the hook calls for both. Clip events and
 * hooks are game code that may assign another controller or disable the animator, so the bind
 * generation read at the start is compared again after they run. When Enter or RunHooks returns
 * false, Tick stops at once, leaving the remaining layers untouched.
 */
namespace Waketrail.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>One update of every layer (see the class summary for the order).</summary>
    internal void Tick(float deltaTime)
    {
        EnsureBound();
        int generation = _bindGeneration;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Pending is { } pending)
            {
                // Cleared before entering, so a Play call made by a hook during Enter stays queued
                // for the next update.
                l.Pending = null;
                if (!Enter(li, pending, l.PendingNormalizedTime, generation)) return;
            }
            else if (l.Current is null)
            {
                if (l.Layer.DefaultState is not { } first) continue;
                if (!Enter(li, first, 0f, generation)) return;
            }
            if (l.Current is not { } state) continue;

            // Read after any entry and before advancing, so the exit time test covers just the
            // span played in this update.
            double before = l.Playback.NormalizedTime;
            int playGeneration = l.Playback.Generation;
            double delta = (double)deltaTime * Speed * state.Speed;
            if (!l.Playback.Advance(delta))
            {
                if (!StillBound(generation)) return;
                continue; // an event handler restarted this layer; it plays on from there next update
            }
            if (!StillBound(generation)) return;
            l.Playback.Apply();
            if (!RunHooks(li, l, state, HookKind.Update, generation)) return;
            if (l.Current != state || l.Playback.Generation != playGeneration) continue;

            var transition = FindTransition(l, state, before, l.Playback.NormalizedTime);
            if (transition is null) continue;
            // Consumed before the hooks in Enter run, so a trigger set again by one of them
            // survives.
            ConsumeTriggers(transition);
            if (!Enter(li, transition.Destination, 0f, generation)) return;
            l.Playback.Apply();
        }
    }

    private bool StillBound(int generation) => _bindGeneration == generation && IsActiveAndEnabled;

    /// <summary>Leaves the layer's state (exit hooks) and enters another (enter hooks). False when a hook unbound the animator.</summary>
    private bool Enter(int li, AnimatorState next, float normalizedTime, int generation)
    {
        var l = _layers[li];
        if (l.Current is { } old)
        {
            // Exit hooks run while the old state and its playback are still in place, so their
            // info carries the time at which the state was left.
            if (!RunHooks(li, l, old, HookKind.Exit, generation)) return false;
        }
        var clip = l.Clips[next.Index];
        l.Current = next;
        l.Playback.Start(clip, BindingFor(clip), 0d);
        // Converts rounds to clip time: 0.5 on a clip of length 2 starts at 1.
        l.Playback.Time = normalizedTime * l.Playback.Length;
        return RunHooks(li, l, next, HookKind.Enter, generation);
    }

    private enum HookKind { Enter, Update, Exit }

    private bool RunHooks(int li, AnimatorLayerRuntime l, AnimatorState state, HookKind kind, int generation)
    {
        var hooks = l.Hooks[state.Index];
        if (hooks.Length == 0) return true;
        var info = InfoFor(l, state, l.Playback.NormalizedTime);
        for (int i = 0; i < hooks.Length; i++)
        {
            try
            {
                switch (kind)
                {
                    case HookKind.Enter: hooks[i].OnStateEnter(this, info, li); break;
                    case HookKind.Update: hooks[i].OnStateUpdate(this, info, li); break;
                    default: hooks[i].OnStateExit(this, info, li); break;
                }
            }
            catch (Exception ex)
            {
                // A throwing hook is reported and the loop goes on, so later hooks still run.
                World.ReportException(this, $"{hooks[i].GetType().Name}.OnState{kind}", ex);
            }
            if (!StillBound(generation)) return false;
        }
        return true;
    }

    private AnimatorStateTransition? FindTransition(AnimatorLayerRuntime l, AnimatorState state, double before, double now)
    {
        var any = l.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Ready(t, l, before, now)) return t;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], l, before, now)) return own[i];
        return null;
    }

    private bool Ready(AnimatorStateTransition t, AnimatorLayerRuntime l, double before, double now)
    {
        // Exit time and conditions must both pass; with neither, the transition is ready at once.
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, l.Playback.Loop, before, now)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    /// <summary>
    /// For a looping clip and an exit time below 1, the exit point comes once per round (crossed in this update);
    /// otherwise it is reached once the normalised time is at least the exit time, and stays reached.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, bool loop, double before, double now)
    {
        const double tolerance = 1e-6;
        if (!loop || exitTime >= 1f) return now >= exitTime - tolerance;
        // Finds the latest exit point not after now. With exit time 0.75, going from 1.7 to 1.8
        // gives k = 1 and point 1.75, which was crossed; going on to 1.9 gives 1.75 again, now
        // behind before, so it does not fire twice. At 0.5 in the first round the point is -0.25
        // and is refused.
        double k = Math.Floor(now + tolerance - exitTime);
        double point = k + exitTime;
        return point >= 0d && point > before + tolerance && point <= now + tolerance;
    }
}
