namespace QV.GooglePlay;

/// <summary>
/// The sign-in decision that <see cref="User"/> and <see cref="GooglePlayGameService"/> share: keep a session,
/// refuse a player the service holds while this run has not logged in, else authenticate, an account on
/// success and a guest on failure. Each caller keeps its own flags and says how it records the outcome.
/// </summary>
internal abstract class SignInDecision
{
    protected abstract bool IsLogin { get; set; }
    protected abstract bool WaitingForAuth { set; }
    protected abstract bool IsGuest { set; }

    /// <summary>Records the outcome beyond the flags (the user stores the guest flag; the service does not).</summary>
    protected virtual void Store(bool guest) { }

    /// <summary>Reports why authentication failed.</summary>
    protected abstract void Why(string message);

    public void Run(Action<bool>? callback, Action signOut)
    {
        Log.Info("SignIn Start");
        var client = GooglePlayGameService.Client;
        if (client.IsLocalUserAuthenticated || IsLogin)
        {
            if (IsLogin)
            {
                Log.Info("세션 유지 성공");
                return;
            }
            Log.Info("로그인 실패");
            IsLogin = false;
            signOut();
            return;
        }
        WaitingForAuth = true;
        if (client.IsLocalUserAuthenticated) return;
        client.Authenticate((success, message) =>
        {
            Log.Info("Auth Start");
            if (success)
            {
                client.SetGravityForPopupsCenterHorizontal();
                WaitingForAuth = false;
                IsLogin = true;
                Store(guest: false);
                Log.Info("로그인 성공");
            }
            else
            {
                Log.Info("로그인 실패");
                Why(message);
                IsGuest = true;
                WaitingForAuth = false;
                Store(guest: true);
                Log.Info("Guest 로그인 성공");
                IsLogin = true;
            }
            callback?.Invoke(success);
        });
    }
}
