namespace Waketrail.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();
        public int Called;
        public string? LastArg;

        public IEnumerator Counting(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Steps.Add($"step{i}@{Time.FrameCount}");
                yield return null;
            }
            Steps.Add($"end@{Time.FrameCount}");
        }

        public IEnumerator Waiting(float seconds)
        {
            Steps.Add($"before@{Time.FrameCount}");
            yield return new WaitForSeconds(seconds);
            Steps.Add($"after@{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer-start");
            yield return Counting(2);
            Steps.Add("outer-after-nested");
            yield return StartCoroutine(Counting(1));
            Steps.Add("outer-end");
        }

        public IEnumerator UntilFlag(Func<bool> flag)
        {
            yield return new WaitUntil(flag);
            Steps.Add($"flag@{Time.FrameCount}");
        }

        public void Ping() => Called++;
        public void Echo(string s) => LastArg = s;
        public void AwakeFromSleep() => Steps.Add($"message:{Name}");
    }

    private Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    [Fact]
    public void FirstStepRunsInsideStartThenOncePerFrame()
    {
        var h = NewHost();
        _t.Frames(1); // frame 0
        h.StartCoroutine(h.Counting(2));
        Assert.Equal(new[] { "step0@0" }, h.Steps);
        _t.Frames(2);
        Assert.Equal(new[] { "step0@0", "step1@1", "end@2" }, h.Steps);
    }

    [Fact]
    public void WaitForSecondsResumesAtTheFirstFrameWhereGameTimeHasPassed()
    {
        var h = NewHost();
        _t.Frames(1);
        h.StartCoroutine(h.Waiting(0.5f));
        _t.Frames(29);
        Assert.Single(h.Steps);
        _t.Frames(2);
        Assert.Equal("after@30", h.Steps[1]);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameSecondWaits()
    {
        var h = NewHost();
        _t.Frames(1);
        h.StartCoroutine(h.Waiting(0.1f));
        _t.World.Time.TimeScale = 0f;
        _t.Frames(30);
        Assert.Single(h.Steps);
        _t.World.Time.TimeScale = 1f;
        _t.Frames(8);
        Assert.Equal(2, h.Steps.Count);
    }

    [Fact]
    public void NestedEnumeratorAndNestedRoutineAreWaitedFor()
    {
        var h = NewHost();
        h.StartCoroutine(h.Outer());
        _t.Frames(6);
        Assert.Equal("outer-start", h.Steps[0]);
        int nestedEnd = h.Steps.IndexOf(h.Steps.First(s => s.StartsWith("end@")));
        Assert.True(nestedEnd < h.Steps.IndexOf("outer-after-nested"));
        Assert.Equal("outer-end", h.Steps[^1]);
    }

    [Fact]
    public void StoppedWhileWaitingNeverResumes()
    {
        var h = NewHost();
        var co = h.StartCoroutine(h.Waiting(0.1f));
        _t.Frames(2);
        h.StopCoroutine(co);
        _t.Frames(20);
        Assert.Single(h.Steps);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        a.StartCoroutine(a.Counting(10));
        b.StartCoroutine(b.Counting(10));
        a.GameObject.SetActive(false);
        b.Enabled = false;
        _t.Frames(3);
        Assert.Single(a.Steps);
        Assert.Equal(4, b.Steps.Count);
        Assert.Equal(1, _t.World.Routines.Count);
    }

    [Fact]
    public void StartOnInactiveObjectIsAnErrorAndReturnsAFinishedHandle()
    {
        var h = NewHost();
        h.GameObject.SetActive(false);
        var co = h.StartCoroutine(h.Counting(3));
        Assert.True(co.IsDone);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void WaitUntilIsTestedEachFrame()
    {
        var h = NewHost();
        bool flag = false;
        h.StartCoroutine(h.UntilFlag(() => flag));
        _t.Frames(5);
        Assert.Empty(h.Steps);
        flag = true;
        _t.Frames(1);
        Assert.Single(h.Steps);
    }

    [Fact]
    public void DelayedCallWithZeroDelayRunsNextFrameNeverInTheCurrentCall()
    {
        var h = NewHost();
        _t.Frames(1);
        h.Invoke(nameof(Host.Ping), 0f);
        Assert.Equal(0, h.Called);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        _t.Frames(1);
        Assert.Equal(1, h.Called);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void DelayedCallWaitsGameSecondsAndCanBeCancelled()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.25f);
        h.Invoke(nameof(Host.Ping), 0.25f);
        h.CancelInvoke(nameof(Host.Ping));
        h.Invoke(nameof(Host.Ping), 0.25f);
        _t.Frames(14);
        Assert.Equal(0, h.Called);
        _t.Frames(2);
        Assert.Equal(1, h.Called);
    }

    [Fact]
    public void DelayedCallOfUnknownMethodIsReported()
    {
        var h = NewHost();
        h.Invoke("NoSuchMethod", 0f);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "NoSuchMethod"));
        _t.Frames(1);
    }

    [Fact]
    public void DelayedCallsOfADestroyedBehaviourAreDropped()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.05f);
        GameObject.Destroy(h.GameObject);
        _t.Frames(10);
        Assert.Equal(0, h.Called);
    }

    [Fact]
    public void MessagesReachAllBehavioursAndUpwardAncestors()
    {
        var parent = NewHost("parent");
        var child = NewHost("child");
        child.Transform.SetParent(parent.Transform);
        child.SendMessageUpwards(nameof(Host.AwakeFromSleep));
        Assert.Equal(new[] { "message:child" }, child.Steps);
        Assert.Equal(new[] { "message:parent" }, parent.Steps);

        child.SendMessage(nameof(Host.Echo), "hi");
        Assert.Equal("hi", child.LastArg);
        Assert.Null(parent.LastArg);
    }

    [Theory]
    [InlineData(SendMessageOptions.RequireReceiver, true)]
    [InlineData(SendMessageOptions.DontRequireReceiver, false)]
    public void MessageWithoutReceiverIsAnErrorOnlyWhenRequired(SendMessageOptions options, bool error)
    {
        var go = new GameObject("lonely");
        go.SendMessage("Nobody", null, options);
        go.SendMessageUpwards("Nobody", null, options);
        Assert.Equal(error, _t.LogSink.Contains(LogLevel.Error, "Nobody"));
    }
}
