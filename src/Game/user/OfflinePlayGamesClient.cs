namespace QV.GooglePlay;

/// <summary>
/// The desktop's client: there is no Google Play Games service here, so every authentication fails and sign-in
/// goes on as a guest. No network, no identifiers. The answer comes at once, on the caller's (main) thread.
/// </summary>
public sealed class OfflinePlayGamesClient : IPlayGamesClient
{
    public const string FailureMessage = "Google Play Games is not available on this platform";

    public bool IsActivated { get; private set; }
    public bool IsLocalUserAuthenticated => false;

    public void EnableDebugLog() { }

    public void Activate() => IsActivated = true;

    public void Authenticate(Action<bool, string> callback) => callback(false, FailureMessage);

    public void SetGravityForPopupsCenterHorizontal() { }

    public void SignOut() { }
}
