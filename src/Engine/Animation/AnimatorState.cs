namespace Waketrail.Engine.Animation;

/// <summary>A state of a controller layer: a clip played at a speed, its transitions and its hooks.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<Type> _behaviours = new();

    public AnimatorState(string name)
    {
        Name = name;
        NameHash = Animation.NameHash.Compute(name);
    }

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name (the short-name hash).</summary>
    public int NameHash { get; }

    /// <summary>Hash of "LayerName.StateName", set when the controller is prepared.</summary>
    public int FullPathHash { get; internal set; }

    /// <summary>The clip the state plays (override controllers may replace it by its name); none plays nothing for 1 s rounds.</summary>
    public AnimationClip? Motion { get; set; }

    /// <summary>Playback speed of the state, multiplied with the animator's speed.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Types of the state hooks; each animator makes its own instance of each.</summary>
    public IReadOnlyList<Type> Behaviours => _behaviours;

    internal int Index;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public void AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new() => _behaviours.Add(typeof(T));

    /// <summary>Adds a hook type (a <see cref="StateMachineBehaviour"/> with a parameterless constructor).</summary>
    public void AddStateMachineBehaviour(Type type)
    {
        if (!typeof(StateMachineBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a StateMachineBehaviour with a parameterless constructor.", nameof(type));
        _behaviours.Add(type);
    }

    public override string ToString() => $"AnimatorState {Name}";
}
