namespace QV.GooglePlay;

/// <summary>
/// Standalone sign-in to the Google Play Games service, with its own static flags: an account when the service
/// authenticates the player, a guest when it does not. It writes nothing to the preferences store.
/// </summary>
public sealed class GooglePlayGameService
{
    private static GooglePlayGameService? s_instance;

    public static bool waitingForAuth;
    public static bool isGuest;
    public static bool isLogin;

    /// <summary>The client every sign-in goes through (also the one <c>User</c> should use); the desktop's is offline.</summary>
    public static IPlayGamesClient Client { get; set; } = new OfflinePlayGamesClient();

    public static GooglePlayGameService Instance => s_instance ??= new GooglePlayGameService();

    public void Start()
    {
        Client.EnableDebugLog();
        Client.Activate();
        Log.Info("Activation Success");
    }

    /// <summary>
    /// Signs in once per run. An earlier sign-in only keeps the session; a player the service already holds while
    /// this run has not logged in is signed out. Otherwise the callback hears the outcome (false for a guest).
    /// </summary>
    public void SignIn(Action<bool>? callback) => s_decision.Run(callback, SignOut);

    private static readonly Decision s_decision = new();

    /// <summary>The shared decision over the service's own static flags; it stores nothing.</summary>
    private sealed class Decision : SignInDecision
    {
        protected override bool IsLogin { get => isLogin; set => isLogin = value; }
        protected override bool WaitingForAuth { set => waitingForAuth = value; }
        protected override bool IsGuest { set => isGuest = value; }
        protected override void Why(string message) => Log.Warning("why?? " + message);
    }

    public void SignOut() => Client.SignOut();

    public bool IsLogin()
    {
        Log.Info(string.Format("login Status:{0}", isLogin));
        return isLogin;
    }

    public bool IsGuest()
    {
        Log.Info(string.Format("guest Status:{0}", isGuest));
        return isGuest;
    }

    /// <summary>Back to a fresh run: flags cleared, the offline client, a new instance on next use.</summary>
    internal static void ResetStatics()
    {
        s_instance = null;
        waitingForAuth = false;
        isGuest = false;
        isLogin = false;
        Client = new OfflinePlayGamesClient();
    }
}
