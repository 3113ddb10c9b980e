namespace Waketrail.Engine.Input;

/// <summary>The kind of device that produced input.</summary>
public enum InputDevice
{
    None,
    Keyboard,
    Mouse,
    Gamepad,
    Touch,
}
