namespace QV.GooglePlay;

/// <summary>What sign-in needs of a Google Play Games client: activation, the local user's state, sign-in with a pop-up, sign-out.</summary>
public interface IPlayGamesClient
{
    /// <summary>Switches the client's own debug logging on.</summary>
    void EnableDebugLog();

    /// <summary>Makes this client the platform's social service; the local user's state goes through it from then on.</summary>
    void Activate();

    /// <summary>True when the service has an authenticated player.</summary>
    bool IsLocalUserAuthenticated { get; }

    /// <summary>Starts authentication (with the service's pop-up); <paramref name="callback"/> runs once on the main thread with (success, message).</summary>
    void Authenticate(Action<bool, string> callback);

    /// <summary>Centres the service's pop-ups horizontally from now on.</summary>
    void SetGravityForPopupsCenterHorizontal();

    void SignOut();
}
