using System.Numerics;

namespace Waketrail.Engine.Input;

/// <summary>One line of an input script: what happens at which frame.</summary>
public readonly record struct ScriptedInputEvent(int Frame, ScriptedInputKind Kind, Key Key = Key.None, Vector2 Position = default, int Line = 0);
