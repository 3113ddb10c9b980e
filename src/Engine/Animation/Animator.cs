using Waketrail.Engine.Core;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Plays a controller on its object. Once per frame (after tweens), for each layer in order: a state asked for by
/// <see cref="Play(int, int, float)"/> is entered (or the default state, at first), its enter hooks running before it
/// advances (so a speed they set applies at once); the state's clip advances by
/// frame time × <see cref="Speed"/> × the state's speed, firing its events; the pose is written; OnStateUpdate hooks
/// run; then the first transition whose conditions hold fires (from-any-state transitions first): the triggers it
/// tests are consumed, the old state's OnStateExit hooks run, then the new state's OnStateEnter hooks, and the new
/// state's first pose is written. One transition per layer per frame. Assigning a controller resets the parameters to
/// their defaults and starts from the default states.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    private AnimatorController? _base;
    private AnimatorLayerRuntime[] _layers = Array.Empty<AnimatorLayerRuntime>();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private bool _bound;
    private int _boundOverrideVersion;
    private int _bindGeneration;
    internal int SystemIndex = -1;

    /// <summary>The controller played: an <see cref="AnimatorController"/> or an <see cref="AnimatorOverrideController"/>.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = false;
            _bindGeneration++;
        }
    }

    /// <summary>Multiplier of every state's playback speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (keeps playing while the time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The name hash used for states, parameters and layers; see <see cref="NameHash"/> for the algorithm.</summary>
    public static int StringToHash(string name) => NameHash.Compute(name);

    /// <summary>True when a controller with at least one layer is assigned.</summary>
    public bool HasController
    {
        get
        {
            EnsureBound();
            return _layers.Length > 0;
        }
    }

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Layer.Name ?? string.Empty;

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.Name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Plays the state with this short-name or full-path hash from <paramref name="normalizedTime"/>, on
    /// <paramref name="layer"/> (-1: the first layer that has it). It takes effect at the animator's next update, so
    /// values set right after the call are seen by the state's enter hooks.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBound();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Layer.FindState(stateNameHash);
            if (state is null) continue;
            _layers[i].Pending = state;
            _layers[i].PendingNormalizedTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
            return;
        }
        Warn($"Animator.Play: state {stateNameHash} could not be found{(layer >= 0 ? $" on layer {layer}" : string.Empty)}.");
    }

    /// <summary>Plays a state by name (or "LayerName.StateName").</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(NameHash.Compute(stateName), layer, normalizedTime);

    /// <summary>True when the layer has a state with this short-name or full-path hash.</summary>
    public bool HasState(int layerIndex, int stateId) => Layer(layerIndex)?.Layer.FindState(stateId) is not null;

    /// <summary>
    /// The state the layer plays. Before the first update after a controller was assigned, the default state with
    /// normalised time 0; without a controller or for a wrong layer, an info with hash 0.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l is null) return default;
        var state = l.Current ?? l.Layer.DefaultState;
        if (state is null) return default;
        return l.Current is null ? InfoFor(l, state, 0d) : InfoFor(l, state, l.Playback.NormalizedTime);
    }

    /// <summary>The number of clips playing on the layer: 1 when its state has a clip, else 0.</summary>
    public int GetCurrentAnimatorClipInfoCount(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l is null) return 0;
        var state = l.Current ?? l.Layer.DefaultState;
        return state is not null && l.Clips[state.Index] is not null ? 1 : 0;
    }

    /// <summary>Fills <paramref name="clips"/> with the clips playing on the layer.</summary>
    public void GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> clips)
    {
        clips.Clear();
        var l = Layer(layerIndex);
        var state = l?.Current ?? l?.Layer.DefaultState;
        if (state is not null && l!.Clips[state.Index] is { } clip) clips.Add(new AnimatorClipInfo(clip, 1f));
    }

    protected override void OnEnable() => World.Animation.Add(this);

    protected override void OnDisable() => World.Animation.Remove(this);

    private AnimatorLayerRuntime? Layer(int index)
    {
        EnsureBound();
        return (uint)index < (uint)_layers.Length ? _layers[index] : null;
    }

    private AnimatorStateInfo InfoFor(AnimatorLayerRuntime l, AnimatorState state, double normalizedTime)
    {
        var clip = l.Clips[state.Index];
        float length = clip is { Length: > 0f } ? clip.Length : 1f;
        return new AnimatorStateInfo(state.NameHash, state.FullPathHash, (float)normalizedTime, length, clip?.Loop ?? false, state.Speed);
    }

    private void Warn(string message) => GameObject.World.Log.Warning($"{message} ('{GameObject.Path}')");
}
