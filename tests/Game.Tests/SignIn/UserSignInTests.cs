/*
 * Checks that the user component passes the outcome of a sign-in on to its callback, its own
 * fields, the static queries and the stored guest flag. Each test creates a User, calls Init
 * before SignIn, and reads all of these places to see that they agree. Statics are reset around
 * each test, since the login would otherwise carry over.
 */
using QV;

namespace Waketrail.Game.Tests.SignIn;

[Collection(nameof(GameStatics))]
public sealed class UserSignInTests : IDisposable
{
    private readonly GameTestWorld _t;

    public UserSignInTests()
    {
        QV.GameStatics.Reset();
        _t = new GameTestWorld();
    }

    public void Dispose()
    {
        _t.Dispose();
        QV.GameStatics.Reset();
    }

    /// <summary>A service that authenticates the player (or not) when asked.</summary>
    private sealed class AccountClient(bool succeeds) : QV.GooglePlay.IPlayGamesClient
    {
        public bool IsLocalUserAuthenticated { get; private set; }
        public void EnableDebugLog() { }
        public void Activate() { }
        public void Authenticate(Action<bool, string> callback)
        {
            // Set before the callback, so code that runs in the answer already sees the new state.
            // It is false until then, as a player held beforehand would be signed out instead. The
            // answer comes inside the call, so the tests need no frames.
            IsLocalUserAuthenticated = succeeds;
            callback(succeeds, succeeds ? "" : "no network");
        }
        public void SetGravityForPopupsCenterHorizontal() { }
        public void SignOut() => IsLocalUserAuthenticated = false;
    }

    [Theory]
    [InlineData(true, 0)]    // an account: the stored guest flag is 0, even over an earlier guest run's 1
    [InlineData(false, 1)]   // the service fails: a guest
    public void The_sign_in_stores_the_guest_flag_of_its_outcome(bool authenticates, int storedFlag)
    {
        // Stores the opposite of the expected flag first, 1 where 0 is expected, so the test
        // passes only if the sign-in overwrites it.
        _t.World.Preferences.SetInt(User.GUESTKEY, 1 - storedFlag);
        QV.GooglePlay.GooglePlayGameService.Client = new AccountClient(authenticates);
        var user = new GameObject("user").AddComponent<User>();
        user.Init();
        var answers = new List<bool>();
        user.SignIn(answers.Add);

        Assert.Equal([authenticates], answers);
        Assert.True(_t.World.Preferences.HasKey(User.GUESTKEY));
        // The default of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(storedFlag, _t.World.Preferences.GetInt(User.GUESTKEY, -1));
        Assert.Equal(!authenticates, User.IsGuest());
        Assert.Equal(!authenticates, user.isGuest);
        Assert.True(User.IsLogin());
    }

    [Fact]
    public void WithoutTheServiceTheFirstSignInIsAGuestAndLaterOnesKeepTheSession()
    {
        var user = new GameObject("user").AddComponent<User>();
        user.Init();
        var answers = new List<bool>();
        user.SignIn(answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.True(User.IsLogin());
        Assert.True(User.IsGuest());
        Assert.True(user.isGuest);
        Assert.False(user.waitingForAuth);
        Assert.Contains("Guest 로그인 성공", _t.InfoLines);

        user.SignIn(answers.Add);
        // The second call keeps the session without calling back, so there is still one answer.
        Assert.Single(answers);
        Assert.Contains("세션 유지 성공", _t.InfoLines);

        user.SignOut();
        // Signing out does not end the guest login of this run.
        Assert.True(User.IsLogin());
        Assert.True(User.IsGuest());
    }
}
