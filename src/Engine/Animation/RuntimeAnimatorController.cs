namespace Waketrail.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays: an <see cref="AnimatorController"/> or an <see cref="AnimatorOverrideController"/> on top of one.</summary>
public abstract class RuntimeAnimatorController
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The resource path it was loaded from (empty when made in code).</summary>
    public string ResourcePath { get; internal set; } = string.Empty;

    /// <summary>The distinct clips of the underlying controller's states, in state order.</summary>
    public abstract IReadOnlyList<AnimationClip> AnimationClips { get; }

    /// <summary>The state machine underneath (itself for a controller).</summary>
    internal abstract AnimatorController? BaseController { get; }

    /// <summary>The clip that plays for a state whose clip is <paramref name="original"/>.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? original);

    /// <summary>Changes whenever a replaced clip changes, so animators pick the new clips up.</summary>
    internal abstract int OverrideVersion { get; }

    public override string ToString() => $"{GetType().Name} {Name}";
}
