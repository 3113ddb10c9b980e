/*
 * Checks how InputManager and PlayerInput turn keys and fingers into HorizontalMove, and how touch
 * mode chooses between them. The constructor sets up a player, its input and a main camera; tests
 * then choose the mode with Touch and send fingers to OnFingerSet. A finger's move is its
 * horizontal world distance from the player, and it fades out once no more fingers come. Keys are
 * read while frames run, so a key needs a frame before it shows.
 */
using QV;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

[Collection(nameof(GameStatics))]
public sealed class InputTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    private readonly Character _player;
    private readonly PlayerInput _input;
    private readonly Waketrail.Engine.Rendering.Camera _camera;

    /// <summary>
    /// The order matters: making the player gives it the PlayerInput that is read next, and the
    /// camera must exist before the manager receives it in PreEnter.
    /// </summary>
    public InputTests()
    {
        _player = _rig.Make("P", isPlayer: true, sleeper: false, new Vector3(3, 1, 0));
        _input = (PlayerInput)_player.CharacterInput!;
        var cam = new GameObject("Main Camera") { Tag = Waketrail.Engine.Rendering.Camera.MainCameraTag };
        // Straight in front of the player and 10 units back, so a finger at distance 0 falls on
        // the middle of the view.
        cam.Transform.Position = new Vector3(3, 1, -10);
        _camera = cam.AddComponent<Waketrail.Engine.Rendering.Camera>();
        _rig.Inputs.PreEnter(_camera);
        _rig.Frames(2);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A finger over the world point <paramref name="dx"/> units to the right of the player.</summary>
    private Finger FingerAt(float dx)
    {
        // Projects the wanted world point to the screen, so the manager's way back to world space
        // should give dx again, whatever the size of the view.
        var screen = _camera.WorldToScreenPoint(_player.Transform.Position + new Vector3(dx, 0, 0));
        return new Finger(0, new Vector2(screen.X, screen.Y));
    }

    private void Touch(bool on)
    {
        // The flag is set before the input is handed over again, so that the player's input takes
        // on the new mode.
        _rig.Inputs.isTouchOn = on;
        _rig.Inputs.SetPlayerInput(_input);
    }

    /// <summary>
    /// Starting from 0, the second row changes to 0.5, -1 and 0.5, which makes three calls for five
    /// writes. Writing the 0 it already has calls nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, 1)]
    [InlineData(new[] { 0.5f, 0.5f, -1f, -1f, 0.5f }, 3)]
    [InlineData(new[] { 0f }, 0)]
    public void Only_a_changed_move_calls_the_callbacks(float[] writes, int calls)
    {
        var input = new GameObject("I").AddComponent<PlayerInput>();
        var seen = new List<float>();
        input.PreEnter("x", seen.Add);
        // A second PreEnter adds its callback to the first, so seen keeps counting.
        input.PreEnter("x", _ => { }); // earlier callbacks stay
        foreach (var w in writes) input.HorizontalMove = w;
        Assert.Equal(calls, seen.Count);
    }

    [Theory]
    [InlineData(false, 1f)]  // keys steer; fingers are ignored
    [InlineData(true, 0.5f)] // fingers steer; keys are ignored
    public void Touch_mode_decides_between_the_key_axis_and_fingers(bool touchOn, float expected)
    {
        Touch(touchOn);
        // Key and finger are both active in each case, so the result shows which of them was
        // listened to.
        _rig.World.Input.SetKey(Key.Right, true);
        _rig.Frames(1);
        _rig.Inputs.OnFingerSet(FingerAt(0.5f));
        Assert.Equal(expected, _input.HorizontalMove, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-3f)]
    public void A_finger_steers_by_its_world_distance_from_the_player(float dx)
    {
        Touch(true);
        int calls = 0;
        _rig.Inputs.OnFingerSetAction = () => calls++;
        // The distance is not cut to the key axis's range of -1 to 1: a finger at -3 gives a move
        // of -3.
        _rig.Inputs.OnFingerSet(FingerAt(dx));
        Assert.Equal(dx, _input.HorizontalMove, 3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_an_in_game_camera_the_main_camera_projects()
    {
        Touch(true);
        // Replaces the camera from the constructor with none; the object tagged as main camera is
        // then used to project.
        _rig.Inputs.PreEnter(null);
        _rig.Inputs.OnFingerSet(FingerAt(1.5f));
        Assert.Equal(1.5f, _input.HorizontalMove, 3);
    }

    [Fact]
    public void The_older_front_ends_menu_freezes_touch_steering_but_the_action_still_runs()
    {
        Touch(true);
        _rig.Inputs.OnFingerSet(FingerAt(2f));
        _rig.Seconds(2f);
        // Read after the fade has run out, so later equality checks show that the ignored fingers
        // neither moved the character nor started a new fade.
        float faded = _input.HorizontalMove;
        int calls = 0;
        _rig.Inputs.OnFingerSetAction = () => calls++;

        Main.CurState = Main.State.GameMenu;
        _rig.Inputs.OnFingerSet(FingerAt(-3f));
        Assert.Equal(faded, _input.HorizontalMove);
        Assert.Null(_input.decreaseMoveRoutine);
        Assert.Equal(1, calls);

        Touch(false);
        // The menu is closed again, so it is touch mode alone that blocks this finger.
        Main.CurState = Main.State.None;
        _rig.Inputs.OnFingerSet(FingerAt(-3f)); // touch off: ignored, still told
        Assert.Equal(faded, _input.HorizontalMove);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void After_the_finger_lifts_the_move_fades_out_and_stays_near_zero()
    {
        Touch(true);
        _rig.Inputs.OnFingerSet(FingerAt(2f));
        Assert.Equal(2f, _input.HorizontalMove, 3); // the fade's first step leaves it unchanged
        var seen = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            _rig.Frames(1);
            seen.Add(_input.HorizontalMove);
        }
        // Compares each frame's move with the one after it; a fade that bounced or started again
        // would break the order.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "the move only falls");
        Assert.InRange(seen[^1], 0f, 0.01f);
        // The routine's field is cleared when the fade ends, which is how other tests can tell
        // that none is running.
        Assert.Null(_input.decreaseMoveRoutine);
    }

    [Fact]
    public void Fingers_are_ignored_without_input_or_without_a_player()
    {
        Touch(true);
        // A static switch that stops fingers and keys alike; it is turned on again below, so that
        // the last check tests only the missing player.
        InputManager.useInput = false;
        _rig.Inputs.OnFingerSet(FingerAt(2f));
        _rig.World.Input.SetKey(Key.Left, true);
        _rig.Frames(1);
        Assert.Equal(0f, _input.HorizontalMove);

        InputManager.useInput = true;
        var lonely = new GameObject("Other").AddComponent<InputManager>();
        lonely.OnFingerSet(FingerAt(2f)); // no player input yet: nothing to steer, nothing thrown
        Assert.Equal(0f, _input.HorizontalMove);
    }

    [Fact]
    public void On_the_desktop_touch_mode_follows_the_device_used_last()
    {
        Touch(false);
        // The rig turns this off so that a mode chosen by a test stays; here the switching itself
        // is under test.
        _rig.Inputs.followLastDevice = true;
        _rig.World.Input.SetPointer(new Vector2(900, 360), true); // the mouse held right of the player
        _rig.Frames(1);
        Assert.True(_input.IsTouchOn);
        _rig.Inputs.OnFingerSet(FingerAt(0.75f));
        Assert.Equal(0.75f, _input.HorizontalMove, 3);

        _rig.World.Input.SetPointer(new Vector2(900, 360), false);
        _rig.World.Input.SetKey(Key.Left, true);
        _rig.Frames(1);
        Assert.False(_rig.Inputs.IsTouchOn);
        Assert.False(_input.IsTouchOn);
        // The first frame with the key switches the mode, and the second lets the key axis set the
        // move.
        _rig.Frames(1);
        Assert.Equal(-1f, _input.HorizontalMove); // the key, not a fading finger
    }

    [Fact]
    public void A_reporter_in_content_style_hands_the_held_mouse_to_the_manager_each_frame()
    {
        Touch(true);
        var reporter = _rig.Inputs.GameObject.AddComponent<FingerReporter>();
        // Bound by target and method name, the way content stores a listener, so renaming
        // OnFingerSet without nameof would break it.
        reporter.onFingerSet.Persistent.Add(new PersistentListener(_rig.Inputs, nameof(InputManager.OnFingerSet)));
        var screen = FingerAt(1.25f).ScreenPosition;
        _rig.World.Input.SetPointer(screen, true);
        // The held mouse is reported again in each frame, so the move stays at 1.25 and does not
        // fade.
        _rig.Frames(30);
        Assert.Equal(1.25f, _input.HorizontalMove, 3);
    }
}
