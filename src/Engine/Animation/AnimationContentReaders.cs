using Waketrail.Engine.Content;

namespace Waketrail.Engine.Animation;

/// <summary>Registers the readers of animation content, and keeps a file that refers to itself from looping.</summary>
internal static class AnimationContentReaders
{
    [ThreadStatic] private static HashSet<string>? t_reading;

    public static void Register(ResourceLoader resources)
    {
        resources.Register<AnimationClip>([".anim.yaml"], r => Guard(r, AnimationClipReader.Read));
        resources.Register<AnimatorController>([".controller.yaml"], r => Guard(r, AnimatorControllerReader.Read));
        resources.Register<AnimatorOverrideController>([".overrideController.yaml"], r => Guard(r, AnimatorOverrideControllerReader.Read));
        // Fields typed as the base class may name either kind; going through the typed loads keeps one instance per file.
        resources.Register<RuntimeAnimatorController>([".controller.yaml", ".overrideController.yaml"], r =>
            r.FilePath.EndsWith(".controller.yaml", StringComparison.Ordinal)
                ? r.World.Resources.Load<AnimatorController>(r.ResourcePath)
                : r.World.Resources.Load<AnimatorOverrideController>(r.ResourcePath));
    }

    private static T? Guard<T>(ResourceRequest request, Func<ResourceRequest, T?> read) where T : class
    {
        t_reading ??= new HashSet<string>(StringComparer.Ordinal);
        if (!t_reading.Add(request.FilePath))
        {
            request.World.Log.Error($"{request.ResourcePath}: the file refers to itself (directly or through other files).");
            return null;
        }
        try { return read(request); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A reader fault must not take the game down: the asset just fails to load, with the reason.
            request.World.Log.Error($"{request.ResourcePath}: could not be read ({ex.GetType().Name}: {ex.Message}).");
            return null;
        }
        finally { t_reading.Remove(request.FilePath); }
    }
}
