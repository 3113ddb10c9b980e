/*
 * Checks when routines, delayed calls and messages run, by stepping a test world frame by frame
 * and looking at what a small Host behaviour recorded. Host's routines write the frame number into
 * Steps, so a test can tell both the order and the moment of each step. A frame lasts a sixtieth
 * of a second, and the frame counts are chosen to fall just before and just after a deadline. The
 * second class covers routines started through RunCoroutine, which gives the caller no handle.
 */
namespace Waketrail.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so frame count, log and routines
    /// start afresh.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();
        public int Called;
        public string? LastArg;

        /// <summary>
        /// Yields once per step, so the end comes n frames after the start: Counting(2) begun in
        /// frame 0 logs steps in 0 and 1 and its end in 2.
        /// </summary>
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

        /// <summary>
        /// Waits in two ways: the first yield passes a bare enumerator for the outer routine to
        /// run, the second passes the handle of a routine started separately.
        /// </summary>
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
        /// <summary>
        /// Counted apart from Called, so that a call or cancel reaching the wrong method shows.
        /// </summary>
        public int Ponged;
        public void Pong() => Ponged++;
        public void Echo(string s) => LastArg = s;

        public IEnumerator Realtime(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Steps.Add($"real@{Time.FrameCount}");
        }

        /// <summary>
        /// The throw comes only after a yield, so it happens while the world is running a frame and
        /// not inside StartCoroutine.
        /// </summary>
        public IEnumerator Throwing()
        {
            Steps.Add("before-throw");
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        /// <summary>
        /// Records the receiver's own name, which shows which object a message reached.
        /// </summary>
        public void AwakeFromSleep() => Steps.Add($"message:{Name}");
    }

    private Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    [Fact]
    public void FirstStepRunsInsideStartThenOncePerFrame()
    {
        var h = NewHost();
        _t.Frames(1); // frame 0
        // The first step runs before StartCoroutine returns. No new frame has begun by then, so it
        // is logged under frame 0.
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
        // 29 frames are 0.483 s, still short of 0.5. The thirtieth reaches it, and one more frame
        // runs to show that the resume was not late.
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
        // At normal speed 30 frames would be 0.5 s, five times the wait. With the scale at zero
        // none of it counts, and the 8 frames afterwards give 0.133 s.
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
        // Both Counting routines log an end, so the first one has to be picked: it belongs to the
        // nested enumerator, which must finish before Outer goes on.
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
        // Two frames are 0.033 s of the 0.1 s wait, so the routine is stopped while still pending.
        // The 20 frames after that would have been ample for it to resume.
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
        // a keeps only the step taken at its start. b, merely disabled, has that step and one for
        // each of the three frames, and is the only routine left in the world's count.
        Assert.Single(a.Steps);
        Assert.Equal(4, b.Steps.Count);
        Assert.Equal(1, _t.World.Routines.Count);
    }

    [Fact]
    public void StartOnInactiveObjectIsAnErrorAndReturnsAFinishedHandle()
    {
        var h = NewHost();
        h.GameObject.SetActive(false);
        // The caller still gets a handle it can query, so code that waits on it or stops it needs
        // no null check.
        var co = h.StartCoroutine(h.Counting(3));
        Assert.True(co.IsDone);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void WaitUntilIsTestedEachFrame()
    {
        var h = NewHost();
        bool flag = false;
        // The lambda captures the variable itself, so the later change to true is seen at the next
        // test of the condition.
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
        // Between the Invoke and the next frame the call is pending and can be found by name. Once
        // it has run, nothing is left waiting.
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
        // Cancelling by name removes both pending calls, so the single call counted at the end
        // comes from the third Invoke. 14 frames are 0.233 s and 16 are 0.267 s, either side of
        // the 0.25 s delay.
        h.CancelInvoke(nameof(Host.Ping));
        h.Invoke(nameof(Host.Ping), 0.25f);
        _t.Frames(14);
        Assert.Equal(0, h.Called);
        _t.Frames(2);
        Assert.Equal(1, h.Called);
    }

    [Fact]
    public void CancelInvoke_by_name_cancels_only_that_method_of_this_behaviour()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        a.Invoke(nameof(Host.Ping), 0.1f);
        a.Invoke(nameof(Host.Pong), 0.1f);
        b.Invoke(nameof(Host.Ping), 0.1f);
        // Three calls differ from this one by method, by behaviour or not at all; only the one
        // matching in both may go. 10 frames are 0.167 s, enough for the other two to run.
        a.CancelInvoke(nameof(Host.Ping));
        Assert.False(a.IsInvoking(nameof(Host.Ping)));
        Assert.True(a.IsInvoking(nameof(Host.Pong)));
        _t.Frames(10);
        Assert.Equal((0, 1, 1), (a.Called, a.Ponged, b.Called));
    }

    [Fact]
    public void CancelInvoke_without_a_name_cancels_every_call_of_this_behaviour_alone()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        a.Invoke(nameof(Host.Ping), 0.1f);
        a.InvokeRepeating(nameof(Host.Pong), 0.1f, 0.1f);
        b.Invoke(nameof(Host.Ping), 0.1f);
        b.InvokeRepeating(nameof(Host.Pong), 0.1f, 0.1f);
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
        Assert.True(b.IsInvoking());
        _t.Frames(31);   // just past half a second
        Assert.Equal((0, 0), (a.Called, a.Ponged));
        Assert.Equal(1, b.Called);
        // The first call comes after 0.1 s and the others at 0.2, 0.3, 0.4 and 0.5, five within
        // the 0.517 s that 31 frames last.
        Assert.Equal(5, b.Ponged);
    }

    [Fact]
    public void InvokeRepeating_waits_the_delay_then_repeats_at_its_rate_until_cancelled()
    {
        var h = NewHost();
        h.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.25f);
        _t.Frames(5);                  // 0.083 s
        Assert.Equal(0, h.Called);
        _t.Frames(2);                  // 0.117 s: the first call
        Assert.Equal(1, h.Called);
        _t.Frames(55);                 // 1.033 s: 0.35, 0.6, 0.85 too
        // The fifth call would be due at 1.1 s, after the 1.033 s reached here.
        Assert.Equal(4, h.Called);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        h.CancelInvoke(nameof(Host.Ping));
        // Another second would have brought four more calls, at 1.1, 1.35, 1.6 and 1.85 s.
        _t.Frames(60);
        Assert.Equal(4, h.Called);
    }

    [Fact]
    public void StopCoroutine_with_the_enumerator_stops_that_routine_and_no_other()
    {
        var h = NewHost();
        // The enumerator object is what identifies the routine to StopCoroutine, so the same
        // instance has to be kept. A second call to Counting would make a different one.
        var first = h.Counting(10);
        h.StartCoroutine(first);
        // This wait needs three frames and is still pending when the other routine is stopped
        // after two, so stopping too much would show.
        h.StartCoroutine(h.Waiting(0.05f));
        _t.Frames(2);
        h.StopCoroutine(first);
        _t.Frames(10);
        Assert.Equal(3, h.Steps.Count(s => s.StartsWith("step")));   // the step at start and two frames
        Assert.Contains(h.Steps, s => s.StartsWith("after@"));
    }

    [Fact]
    public void A_realtime_wait_runs_on_while_game_time_stands_still()
    {
        var h = NewHost();
        _t.Frames(1);
        _t.World.Time.TimeScale = 0f;
        h.StartCoroutine(h.Realtime(0.1f));
        h.StartCoroutine(h.Waiting(0.1f));
        // 5 frames are 0.083 s and 8 are 0.133 s. The frames run far faster than real time, so the
        // wait has to count the unscaled time of frames and not a clock.
        _t.Frames(5);
        Assert.DoesNotContain(h.Steps, s => s.StartsWith("real@"));
        _t.Frames(3);
        Assert.Contains(h.Steps, s => s.StartsWith("real@"));
        Assert.DoesNotContain(h.Steps, s => s.StartsWith("after@"));   // game seconds are frozen
    }

    [Fact]
    public void A_routine_that_throws_is_reported_once_with_its_path_and_ends_while_the_rest_goes_on()
    {
        var parent = new GameObject("Zone");
        var h = new GameObject("Host").AddComponent<Host>();
        // The parent is set before anything fails, because the error names the object by its path
        // through the hierarchy.
        h.Transform.SetParent(parent.Transform);
        var broken = h.StartCoroutine(h.Throwing());
        // Shares the behaviour with the broken routine, so its reaching the end shows that the
        // failure stopped neither the frame nor its neighbours.
        h.StartCoroutine(h.Counting(5));
        _t.Frames(8);
        Assert.True(broken.IsDone);
        var error = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("routine broke", error.Message);
        Assert.Contains("'Zone/Host'", error.Message);
        // A message without a line break has no stack trace inside it.
        Assert.DoesNotContain('\n', error.Message);
        Assert.Contains(h.Steps, s => s.StartsWith("end@"));
        Assert.True(h.Enabled);
    }

    [Fact]
    public void DelayedCallOfUnknownMethodIsReported()
    {
        var h = NewHost();
        h.Invoke("NoSuchMethod", 0f);
        // The missing method is reported by Invoke itself, before any frame has run. The frame
        // that follows must pass without an exception.
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "NoSuchMethod"));
        _t.Frames(1);
    }

    [Fact]
    public void DelayedCallsOfADestroyedBehaviourAreDropped()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.05f);
        // The call would have been due after three frames. Called is a plain field, so it can
        // still be read once the object is destroyed.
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
        // The sender's own object gets the message too, and then its parent.
        child.SendMessageUpwards(nameof(Host.AwakeFromSleep));
        Assert.Equal(new[] { "message:child" }, child.Steps);
        Assert.Equal(new[] { "message:parent" }, parent.Steps);

        // SendMessage stays on the child's own object, so the parent's LastArg remains null.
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
        // The object has no behaviour that could answer, so both ways of sending find nobody.
        go.SendMessage("Nobody", null, options);
        go.SendMessageUpwards("Nobody", null, options);
        Assert.Equal(error, _t.LogSink.Contains(LogLevel.Error, "Nobody"));
    }
}

/// <summary>
/// Covers RunCoroutine, which starts a routine without giving out a handle. The world can therefore
/// reuse its record once it ends, and the enumerator is the only means of stopping it early.
/// </summary>
public sealed class HandlelessRoutineTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Counting(string name, int n)
        {
            for (int i = 0; i < n; i++)
            {
                Steps.Add($"{name}{i}");
                yield return null;
            }
        }

        public int Ticks;

        /// <summary>
        /// Writes no text, because building a string would allocate and spoil the measurement of a
        /// start.
        /// </summary>
        public IEnumerator Quiet()
        {
            Ticks++;
            yield return null;
        }
    }

    [Fact]
    public void A_routine_without_a_handle_runs_like_one_with_and_stops_by_its_enumerator()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var a = host.Counting("a", 5);
        host.RunCoroutine(a);
        host.RunCoroutine(host.Counting("b", 2));
        _t.World.Frame(1f / 60f);
        // a has taken its first step at the start and a second in one frame. Stopped here, it adds
        // nothing in the two frames left, though three of its five steps remain.
        host.StopCoroutine(a);
        _t.World.Frame(1f / 60f);
        _t.World.Frame(1f / 60f);
        Assert.Equal(new[] { "a0", "b0", "a1", "b1" }, host.Steps);
    }

    [Fact]
    public void Ended_routines_without_a_handle_are_reused_and_handles_never_are()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var handle = host.StartCoroutine(host.Counting("kept", 1));
        for (int i = 0; i < 3; i++) _t.World.Frame(1f / 60f);
        Assert.True(handle.IsDone);

        // Runs to its end within the frames below and leaves a finished record without a handle,
        // the kind the measured start is expected to take up again.
        host.RunCoroutine(host.Counting("x", 1));
        for (int i = 0; i < 3; i++) _t.World.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling an iterator method allocates its enumerator, so that is measured on its own and
        // kept out of the cost of starting. Its being above zero also shows that the counter
        // notices small objects.
        var reused = host.Quiet();
        long iterator = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Includes the routine's first step, which raises Ticks to 1 before the call returns.
        host.RunCoroutine(reused);
        long start = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(iterator > 0);
        Assert.Equal(0, start);
        // The old handle still reads as ended and stopping it stops nothing that runs now.
        Assert.True(handle.IsDone);
        // Had the kept handle's record been used again, its Root would now be the new enumerator,
        // and stopping the old handle would end the wrong routine.
        Assert.NotSame(reused, handle.Root);
        host.StopCoroutine(handle);
        _t.World.Frame(1f / 60f);
        Assert.Equal(1, host.Ticks);
    }
}
