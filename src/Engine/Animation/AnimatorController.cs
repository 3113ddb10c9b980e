namespace Waketrail.Engine.Animation;

/// <summary>
/// An animation state machine: parameters with defaults and layers of states and transitions. Loaded from
/// "*.controller.yaml" content files or built in code (build it fully before an animator plays it).
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = new();

    public AnimatorController(string name = "") => Name = name;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter(name, type);
        _parameterByName[name] = _parameters.Count;
        _parameterByHash[p.NameHash] = _parameters.Count;
        _parameters.Add(p);
        return p;
    }

    /// <summary>Adds a layer; the first is usually "Base Layer".</summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        _layers.Add(l);
        return l;
    }

    /// <summary>Index of the parameter with this name, or -1.</summary>
    public int IndexOfParameter(string name) => _parameterByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int IndexOfParameter(int nameHash) => _parameterByHash.TryGetValue(nameHash, out int i) ? i : -1;

    public override IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var layer in _layers)
                foreach (var s in layer.States)
                    if (s.Motion is not null && !list.Contains(s.Motion)) list.Add(s.Motion);
            return list;
        }
    }

    internal override AnimatorController BaseController => this;

    internal override AnimationClip? Resolve(AnimationClip? original) => original;

    internal override int OverrideVersion => 0;

    /// <summary>Numbers the states and links conditions to parameter indices; runs whenever an animator takes the controller.</summary>
    internal void Prepare()
    {
        foreach (var layer in _layers)
        {
            for (int i = 0; i < layer.States.Count; i++)
            {
                var s = layer.States[i];
                s.Index = i;
                s.FullPathHash = NameHash.Compute(layer.Name + "." + s.Name);
                foreach (var t in s.Transitions) PrepareConditions(t);
            }
            foreach (var t in layer.AnyStateTransitions) PrepareConditions(t);
        }
    }

    private void PrepareConditions(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions) c.ParameterIndex = IndexOfParameter(c.Parameter);
    }
}
