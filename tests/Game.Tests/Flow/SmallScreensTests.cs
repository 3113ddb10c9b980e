/*
 * Covers zone scene names, the listener list of AnimationHandler and the Loading screen's step to
 * the next scene, each without booting the game. The world is made first, as a field, and the
 * constructor then resets the game's statics before the test body runs.
 */
using QV;

namespace Waketrail.Game.Tests.Flow;

[Collection(nameof(GameStatics))]
public sealed class SmallScreensTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public SmallScreensTests() => QV.GameStatics.Reset();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(3, "Zone03")]
    [InlineData(5, "Zone05")]
    [InlineData(12, "Zone12")]
    [InlineData(0, "Zone00")]
    public void ZoneNamesArePaddedToTwoDigits(int index, string name) => Assert.Equal(name, Config.GetZoneSceneName(index));

    [Fact]
    public void UnregisteringRemovesTheLastRegistrationOnlyAndAnUnknownListenerChangesNothing()
    {
        var handler = new GameObject("h").AddComponent<AnimationHandler>();
        var calls = new List<string>();
        Action<int> a = i => calls.Add("a" + i);
        Action<int> b = i => calls.Add("b" + i);
        handler.RegiEvent(a);
        handler.RegiEvent(b);
        handler.RegiEvent(a);
        // The list is a, b, a here; taking out the last a leaves a, b, while taking out the first
        // would give b7 before a7.
        handler.UnRegiEvent(a);
        // A new lambda equals no registered delegate, so nothing is removed.
        handler.UnRegiEvent(i => calls.Add("never"));
        handler.SendMessage("AnimEvent", 7);
        Assert.Equal(new[] { "a7", "b7" }, calls);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Zone01", true)]
    public void LoadingGoesOnOnlyWhenANextSceneIsSet(string? next, bool changes)
    {
        Loading._nextScene = next;
        var loading = QVMonoAgent.QVMono.AddMono<Loading>(new GameObject("Loading"));
        loading.Enter();
        // Without a booted game a requested change is refused with an error naming the scene.
        Assert.Equal(changes, _t.LogSink.Contains(LogLevel.Error, "\"Zone01\""));
    }
}
