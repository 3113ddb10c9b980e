/*
 * Drives a FingerReporter through whole frames of a TestWorld and checks which fingers it hands to
 * its listeners. A test sets the pointer or touches on World.Input, runs frames, and then reads
 * what the FingerSink collected through the reporter's onFingerSet event. The input is kept
 * between frames, so a held finger is seen again in the next frame without being set again. The
 * last two tests need no reporter: they check how a Finger's screen position is projected into the
 * world through a camera.
 */
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Input;

public sealed class TouchLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no input, object or log
    /// entry carries over from one case to the next.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>Receives fingers through a content listener (or a code listener) and writes them down.</summary>
    private sealed class FingerSink : Behaviour
    {
        public readonly List<Finger> Seen = new(16);
        public void Take(Finger finger) => Seen.Add(finger);
    }

    private (FingerReporter Reporter, FingerSink Sink) Reporter()
    {
        var go = new GameObject("Touch");
        var reporter = go.AddComponent<FingerReporter>();
        var sink = go.AddComponent<FingerSink>();
        // The persistent listener finds its method by name; nameof keeps that name in step if Take
        // is renamed.
        reporter.onFingerSet.Persistent.Add(new PersistentListener(sink, nameof(FingerSink.Take)));
        return (reporter, sink);
    }

    private static Touch T(int id, float x, float y, TouchPhase phase) => new(id, new Vector2(x, y), phase);

    public static TheoryData<Touch[], bool, int[]> Cases => new()
    {
        // Real touches that are down are reported; ended and cancelled ones are not; the mouse stays out.
        { [T(3, 10, 20, TouchPhase.Began), T(4, 30, 40, TouchPhase.Moved), T(5, 1, 1, TouchPhase.Ended)], true, [3, 4] },
        { [T(7, 1, 1, TouchPhase.Stationary), T(8, 1, 1, TouchPhase.Canceled)], false, [7] },
        // Without real touches the held mouse button is one finger.
        { [], true, [Finger.MouseId] },
        { [], false, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_touching_finger_is_reported_once_a_frame(Touch[] touches, bool mouseHeld, int[] expectedIds)
    {
        var (_, sink) = Reporter();
        _t.World.Input.SetPointer(new Vector2(640, 360), mouseHeld);
        _t.World.Input.SetTouches(touches);
        _t.Frames(1);
        Assert.Equal(expectedIds, sink.Seen.Select(f => f.Id));
        _t.Frames(1);
        // Nothing is set anew before the second frame, so the same fingers must be reported again:
        // two ids give four entries, and no fingers still give zero.
        Assert.Equal(expectedIds.Length * 2, sink.Seen.Count);
    }

    [Fact]
    public void The_mouse_finger_carries_the_pointer_position_and_stops_when_released()
    {
        var (_, sink) = Reporter();
        _t.World.Input.SetPointer(new Vector2(100, 200), true);
        _t.Frames(1);
        _t.World.Input.SetPointer(new Vector2(100, 200), false);
        // Two frames pass after the release; a single entry in the sink shows that neither of them
        // reported the mouse, not even once as a farewell.
        _t.Frames(2);
        var finger = Assert.Single(sink.Seen);
        Assert.True(finger.IsMouse);
        Assert.Equal(new Vector2(100, 200), finger.ScreenPosition);
    }

    [Fact]
    public void A_disabled_reporter_reports_nothing_and_code_listeners_hear_too()
    {
        var (reporter, sink) = Reporter();
        var heard = new List<int>();
        reporter.onFingerSet.AddListener(f => heard.Add(f.Id));
        _t.World.Input.SetPointer(Vector2.Zero, true);
        _t.Frames(1);
        reporter.Enabled = false;
        _t.Frames(1);
        // One frame ran enabled and one disabled, so each kind of listener must have heard exactly
        // one finger.
        Assert.Single(sink.Seen);
        Assert.Equal([Finger.MouseId], heard);
    }

    [Fact]
    public void Steady_touching_allocates_nothing()
    {
        var (_, sink) = Reporter();
        _t.World.Input.SetPointer(new Vector2(300, 300), true);
        _t.Frames(20);
        // The twenty warm-up frames push the list past its first capacity of 16, and Clear keeps
        // the grown array. The ten additions measured below therefore fit without a new one.
        sink.Seen.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _t.World.Frame(TestWorld.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, sink.Seen.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_finger_projects_through_the_camera_onto_a_plane_at_the_given_depth()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(2, 1, -10);
        var camera = cam.AddComponent<Camera>();
        var target = new Vector3(4.5f, -0.5f, 0f);
        var screen = camera.WorldToScreenPoint(target);
        var finger = new Finger(0, new Vector2(screen.X, screen.Y));

        // The camera stands at z = -10 and the target at z = 0, so a depth of 10 puts the plane
        // through the target and the projection must undo WorldToScreenPoint.
        var world = finger.GetWorldPosition(camera, 10f);
        Assert.Equal(target.X, world.X, 3);
        Assert.Equal(target.Y, world.Y, 3);
        // Without a camera given, the main camera is used.
        Assert.Equal(world, finger.GetWorldPosition(null, 10f));
    }

    [Fact]
    public void Without_any_camera_the_projection_is_the_origin_with_an_error()
    {
        var p = new Finger(1, new Vector2(5, 5)).GetWorldPosition(null, 3f);
        Assert.Equal(Vector3.Zero, p);
        Assert.Contains(_t.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no camera"));
    }
}
