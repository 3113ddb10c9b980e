namespace Waketrail.Game.Puzzles;

/// <summary>How an interaction is started.</summary>
public enum EventStartType
{
    INTERACT = 0,
    AUTOSTART = 1,
    TRIGGER_ENTER = 2,
    TRIGGER_EXIT = 3,
    NONE = 4,
    KEY_PRESS = 5,
    DROP = 6,
}
