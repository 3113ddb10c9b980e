namespace Waketrail.Game.Users;

/// <summary>
/// Connects progress and levels to the framework, the zones and the character manager, which only know
/// hooks; installed whenever a new world boots.
/// </summary>
public static class ProgressHooks
{
    public static void Install()
    {
        User.ResetStatics();
        LevelManager.ResetStatics();
        QVMain.LevelHook = OnSceneEntered;
        SceneBase.CheckPointLookup = LevelManager.FindZoneCheckPoint;
        SceneBase.SaveProgress = User.Save;
        QVMain.QuitHook = User.Save;
        CharacterManager.CurrentCheckPoint = LevelManager.CurrentCheckPoint;
    }

    private static void OnSceneEntered(Scene scene)
    {
        // The boot scene may not list the user manager; the saved progress must be in memory before any zone.
        User.EnsureLoaded();
        LevelManager.Init(scene);
    }
}
