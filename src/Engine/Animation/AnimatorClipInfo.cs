namespace Waketrail.Engine.Animation;

/// <summary>A clip playing on a layer, with its weight (always 1: states do not blend).</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
