using System.Numerics;

namespace Waketrail.Engine.Input;

/// <summary>One line of an input script: what happens at which frame.</summary>
/// <remarks>A gamepad line names its <see cref="Button"/>; a stick line keeps its value in <see cref="Position"/>'s x.</remarks>
public readonly record struct ScriptedInputEvent(int Frame, ScriptedInputKind Kind, Key Key = Key.None, Vector2 Position = default, int Line = 0,
    GamepadButton Button = GamepadButton.None);
