namespace Waketrail.Game.Characters;

/// <summary>
/// The states a character can be in. Each has an animation state of the same name in lower case ("idle",
/// "run_hang"), and a sleeper variant with "_sleeper" appended; puzzle steps and tweens name them too.
/// </summary>
public enum CharacterState
{
    None = 0,
    Idle = 1,
    Idle_Hang = 2,
    Jump = 3,
    Ride = 4,
    Run = 5,
    Run_Hang = 6,
    Hang = 7,
    Fly = 8,
    Land = 9,
    Share = 10,
    Exhaustion = 11,
    Push = 12,
    Pick = 13,
}
