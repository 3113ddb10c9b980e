using System.Reflection;

namespace QV;

/// <summary>
/// Resets the game's static state when a new world boots, so one run never leaks into the next. Every static of
/// the game that can hold state is cleared here, and only here.
/// </summary>
public static class GameStatics
{
    private static MethodInfo[]? s_singletonResets;

    public static void Reset()
    {
        QVMain.ResetStatics();
        QVUI.ResetStatics();
        Loading._nextScene = null;
        PuzzleBase.ResetStatics();
        SoundManager.ResetStatics();
        DataManager.ResetStatics();
        foreach (var reset in SingletonResets()) reset.Invoke(null, null);
        CoManager.Reset();
        InputManager.useInput = true;
        Main.CurState = Main.State.None;
        Main.CurScene = null;
        TestPlayUI.Instance = null;
        Tinderbox.CsvTableHandler.ResetStatics();
        QV.GooglePlay.GooglePlayGameService.ResetStatics();
        ProgressHooks.Install();
        Waketrail.Game.Puzzles.EventHandler.ResetStatics();
        GameSound.ResetStatics();
        Waketrail.Game.Tools.DebugOverlay.ShowAtStart = false;
        SettingsMenu.ResetStatics();
        Waketrail.Game.Tools.ContentReloader.WatchAtStart = false;
    }

    // Each manager class has its own Singleton<T> statics; the list of them is found once.
    private static MethodInfo[] SingletonResets() => s_singletonResets ??= typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Singleton<>))
        .Select(t => t.BaseType!.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.NonPublic)!)
        .ToArray();
}
