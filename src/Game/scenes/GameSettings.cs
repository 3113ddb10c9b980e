using Waketrail.Engine.Storage;

namespace QV;

/// <summary>
/// The player's display setting kept across runs: full screen on or off, stored in the preferences store and
/// applied at boot. The volumes are kept by the audio manager under its own keys.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public const string FullScreenKey = "Settings_FullScreen";

    protected override void Awake() => Application.FullScreen = StoredFullScreen;

    /// <summary>The stored choice; a window when none is stored.</summary>
    public static bool StoredFullScreen => PlayerPrefs.GetInt(FullScreenKey, 0) == 1;

    /// <summary>Switches full screen on or off and keeps the choice.</summary>
    public static void SetFullScreen(bool on)
    {
        Application.FullScreen = on;
        PlayerPrefs.SetInt(FullScreenKey, on ? 1 : 0);
        PlayerPrefs.Save();
    }
}
