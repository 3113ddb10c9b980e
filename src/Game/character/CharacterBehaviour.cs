using Waketrail.Engine.Animation;

namespace Waketrail.Game.Characters;

/// <summary>
/// The behaviour of a character in one animation state (or its sleeper variant): turns the input's horizontal move
/// into a speed. The hooks are virtual so a state can have its own behaviour class.
/// </summary>
public class CharacterBehaviour
{
    /// <summary>Sleepers move at this fraction of the state's speed.</summary>
    public const float SleeperSpeedFactor = 0.2f;

    protected string characterId;
    protected CharacterState state;
    protected bool isSleeper;
    protected CharacterBehaviourData? data;

    public CharacterBehaviour(string characterId, CharacterState state, bool isSleeper, CharacterBehaviourData? data)
    {
        this.characterId = characterId;
        this.state = state;
        this.isSleeper = isSleeper;
        this.data = data;
    }

    public string CharacterId => characterId;
    public CharacterState State => state;

    /// <summary>True for the sleeper behaviour of its state.</summary>
    public bool IsSleeper => isSleeper;

    public CharacterBehaviourData? Data => data;

    public virtual void OnStateExit(AnimatorStateInfo stateInfo) { }

    public virtual void OnStateEnter(AnimatorStateInfo stateInfo) { }

    /// <summary>The speed for a horizontal move: 0 when not playable, else speed (a fifth for sleepers) × move, clamped.</summary>
    public virtual float GetSpeed(float horizontalMove)
    {
        if (data is null || !data.isPlayable) return 0f;
        float s = data.speed;
        if (isSleeper) s *= SleeperSpeedFactor;
        return Math.Clamp(s * horizontalMove, -data.maxSpeed, data.maxSpeed);
    }
}
