namespace Waketrail.Game.Legacy;

/// <summary>The older front end; this part holds the state it shares with the rest of the game.</summary>
public partial class Main
{
    /// <summary>Where the older front end is.</summary>
    public enum State
    {
        None = 0,
        Intro = 1,
        Title = 2,
        Game = 3,
        GameMenu = 4,
    }

    /// <summary>The older front end's current state; touch steering is ignored while it shows its in-game menu.</summary>
    public static State CurState = State.None;
}
