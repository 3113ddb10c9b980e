using System.Numerics;
using Waketrail.Engine;
using Waketrail.Engine.Input;

namespace Waketrail.Bench;

/// <summary>
/// Plays rounds of a zone as a player would, for as long as a bench runs: walk ahead with a jump, steer with the
/// mouse held ahead and then behind, walk back with a jump. Each round starts towards home, so the player stays
/// near it however long the run and never reaches the zone's exit.
/// </summary>
internal sealed class PlayRounds : IInputSource
{
    /// <summary>Frames of one round.</summary>
    public const int Length = 300;

    private readonly Func<float> _playerX;
    private int _dir = 1;

    public PlayRounds(Func<float> playerX, float home)
    {
        _playerX = playerX;
        Home = home;
    }

    /// <summary>The x the rounds keep the player near.</summary>
    public float Home { get; set; }

    public void Poll(World world, int frame)
    {
        var input = world.Input;
        int f = frame % Length;
        if (f == 0) _dir = _playerX() > Home ? -1 : 1;
        Key ahead = _dir > 0 ? Key.Right : Key.Left, back = _dir > 0 ? Key.Left : Key.Right;
        var pointerAhead = new Vector2(640 + 360 * _dir, 400);
        var pointerBack = new Vector2(640 - 360 * _dir, 400);
        switch (f)
        {
            case 0: input.SetKey(ahead, true); break;
            case 40: input.SetKey(Key.Space, true); break;
            case 44: input.SetKey(Key.Space, false); break;
            case 100: input.SetKey(ahead, false); break;
            case 110: input.SetPointer(pointerAhead, true); break;
            case 150: input.SetPointer(pointerBack, true); break;
            case 190: input.SetPointer(pointerBack, false); break;
            case 210: input.SetKey(back, true); break;
            case 230: input.SetKey(Key.Space, true); break;
            case 234: input.SetKey(Key.Space, false); break;
            case 290: input.SetKey(back, false); break;
        }
    }
}
