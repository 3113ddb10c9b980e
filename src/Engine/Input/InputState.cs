using System.Numerics;

namespace Waketrail.Engine.Input;

/// <summary>
/// The input of the current frame: keys held, pressed and released, the raw "Horizontal" axis, the
/// primary pointer (reference-screen pixels, origin top-left, y down) and the real touches.
/// Sources write raw state with the Set methods; the frame edge is taken in <see cref="BeginFrame"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>Most touches tracked at once.</summary>
    public const int MaxTouches = 10;

    /// <summary>Name of the horizontal axis.</summary>
    public const string HorizontalAxis = "Horizontal";

    // Sources write the raw state at any time; each frame reads a snapshot taken when it begins, so a key set
    // between two frames is seen going down in the next one whoever set it and whenever.
    private readonly bool[] _rawKeys = new bool[(int)Key.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private bool _rawPointerHeld;
    private Vector2 _rawPointerPosition;
    private bool _pointerHeld;
    private bool _previousPointerHeld;
    private float _gamepadHorizontal;
    private float _rawGamepadHorizontal;
    private readonly bool[] _rawButtons = new bool[(int)GamepadButton.Count];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private readonly bool[] _previousButtons = new bool[(int)GamepadButton.Count];

    /// <summary>Where the primary pointer is, in reference-screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The device that produced the latest input.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.None;

    /// <summary>Takes the previous frame's state as the edge for this frame's down/up queries.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        _previousPointerHeld = _pointerHeld;
        Latch();
    }

    /// <summary>Makes the raw state written so far this frame's state (sources polled at the frame's start call it again).</summary>
    public void Latch()
    {
        Array.Copy(_rawKeys, _keys, _keys.Length);
        Array.Copy(_rawButtons, _buttons, _buttons.Length);
        _pointerHeld = _rawPointerHeld;
        PointerPosition = _rawPointerPosition;
        _gamepadHorizontal = _rawGamepadHorizontal;
    }

    public void SetKey(Key key, bool held)
    {
        if (key is <= Key.None or >= Key.Count) return;
        if (held && !_rawKeys[(int)key]) LastDevice = InputDevice.Keyboard;
        _rawKeys[(int)key] = held;
    }

    /// <summary>Sets the primary pointer from the mouse (or the first real touch).</summary>
    public void SetPointer(Vector2 position, bool held, InputDevice device = InputDevice.Mouse)
    {
        if (held && (!_rawPointerHeld || position != _rawPointerPosition)) LastDevice = device;
        _rawPointerPosition = position;
        _rawPointerHeld = held;
    }

    /// <summary>Sets the gamepad's horizontal value (stick or d-pad), −1..1.</summary>
    public void SetGamepadHorizontal(float value)
    {
        if (MathF.Abs(value) > 0.5f && MathF.Abs(_rawGamepadHorizontal) <= 0.5f) LastDevice = InputDevice.Gamepad;
        _rawGamepadHorizontal = value;
    }

    /// <summary>Sets a gamepad button held or released.</summary>
    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (button is <= GamepadButton.None or >= GamepadButton.Count) return;
        if (held && !_rawButtons[(int)button]) LastDevice = InputDevice.Gamepad;
        _rawButtons[(int)button] = held;
    }

    /// <summary>Replaces the real touches of this frame.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touchCount = Math.Min(touches.Length, MaxTouches);
        touches[.._touchCount].CopyTo(_touches);
        if (_touchCount > 0) LastDevice = InputDevice.Touch;
    }

    /// <summary>Releases everything held (focus lost).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawButtons);
        _rawPointerHeld = false;
        _rawGamepadHorizontal = 0f;
        _touchCount = 0;
    }

    /// <summary>The key as sources have set it so far (before this frame's snapshot), for recorders.</summary>
    public bool GetRawKey(Key key) => key is > Key.None and < Key.Count && _rawKeys[(int)key];

    /// <summary>The gamepad button as sources have set it so far.</summary>
    public bool GetRawGamepadButton(GamepadButton button) => button is > GamepadButton.None and < GamepadButton.Count && _rawButtons[(int)button];

    /// <summary>The gamepad's horizontal value as sources have set it so far.</summary>
    public float RawGamepadHorizontal => _rawGamepadHorizontal;

    /// <summary>The primary pointer's button as sources have set it so far.</summary>
    public bool RawPointerHeld => _rawPointerHeld;

    /// <summary>The primary pointer's position as sources have set it so far, in reference pixels.</summary>
    public Vector2 RawPointerPosition => _rawPointerPosition;

    public bool GetKey(Key key) => key is > Key.None and < Key.Count && _keys[(int)key];
    public bool GetKeyDown(Key key) => key is > Key.None and < Key.Count && _keys[(int)key] && !_previousKeys[(int)key];
    public bool GetKeyUp(Key key) => key is > Key.None and < Key.Count && !_keys[(int)key] && _previousKeys[(int)key];

    public bool GetGamepadButton(GamepadButton button) => button is > GamepadButton.None and < GamepadButton.Count && _buttons[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) =>
        button is > GamepadButton.None and < GamepadButton.Count && _buttons[(int)button] && !_previousButtons[(int)button];

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_previousKeys[i]) return true;
            return false;
        }
    }

    /// <summary>Button 0 is the primary pointer; other buttons are never held.</summary>
    public bool GetMouseButton(int button) => button == 0 && _pointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _pointerHeld && !_previousPointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !_pointerHeld && _previousPointerHeld;

    /// <summary>−1, 0 or +1: "Horizontal" from A/D, Left/Right and the gamepad; 0 for unknown axes.</summary>
    public float GetAxisRaw(string axis)
    {
        if (axis != HorizontalAxis) return 0f;
        int value = 0;
        if (GetKey(Key.Left) || GetKey(Key.A)) value -= 1;
        if (GetKey(Key.Right) || GetKey(Key.D)) value += 1;
        if (value == 0 && MathF.Abs(_gamepadHorizontal) > 0.5f) value = MathF.Sign(_gamepadHorizontal);
        return value;
    }

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The back key (Escape, or a gamepad's Start) went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.Start);
}
