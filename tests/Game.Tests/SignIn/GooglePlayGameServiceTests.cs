/*
 * Follows the sign-in service through its outcomes: an account, a guest after a failure, a kept
 * session and a player left over from before. Most tests put a scripted client into the static
 * Client, call SignIn and deliver the answer themselves, then compare the service's flags, the
 * callback's results and the log. The service keeps its state in statics, so these are reset both
 * before and after each test.
 */
using QV.GooglePlay;

namespace Waketrail.Game.Tests.SignIn;

[Collection(nameof(GameStatics))]
public sealed class GooglePlayGameServiceTests : IDisposable
{
    private readonly GameTestWorld _t;

    public GooglePlayGameServiceTests()
    {
        QV.GameStatics.Reset();
        _t = new GameTestWorld();
    }

    public void Dispose()
    {
        _t.Dispose();
        QV.GameStatics.Reset();
    }

    /// <summary>A client whose answer waits until the test delivers it, as the real service answers later.</summary>
    private sealed class ScriptedClient : IPlayGamesClient
    {
        public bool Authenticated;
        public bool Succeeds;
        public int SignOuts;
        public int Gravity;
        /// <summary>
        /// Null until Authenticate is called. It holds the answer, which reads Succeeds only when
        /// the test invokes it, so the state between request and answer can be checked.
        /// </summary>
        public Action? Pending;

        public bool IsLocalUserAuthenticated => Authenticated;
        public void EnableDebugLog() { }
        public void Activate() { }
        public void Authenticate(Action<bool, string> callback) => Pending = () => callback(Succeeds, "no network");
        public void SetGravityForPopupsCenterHorizontal() => Gravity++;
        public void SignOut() => SignOuts++;
    }

    /// <summary>
    /// Evaluated anew at each use, so it shows the lines logged up to that moment.
    /// </summary>
    private IEnumerable<string> Lines => _t.LogSink.Entries.Select(e => e.Message);

    [Fact]
    public void OfflineClientEndsInAGuestSignIn()
    {
        var results = new List<bool>();
        GooglePlayGameService.Instance.Start();
        GooglePlayGameService.Instance.SignIn(results.Add);

        // The whole log is compared before IsLogin and IsGuest are called, because each of those
        // writes a status line of its own and would break the exact match. No client is set here,
        // so the offline one answers with a failure, and that ends as a guest login.
        Assert.Equal(new[] { "Activation Success", "SignIn Start", "Auth Start", "로그인 실패", "why?? " + OfflinePlayGamesClient.FailureMessage, "Guest 로그인 성공" }, Lines);
        Assert.Contains(_t.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("why?? "));
        Assert.Equal(new[] { false }, results);
        Assert.True(GooglePlayGameService.Instance.IsLogin());
        Assert.True(GooglePlayGameService.Instance.IsGuest());
        Assert.False(GooglePlayGameService.waitingForAuth);
        Assert.Contains("login Status:True", Lines);
        Assert.Contains("guest Status:True", Lines);
        // The service itself stores no guest flag in the preferences.
        Assert.False(Waketrail.Engine.Storage.PlayerPrefs.HasKey("isGuest"));
    }

    [Fact]
    public void WorkingServiceSignsInWithAnAccountWhenItAnswers()
    {
        var client = new ScriptedClient { Succeeds = true };
        GooglePlayGameService.Client = client;
        var results = new List<bool>();

        GooglePlayGameService.Instance.SignIn(results.Add);
        // While the answer is outstanding the service is waiting but not yet logged in.
        Assert.True(GooglePlayGameService.waitingForAuth);
        Assert.False(GooglePlayGameService.isLogin);

        client.Pending!();
        Assert.Equal(new[] { true }, results);
        Assert.True(GooglePlayGameService.isLogin);
        Assert.False(GooglePlayGameService.isGuest);
        Assert.False(GooglePlayGameService.waitingForAuth);
        Assert.Equal(1, client.Gravity);
        Assert.Contains("로그인 성공", Lines);
    }

    /// <summary>
    /// A failed answer leaves a guest session, so both outcomes count as logged in for the second
    /// call.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondSignInKeepsTheSession(bool succeeds)
    {
        var client = new ScriptedClient { Succeeds = succeeds };
        GooglePlayGameService.Client = client;
        int calls = 0;
        GooglePlayGameService.Instance.SignIn(_ => calls++);
        client.Pending!();
        // Cleared so that a second call to Authenticate would show as a new Pending. The second
        // sign-in makes none and does not call its callback either, so calls stays at 1.
        client.Pending = null;

        GooglePlayGameService.Instance.SignIn(_ => calls++);

        Assert.Equal(1, calls);
        Assert.Null(client.Pending);
        Assert.Equal("세션 유지 성공", Lines.Last());
    }

    /// <summary>
    /// The client already holds a player while this run has no login. SignIn then signs that player
    /// out and stops as failed: no authentication starts, the callback is not called, and the login
    /// flag stays false.
    /// </summary>
    [Fact]
    public void PlayerHeldByTheServiceBeforeThisRunIsSignedOut()
    {
        var client = new ScriptedClient { Authenticated = true };
        GooglePlayGameService.Client = client;
        int calls = 0;

        GooglePlayGameService.Instance.SignIn(_ => calls++);

        Assert.Equal(new[] { "SignIn Start", "로그인 실패" }, Lines);
        Assert.Equal(1, client.SignOuts);
        Assert.Equal(0, calls);
        Assert.False(GooglePlayGameService.isLogin);
    }

    [Fact]
    public void SignOutKeepsTheLoginOfThisRunAndFreshStateIsLoggedOut()
    {
        Assert.False(GooglePlayGameService.Instance.IsLogin());
        Assert.False(GooglePlayGameService.Instance.IsGuest());
        // The callback may be null. The offline client has answered by the time SignIn returns, so
        // the login is in place before SignOut is tried.
        GooglePlayGameService.Instance.SignIn(null);
        GooglePlayGameService.Instance.SignOut();
        Assert.True(GooglePlayGameService.isLogin);
    }
}
