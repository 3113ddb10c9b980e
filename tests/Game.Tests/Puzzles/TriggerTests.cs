/*
 * Checks how player contacts, taps and drags start puzzle steps, and when they must not. Each test
 * builds steps and a trigger area through the rig, turns world points into screen points with one
 * shared camera, feeds input a frame at a time and then reads the step's counters and the
 * trigger's InnerCount. Input has to be set before the frame that should see it, so the helpers
 * set it first and step afterwards. The test classes that name the same collection do not run in
 * parallel, which matters because the game keeps its state in statics.
 */
using QV;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

[Collection(nameof(GameStatics))]
public sealed class TriggerTests : IDisposable
{
    private readonly PuzzleRig _rig = new();
    private readonly Waketrail.Engine.Rendering.Camera _camera;

    /// <summary>
    /// The rig's field initialiser has already run here, so its world exists before the camera is
    /// added to it.
    /// </summary>
    public TriggerTests() => _camera = _rig.MainCamera(-15f);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gives the pixel at which the camera sees a world point, so a test can aim at an object by
    /// its position; the depth is dropped.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Shows one finger, with id 0, for exactly one frame. The list is emptied afterwards, or the
    /// same touch would be seen again in the next frame; two calls in a row, such as Began and then
    /// Ended, act as one finger over two frames.
    /// </summary>
    private void Touch(Vector2 at, TouchPhase phase)
    {
        _rig.World.Input.SetTouches([new Touch(0, at, phase)]);
        _rig.Frames(1);
        _rig.World.Input.SetTouches([]);
    }

    /// <summary>
    /// Unlike a touch, the pointer keeps its place and held state until the next call, so a drag is
    /// a row of calls with held true and a last one with false.
    /// </summary>
    private void Pointer(Vector2 at, bool held)
    {
        _rig.World.Input.SetPointer(at, held);
        _rig.Frames(1);
    }

    /// <summary>
    /// Takes two frames, press and then release, so the next tap starts from a released pointer and
    /// counts as a new press.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    [Fact]
    public void A_contact_by_anything_but_the_player_is_ignored()
    {
        var step = _rig.Step<CountingStep>("Step");
        var trigger = _rig.Area<TriggerPlayer>("Area", Vector3.Zero, true, step);
        // The body lies right on the area, as the player's does in the next test; only the tag
        // differs, so the tag alone must keep the count at 0.
        _rig.Body("Crate", Vector3.Zero, tag: "Untagged");
        _rig.Frames(3);
        Assert.Equal(0, trigger.InnerCount);
        Assert.Equal(0, step.actions);
    }

    /// <summary>
    /// The count belongs to the trigger and is shared by its steps. One contact adds 1 for First
    /// and 1 for Second, so InnerCount is 2 and already meets Second's triggerCount of 2. The body
    /// stays inside for three frames, yet the contact is counted only when it begins, and the count
    /// is not set back as it is after a tap.
    /// </summary>
    [Fact]
    public void One_contact_counts_once_for_every_ready_step()
    {
        var first = _rig.Step<CountingStep>("First");
        var second = _rig.Step<CountingStep>("Second");
        second.triggerCount = 2;
        var trigger = _rig.Area<TriggerPlayer>("Area", Vector3.Zero, true, first, second);
        _rig.Body("Player", Vector3.Zero);
        _rig.Frames(3);
        Assert.Equal(2, trigger.InnerCount);
        Assert.Equal(1, first.actions);
        Assert.Equal(1, second.actions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_third_tap_on_the_object_starts_the_step_and_resets_the_count(bool byTouch)
    {
        var step = _rig.Step<CountingStep>("Step");
        step.triggerCount = 3;
        var trigger = _rig.Area<TriggerTouch>("Lever", new Vector3(2, 1, 0), false, step);
        var on = Screen(new Vector3(2, 1, 0));
        var off = Screen(new Vector3(-3, -2, 0));
        // A touch needs only its Began frame to count as a tap, while the pointer needs a press
        // and a release so that the next press is a new one.
        Action<Vector2> tap = byTouch ? p => Touch(p, TouchPhase.Began) : Tap;

        // The miss must add nothing: after one tap off the lever and two on it the count is 2, and
        // the third hit reaches 3, starts the step and sets the count back to 0.
        tap(off);
        tap(on);
        tap(on);
        Assert.Equal(2, trigger.InnerCount);
        Assert.Equal(0, step.actions);
        tap(on);
        Assert.Equal(1, step.actions);
        Assert.Equal(0, trigger.InnerCount);
        // Only the touch path writes this line to the log, so it also proves which path handled
        // the tap.
        Assert.Equal(byTouch, _rig.T.InfoLines.Contains("Ray Shot and hit! Lever"));
    }

    [Fact]
    public void A_held_finger_taps_nothing_and_skips_the_pointer_for_that_frame()
    {
        var step = _rig.Step<CountingStep>("Step");
        var trigger = _rig.Area<TriggerTouch>("Lever", Vector3.Zero, false, step);
        var on = Screen(Vector3.Zero);
        // The pointer is pressed on the lever in the same frame as the finger, and would count as
        // a tap by itself. The count stays 0 because any touch present, even a stationary one,
        // keeps the pointer from being read.
        _rig.World.Input.SetPointer(on, true);
        Touch(on, TouchPhase.Stationary);
        Assert.Equal(0, trigger.InnerCount);
        Assert.Equal(0, step.actions);
    }

    /// <summary>A UI button of 100 × 100 reference pixels centred on the screen point.</summary>
    private static void ButtonOver(Vector2 at)
    {
        var canvas = new GameObject("UI_Canvas").AddComponent<Waketrail.Engine.Ui.Canvas>();
        var go = new GameObject("menu_btn");
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rt = go.AddComponent<Waketrail.Engine.Ui.RectTransform>();
        rt.SizeDelta = new Vector2(100f, 100f);
        // Turns a screen point, with y growing downwards from the top left, into an offset from
        // the canvas centre at (640, 360), with y growing upwards. For example (670, 360) becomes
        // (30, 0).
        rt.AnchoredPosition = new Vector2(at.X - 640f, 360f - at.Y);
        go.AddComponent<Waketrail.Engine.Ui.Image>();
        go.AddComponent<Waketrail.Engine.Ui.Button>();
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("touch")]
    [InlineData("drag")]
    public void A_press_on_a_UI_button_over_the_object_is_the_buttons_alone(string how)
    {
        var step = _rig.Step<CountingStep>("Step");
        step.targetObject = new GameObject("Box").Transform;
        TriggerBase trigger = how == "drag"
            ? _rig.Area<TriggerDrag>("Handle", Vector3.Zero, false, step)
            : _rig.Area<TriggerTouch>("Lever", Vector3.Zero, false, step);
        var on = Screen(Vector3.Zero);
        // The button is 100 wide, so moved 30 to the right it still reaches 20 past the pressed
        // point on the left; the press lands on the button and on the object behind it.
        ButtonOver(on + new Vector2(30f, 0f));
        // The new button gets one frame in the world before the press arrives.
        _rig.Frames(1);
        switch (how)
        {
            case "tap": Tap(on); break;
            case "touch": Touch(on, TouchPhase.Began); break;
            default: Pointer(on, true); break;
        }
        Assert.Equal(0, trigger.InnerCount);
        // The pattern is false for a TriggerTouch too, so this line only tests something in the
        // drag case, where the press must not begin a drag.
        Assert.False(trigger is TriggerDrag { IsDragging: true });
        Assert.Equal(0, step.actions);
    }

    /// <summary>
    /// The trigger sits on the parent and the only collider on its child. A hit counts for
    /// components on the collider's own object and is not passed up to the parent.
    /// </summary>
    [Fact]
    public void A_child_collider_does_not_hit_the_trigger()
    {
        var step = _rig.Step<CountingStep>("Step");
        var parent = new GameObject("Parent");
        parent.AddComponent<TriggerTouch>().puzzles = [step];
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Waketrail.Engine.Physics2D.BoxCollider2D>();
        Tap(Screen(Vector3.Zero));
        Assert.Equal(0, step.actions);
    }

    [Fact]
    public void A_drag_follows_within_the_radius_only_and_the_release_starts_the_step()
    {
        var target = new GameObject("Box");
        var step = _rig.Step<CountingStep>("Step");
        step.targetObject = target.Transform;
        var trigger = _rig.Area<TriggerDrag>("Handle", Vector3.Zero, false, step);
        trigger.maxDistance = 3f;

        Pointer(Screen(Vector3.Zero), true);
        Assert.True(trigger.IsDragging);
        // The target starts at the origin and the radius is 3. A pointer at x 2 is accepted; one
        // at x 5 is refused outright rather than clamped, so x stays 2 and not 3; (0, 1) is inside
        // again and is followed without a new press.
        Pointer(Screen(new Vector3(2, 0, 0)), true);
        Assert.Equal(new Vector3(2, 0, 0), target.Transform.Position, new Vector3Comparer());
        Pointer(Screen(new Vector3(5, 0, 0)), true);    // beyond the radius: stays at the last accepted place
        Assert.Equal(2f, target.Transform.Position.X, 3);
        Pointer(Screen(new Vector3(0, 1, 0)), true);    // back inside: follows again
        Assert.Equal(1f, target.Transform.Position.Y, 3);
        Assert.Equal(0, step.actions);

        // The step has not run during the whole drag; letting go is what starts it.
        Pointer(Screen(new Vector3(0, 1, 0)), false);
        Assert.False(trigger.IsDragging);
        Assert.Equal(1, step.actions);
    }

    [Fact]
    public void Releasing_a_touch_drag_starts_the_step_even_if_nothing_moved()
    {
        var target = new GameObject("Box");
        // The target stands away from the handle, so a press or release that pulled it to the
        // finger would show. The position is compared without tolerance because nothing may write
        // to it.
        target.Transform.Position = new Vector3(7, 7, 0);
        var step = _rig.Step<CountingStep>("Step");
        step.targetObject = target.Transform;
        _rig.Area<TriggerDrag>("Handle", Vector3.Zero, false, step);
        var on = Screen(Vector3.Zero);
        Touch(on, TouchPhase.Began);
        Touch(on, TouchPhase.Ended);
        Assert.Equal(1, step.actions);
        Assert.Equal(new Vector3(7, 7, 0), target.Transform.Position);
    }

    /// <summary>
    /// Moving and starting treat the list differently: the drag moves the target of every step, but
    /// the release starts only the first entry of puzzles and then ends the drag.
    /// </summary>
    [Fact]
    public void With_several_steps_every_target_follows_and_the_release_starts_only_the_first()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var first = _rig.Step<CountingStep>("First");
        var second = _rig.Step<CountingStep>("Second");
        first.targetObject = a.Transform;
        second.targetObject = b.Transform;
        var trigger = _rig.Area<TriggerDrag>("Handle", Vector3.Zero, false, first, second);
        Pointer(Screen(Vector3.Zero), true);
        Pointer(Screen(new Vector3(1, 0, 0)), true);
        Assert.Equal(1f, a.Transform.Position.X, 3);
        Assert.Equal(1f, b.Transform.Position.X, 3);
        Pointer(Screen(new Vector3(1, 0, 0)), false);
        Assert.Equal(1, first.actions);
        Assert.Equal(0, second.actions);
        Assert.False(trigger.IsDragging);
    }

    [Theory]
    [InlineData("tap", "asleep")]
    [InlineData("tap", "running")]
    [InlineData("tap", "ended")]
    [InlineData("drag", "asleep")]
    [InlineData("drag", "running")]
    [InlineData("drag", "ended")]
    [InlineData("contact", "asleep")]
    [InlineData("contact", "running")]
    [InlineData("contact", "ended")]
    public void A_step_that_is_asleep_running_or_ended_is_not_started_again(string how, string condition)
    {
        // The condition is set before the trigger exists, so no frame can run with the step ready
        // to start.
        var step = _rig.Step<CountingStep>("Step");
        step.targetObject = new GameObject("Box").Transform;
        switch (condition)
        {
            case "asleep": step.isSleep = true; break;
            case "running": step.puzzleState = PuzzleBase.State.InStep; break;
            default: step.puzzleState = PuzzleBase.State.End; break;
        }
        var on = Screen(Vector3.Zero);
        switch (how)
        {
            case "tap":
                _rig.Area<TriggerTouch>("Lever", Vector3.Zero, false, step);
                Tap(on);
                // Tries the touch path as well as the pointer path, since each reads its input
                // separately.
                Touch(on, TouchPhase.Began);
                break;
            case "drag":
                _rig.Area<TriggerDrag>("Handle", Vector3.Zero, false, step);
                Pointer(on, true);
                Pointer(Screen(new Vector3(1, 0, 0)), true);
                Pointer(Screen(new Vector3(1, 0, 0)), false);
                break;
            default:
                _rig.Area<TriggerPlayer>("Area", Vector3.Zero, true, step);
                _rig.Body("Player", Vector3.Zero);
                _rig.Frames(3);
                break;
        }

        Assert.Equal(0, step.actions);
        // A sleeping step hears the player's contact and decides itself (a sleeping check point still saves).
        Assert.Equal(how == "contact" && condition == "asleep" ? 1 : 0, step.starts);
        // Sleep is a flag beside the state, so a sleeping step still reads Ready; a running or
        // ended one must keep the state it was given.
        Assert.Equal(condition == "asleep" ? PuzzleBase.State.Ready : condition == "running" ? PuzzleBase.State.InStep : PuzzleBase.State.End, step.puzzleState);
        // A blocked step's target must not follow the pointer either, although the drag moved to x
        // 1, well inside the radius.
        if (how == "drag") Assert.Equal(Vector3.Zero, step.targetObject.Position);
    }

    /// <summary>
    /// Positions that went through screen space and back carry rounding errors, so two points
    /// closer than 0.001 are equal. The constant hash keeps the rule that equal values share a
    /// hash.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
