namespace Waketrail.Engine.Animation;

public sealed partial class Animator
{
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();

    /// <summary>
    /// Builds the run-time state for the assigned controller once: parameters at their defaults, one hook instance per
    /// hook type and state, and the clip each state plays (through the override controller, if any).
    /// </summary>
    private void EnsureBound()
    {
        if (_bound)
        {
            if (_controller is not null && _controller.OverrideVersion != _boundOverrideVersion) ResolveClips();
            return;
        }
        _bound = true;
        _base = _controller?.BaseController;
        if (_base is null)
        {
            _layers = Array.Empty<AnimatorLayerRuntime>();
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            _bools = Array.Empty<bool>();
            return;
        }

        _base.Prepare();
        var parameters = _base.Parameters;
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
            _bools[i] = parameters[i].DefaultBool;
        }

        var layers = _base.Layers;
        _layers = new AnimatorLayerRuntime[layers.Count];
        for (int li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            var rt = new AnimatorLayerRuntime(layer, layer.States.Count);
            for (int si = 0; si < layer.States.Count; si++) rt.Hooks[si] = MakeHooks(layer.States[si]);
            _layers[li] = rt;
        }
        ResolveClips();
    }

    private StateMachineBehaviour[] MakeHooks(AnimatorState state)
    {
        if (state.Behaviours.Count == 0) return Array.Empty<StateMachineBehaviour>();
        var list = new List<StateMachineBehaviour>(state.Behaviours.Count);
        foreach (var type in state.Behaviours)
        {
            try { list.Add((StateMachineBehaviour)Activator.CreateInstance(type)!); }
            catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or InvalidCastException or MemberAccessException)
            {
                Warn($"State hook {type.Name} of state '{state.Name}' could not be made: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
        return list.ToArray();
    }

    private void ResolveClips()
    {
        _boundOverrideVersion = _controller?.OverrideVersion ?? 0;
        foreach (var l in _layers)
        {
            var states = l.Layer.States;
            for (int si = 0; si < states.Count; si++) l.Clips[si] = _controller!.Resolve(states[si].Motion);
            // Every state's clip is bound now, while the scene loads, rather than the first time the state plays in
            // the middle of play (a companion's rare state a few minutes in).
            for (int si = 0; si < states.Count; si++) BindingFor(l.Clips[si]);
            // A replaced clip takes over at once, at the same point of the round.
            if (l.Current is { } current && !ReferenceEquals(l.Playback.Clip, l.Clips[current.Index]))
            {
                double normalized = l.Playback.NormalizedTime;
                var clip = l.Clips[current.Index];
                l.Playback.Start(clip, BindingFor(clip), 0d);
                l.Playback.Time = normalized * l.Playback.Length;
                l.Playback.Fresh = false;
            }
        }
    }

    private ClipBinding? BindingFor(AnimationClip? clip)
    {
        if (clip is null) return null;
        if (!_bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, GameObject);
            _bindings[clip] = binding;
        }
        return binding;
    }
}
