using QV.GooglePlay;
using Waketrail.Engine.Storage;

namespace Waketrail.Game.Users;

/// <summary>
/// The player's progress for the running game (zone number and last check point index) and the sign-in state.
/// Progress is loaded from the preferences store at boot, changed in memory at every check point, and written
/// to disk when the application pauses or resumes in a zone and when it quits (a desktop player closes the
/// window without ever pausing, so the quit-time save keeps what was reached).
/// </summary>
public sealed partial class User : Behaviour, IManager
{
    public const string GUESTKEY = "isGuest";
    public const string LEVELKEY = "level";
    public const string TRIGGERKEY = "trigger";

    public bool waitingForAuth;
    public bool isGuest;
    public static bool isLogin;

    private static User? _instance;
    private static GameData _curPlayData;
    private static bool _loaded;

    /// <summary>The shared user object; made on first use (not on a scene object) when none exists yet.</summary>
    public static User Instance => _instance ??= new User();

    /// <summary>A copy of the running game's progress.</summary>
    public static GameData CurPlayData => _curPlayData;

    public static GameData GetPlayData()
    {
        Log.Info("유저 데이터 겟");
        return _curPlayData;
    }

    public static void SetPlayData(int level, int triggerIndex)
    {
        Log.Info("유저 데이터 셋");
        // The run's progress is known from here on: a later load must not replace it, and a save keeps it.
        _loaded = true;
        _curPlayData._zoneNumber = level;
        _curPlayData._triggerIndex = triggerIndex;
    }

    public static void Load()
    {
        Log.Info("유저 로드");
        _curPlayData._zoneNumber = PlayerPrefs.GetInt(LEVELKEY);
        _curPlayData._triggerIndex = PlayerPrefs.GetInt(TRIGGERKEY);
        _loaded = true;
        Log.Info($"현재 유저 데이터는 zone:{_curPlayData._zoneNumber} / index: {_curPlayData._triggerIndex}");
    }

    /// <summary>
    /// Loads the stored progress unless it was loaded already in this run; lets the game resume at the saved
    /// check point even when the boot scene lists no user manager.
    /// </summary>
    public static void EnsureLoaded()
    {
        if (!_loaded) Load();
    }

    /// <summary>
    /// Writes the progress to the preferences store and the store to disk at once (atomically), so a kill
    /// after a pause keeps it. Before the progress was loaded or set there is nothing of this run to keep, and
    /// writing the empty progress would wipe the stored one.
    /// </summary>
    public static void Save()
    {
        Log.Info("유저 세이브");
        if (!_loaded) return;
        PlayerPrefs.SetInt(LEVELKEY, _curPlayData._zoneNumber);
        PlayerPrefs.SetInt(TRIGGERKEY, _curPlayData._triggerIndex);
        PlayerPrefs.Save();
    }

    public void Init()
    {
        Log.Info("유저생성");
        _instance ??= this;
        Load();
        // On the desktop the client is an offline one that never authenticates, so sign-in ends as a guest.
        GooglePlayGameService.Client.EnableDebugLog();
        GooglePlayGameService.Client.Activate();
        Log.Info("Activation Success");
    }

    /// <summary>Signs in: an account when the service authenticates the player, else a guest; the callback hears which.</summary>
    public void SignIn(Action<bool>? callback) => new Decision(this).Run(callback, SignOut);

    /// <summary>The shared decision over this user's flags; it stores the guest flag in the preferences.</summary>
    private sealed class Decision(User user) : SignInDecision
    {
        protected override bool IsLogin { get => isLogin; set => isLogin = value; }
        protected override bool WaitingForAuth { set => user.waitingForAuth = value; }
        protected override bool IsGuest { set => user.isGuest = value; }
        protected override void Store(bool guest) => PlayerPrefs.SetInt(GUESTKEY, guest ? 1 : 0);
        protected override void Why(string message) => Log.Info("why?? " + message);
    }

    /// <summary>Signs out of the service; the run's login and the stored guest flag stay.</summary>
    public void SignOut() => GooglePlayGameService.Client.SignOut();

    public static bool IsLogin()
    {
        Log.Info($"login Status:{isLogin}");
        return isLogin;
    }

    public static bool IsGuest() => PlayerPrefs.GetInt(GUESTKEY, 0) == 1;

    public static bool IsSocial() => GooglePlayGameService.Client.IsLocalUserAuthenticated;

    public void Release() => Log.Info("유저소멸");

    /// <summary>Forgets the progress and the shared user; a new world starts from the store again.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _curPlayData = default;
        _loaded = false;
        isLogin = false;
    }
}
