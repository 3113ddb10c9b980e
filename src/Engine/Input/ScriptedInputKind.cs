namespace Waketrail.Engine.Input;

/// <summary>The kinds of events an input script can hold.</summary>
public enum ScriptedInputKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
    Pause,
    Resume,
    Quit,
    PadDown,
    PadUp,
    PadStick,
}
