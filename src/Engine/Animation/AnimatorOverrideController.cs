namespace Waketrail.Engine.Animation;

/// <summary>
/// A controller on top of another that plays other clips in place of the original ones, chosen by the original
/// clip's name (or the clip itself). States, parameters and transitions are those of the controller underneath.
/// Loaded from "*.overrideController.yaml" content files or made in code.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip?> _overrides = new(ReferenceEqualityComparer.Instance);
    private RuntimeAnimatorController? _controller;
    private int _version;

    public AnimatorOverrideController(RuntimeAnimatorController? controller = null)
    {
        _controller = controller;
        Name = controller is null ? string.Empty : controller.Name + " (override)";
    }

    /// <summary>The controller underneath. Changing it forgets the replacements.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, this)) throw new ArgumentException("An override controller cannot sit on itself.");
            _controller = value;
            _overrides.Clear();
            _version++;
        }
    }

    /// <summary>The clip played in place of the original clip of that name (the original when not replaced).</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => FindOriginal(originalClipName) is { } original ? this[original] : null;
        set
        {
            if (FindOriginal(originalClipName) is { } original) this[original] = value;
            else Logging.Log.Warning($"Override controller '{Name}': the controller underneath has no clip named '{originalClipName}'.");
        }
    }

    /// <summary>The clip played in place of <paramref name="originalClip"/>; null restores the original.</summary>
    public AnimationClip? this[AnimationClip originalClip]
    {
        get => _overrides.TryGetValue(originalClip, out var c) && c is not null ? c : originalClip;
        set
        {
            if (value is null || ReferenceEquals(value, originalClip)) _overrides.Remove(originalClip);
            else _overrides[originalClip] = value;
            _version++;
        }
    }

    /// <summary>Number of original clips that can be replaced.</summary>
    public int OverridesCount => AnimationClips.Count;

    /// <summary>Fills <paramref name="overrides"/> with (original, replacement or null) for every original clip.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        overrides.Clear();
        foreach (var original in AnimationClips)
            overrides.Add(new(original, _overrides.TryGetValue(original, out var c) ? c : null));
    }

    /// <summary>Sets several replacements at once.</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        foreach (var pair in overrides) this[pair.Key] = pair.Value;
    }

    public override IReadOnlyList<AnimationClip> AnimationClips => _controller?.AnimationClips ?? Array.Empty<AnimationClip>();

    internal override AnimatorController? BaseController => _controller?.BaseController;

    internal override AnimationClip? Resolve(AnimationClip? original)
    {
        if (original is null) return null;
        if (_overrides.TryGetValue(original, out var replacement) && replacement is not null) return replacement;
        return _controller?.Resolve(original) ?? original;
    }

    internal override int OverrideVersion => _version + (_controller?.OverrideVersion ?? 0);

    private AnimationClip? FindOriginal(string name)
    {
        foreach (var clip in AnimationClips)
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        return null;
    }
}
