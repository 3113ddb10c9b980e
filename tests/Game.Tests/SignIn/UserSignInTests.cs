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

    public void Dispose() => _t.Dispose();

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
        Assert.Single(answers);
        Assert.Contains("세션 유지 성공", _t.InfoLines);

        user.SignOut();
        Assert.True(User.IsLogin());
        Assert.True(User.IsGuest());
    }
}
