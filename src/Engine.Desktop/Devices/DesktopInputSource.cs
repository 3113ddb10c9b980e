using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Waketrail.Engine.Input;
using Waketrail.Engine.Rendering;
using Key = Waketrail.Engine.Input.Key;
using Touch = Waketrail.Engine.Input.Touch;
using TouchPhase = Waketrail.Engine.Input.TouchPhase;

namespace Waketrail.Engine.Desktop.Devices;

/// <summary>
/// Feeds the keyboard, the first gamepad, the mouse and the touch screen into the world each frame.
/// Only changes are written, so a script of input (another source, polled after this one) can drive the
/// same keys and pointer without being overwritten by idle devices. Window points go through the letterbox
/// into reference pixels. The engine's touches are real fingers only; the first finger also drives the pointer.
/// </summary>
internal sealed class DesktopInputSource : IInputSource
{
    private readonly Keys[] _keys = KeyMap.Build();
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly Touch[] _touches = new Touch[InputState.MaxTouches];
    private readonly (int Id, System.Numerics.Vector2 Position)[] _lastTouch = new (int, System.Numerics.Vector2)[InputState.MaxTouches];
    private int _lastTouchCount;
    private bool _hadTouches;
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private bool _lastMouseHeld;
    private float _lastHorizontal;
    private readonly bool[] _buttonsHeld = new bool[(int)GamepadButton.Count];

    public DesktopInputSource(IInputSource? next) => Next = next;

    /// <summary>Polled after the devices (scripted input, for one).</summary>
    public IInputSource? Next { get; }

    /// <summary>Where the reference screen lies in the window, set by the host when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    /// <summary>False while the window has no focus: devices are not read then.</summary>
    public bool Focused { get; set; } = true;

    public void Poll(World world, int frame)
    {
        if (Focused) PollDevices(world.Input);
        Next?.Poll(world, frame);
    }

    /// <summary>Forgets what devices held, so nothing stays pressed across a focus change.</summary>
    public void Reset(InputState input)
    {
        input.ReleaseAll();
        Array.Clear(_held);
        Array.Clear(_buttonsHeld);
        _lastMouseHeld = false;
        _lastHorizontal = 0f;
        _lastTouchCount = 0;
        _hadTouches = false;
    }

    private void PollDevices(InputState input)
    {
        var keyboard = Keyboard.GetState();
        for (int k = 1; k < _keys.Length; k++)
        {
            if (_keys[k] == Keys.None) continue;
            bool down = keyboard.IsKeyDown(_keys[k]);
            if (down == _held[k]) continue;
            _held[k] = down;
            input.SetKey((Key)k, down);
        }

        var pad = GamePad.GetState(PlayerIndex.One);
        float h = 0f;
        if (pad.IsConnected)
        {
            h = pad.ThumbSticks.Left.X;
            if (pad.DPad.Left == ButtonState.Pressed) h = -1f;
            else if (pad.DPad.Right == ButtonState.Pressed) h = 1f;
        }
        if (h != _lastHorizontal)
        {
            _lastHorizontal = h;
            input.SetGamepadHorizontal(h);
        }
        var b = pad.Buttons;
        Button(input, GamepadButton.South, pad.IsConnected && b.A == ButtonState.Pressed);
        Button(input, GamepadButton.East, pad.IsConnected && b.B == ButtonState.Pressed);
        Button(input, GamepadButton.West, pad.IsConnected && b.X == ButtonState.Pressed);
        Button(input, GamepadButton.North, pad.IsConnected && b.Y == ButtonState.Pressed);
        Button(input, GamepadButton.Start, pad.IsConnected && b.Start == ButtonState.Pressed);
        Button(input, GamepadButton.Back, pad.IsConnected && b.Back == ButtonState.Pressed);
        Button(input, GamepadButton.LeftShoulder, pad.IsConnected && b.LeftShoulder == ButtonState.Pressed);
        Button(input, GamepadButton.RightShoulder, pad.IsConnected && b.RightShoulder == ButtonState.Pressed);
        // Menus step with the d-pad or the stick pushed well over.
        var stick = pad.ThumbSticks.Left;
        Button(input, GamepadButton.DPadUp, pad.IsConnected && (pad.DPad.Up == ButtonState.Pressed || stick.Y > 0.6f));
        Button(input, GamepadButton.DPadDown, pad.IsConnected && (pad.DPad.Down == ButtonState.Pressed || stick.Y < -0.6f));
        Button(input, GamepadButton.DPadLeft, pad.IsConnected && (pad.DPad.Left == ButtonState.Pressed || stick.X < -0.6f));
        Button(input, GamepadButton.DPadRight, pad.IsConnected && (pad.DPad.Right == ButtonState.Pressed || stick.X > 0.6f));

        bool touching = PollTouches(input);
        if (touching) return;

        var mouse = Mouse.GetState();
        bool held = mouse.LeftButton == ButtonState.Pressed;
        if (mouse.Position == _lastMouse && held == _lastMouseHeld) return;
        _lastMouse = mouse.Position;
        _lastMouseHeld = held;
        input.SetPointer(Letterbox.WindowToReference(new System.Numerics.Vector2(mouse.X, mouse.Y)), held, InputDevice.Mouse);
    }

    private void Button(InputState input, GamepadButton button, bool down)
    {
        if (down == _buttonsHeld[(int)button]) return;
        _buttonsHeld[(int)button] = down;
        input.SetGamepadButton(button, down);
    }

    /// <summary>Reports real fingers; true while any finger is down (the mouse then stays out, as SDL echoes touches as mouse moves).</summary>
    private bool PollTouches(InputState input)
    {
        TouchCollection state;
        try { state = TouchPanel.GetState(); }
        catch (InvalidOperationException) { return false; }
        int count = 0;
        foreach (var t in state)
        {
            if (count == _touches.Length) break;
            var pos = Letterbox.WindowToReference(new System.Numerics.Vector2(t.Position.X, t.Position.Y));
            var previous = Previous(t.Id, pos);
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Released => TouchPhase.Ended,
                TouchLocationState.Invalid => TouchPhase.Canceled,
                _ => pos == previous ? TouchPhase.Stationary : TouchPhase.Moved,
            };
            _touches[count++] = new Touch(t.Id, pos, phase) { DeltaPosition = pos - previous };
        }
        if (count == 0 && !_hadTouches) return false;
        input.SetTouches(_touches.AsSpan(0, count));
        if (count > 0)
        {
            var first = _touches[0];
            input.SetPointer(first.Position, first.Phase is not (TouchPhase.Ended or TouchPhase.Canceled), InputDevice.Touch);
        }
        else
        {
            input.SetPointer(input.PointerPosition, false, InputDevice.Touch);
        }
        for (int i = 0; i < count; i++) _lastTouch[i] = (_touches[i].FingerId, _touches[i].Position);
        _lastTouchCount = count;
        _hadTouches = count > 0;
        return count > 0;
    }

    private System.Numerics.Vector2 Previous(int id, System.Numerics.Vector2 fallback)
    {
        for (int i = 0; i < _lastTouchCount; i++)
            if (_lastTouch[i].Id == id) return _lastTouch[i].Position;
        return fallback;
    }
}
