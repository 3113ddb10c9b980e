namespace Waketrail.Game.Characters;

/// <summary>The kinds of characters; kept for content and tools, no code branches on it.</summary>
public enum CharacterType
{
    Player = 0,
    Follower = 1,
    Puzzle = 2,
}
