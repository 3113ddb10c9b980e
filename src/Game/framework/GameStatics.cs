namespace QV;

/// <summary>Resets the game's static state when a new world boots, so one run never leaks into the next.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        QVMain.CommandLineTestFlow = false;
        SoundManager.ResetStatics();
        DataManager.ResetStatics();
        CoManager.Reset();
        InputManager.useInput = true;
        Main.CurState = Main.State.None;
        Main.CurScene = null;
        TestPlayUI.Instance = null;
        Tinderbox.CsvTableHandler.ResetStatics();
        Singleton<Tinderbox.Pattern.MessageSystem>.ResetStatics();
        QV.GooglePlay.GooglePlayGameService.ResetStatics();
        ProgressHooks.Install();
        Waketrail.Game.Puzzles.EventHandler.ResetStatics();
        GameSound.ResetStatics();
        Waketrail.Game.Tools.DebugOverlay.ShowAtStart = false;
        Waketrail.Game.Tools.ContentReloader.WatchAtStart = false;
    }
}
