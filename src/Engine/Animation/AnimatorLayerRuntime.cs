namespace Waketrail.Engine.Animation;

/// <summary>One layer of an animator at run time: the state it plays, a pending Play, the clips and hooks per state.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorLayerRuntime(AnimatorControllerLayer layer, int stateCount)
    {
        Layer = layer;
        Clips = new AnimationClip?[stateCount];
        Hooks = new StateMachineBehaviour[stateCount][];
    }

    public readonly AnimatorControllerLayer Layer;
    public readonly ClipPlayback Playback = new();
    public readonly AnimationClip?[] Clips;
    public readonly StateMachineBehaviour[][] Hooks;
    public AnimatorState? Current;
    public AnimatorState? Pending;
    public float PendingNormalizedTime;
}
