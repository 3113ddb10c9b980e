namespace QV;

/// <summary>Resets the game's static state when a new world boots, so one run never leaks into the next.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        QVMain.CommandLineTestFlow = false;
        QVMain.LevelHook = null;
        SoundManager.ResetStatics();
        CoManager.Reset();
        // A cached instance from a disposed world is not destroyed, so the accessor would keep handing it out.
        Singleton<CameraManager>.ResetStatics();
        Singleton<GameManager>.ResetStatics();
        Singleton<TimeController>.ResetStatics();
        Singleton<ResourceManager>.ResetStatics();
        Singleton<EffectManager>.ResetStatics();
    }
}
