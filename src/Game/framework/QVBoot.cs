namespace QV;

/// <summary>
/// Opens the first scenes as the executable does: the boot scene, optionally with another scene open beside it (as
/// a developer has both open). The scene beside is built first, so the boot sees it open, and wakes after the boot
/// scene, so that its behaviours start after the managers (the audio manager's channels, the UI), as they do when
/// the flow loads a scene.
/// </summary>
public static class QVBoot
{
    /// <summary>Null when the scenes are open; otherwise the name of the scene that could not be loaded, with its errors.</summary>
    public static string? Open(World world, string bootScene, string? besideScene, out IReadOnlyList<ContentDiagnostic> errors)
    {
        errors = [];
        Scene? beside = null;
        if (besideScene is not null && (beside = world.Scenes.LoadSceneNow(besideScene, out errors, wake: false)) is null)
            return besideScene;
        if (world.Scenes.LoadSceneNow(bootScene, out errors) is null) return bootScene;
        if (beside is not null) world.Scenes.Wake(beside);
        return null;
    }
}
