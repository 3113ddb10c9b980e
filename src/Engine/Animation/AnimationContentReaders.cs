using Waketrail.Engine.Content;

namespace Waketrail.Engine.Animation;

/// <summary>Registers the readers of animation content (the loader itself refuses files that refer back to themselves).</summary>
internal static class AnimationContentReaders
{
    public static void Register(ResourceLoader resources)
    {
        resources.Register<AnimationClip>([".anim.yaml"], AnimationClipReader.Read);
        resources.Register<AnimatorController>([".controller.yaml"], AnimatorControllerReader.Read);
        resources.Register<AnimatorOverrideController>([".overrideController.yaml"], AnimatorOverrideControllerReader.Read);
        // Fields typed as the base class may name either kind; going through the typed loads keeps one instance per file.
        resources.Register<RuntimeAnimatorController>([".controller.yaml", ".overrideController.yaml"], r =>
            r.FilePath.EndsWith(".controller.yaml", StringComparison.Ordinal)
                ? r.World.Resources.Load<AnimatorController>(r.ResourcePath)
                : r.World.Resources.Load<AnimatorOverrideController>(r.ResourcePath));
    }
}
