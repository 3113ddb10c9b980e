namespace Waketrail.Game.Characters;

/// <summary>
/// What steers a character: one horizontal move. Every change of the move is handed to the callbacks registered at
/// set-up (the character's speed update); writing the same value again changes nothing and calls nothing.
/// </summary>
public abstract class BaseInput : Behaviour
{
    protected float horizontalMove;
    protected Action<float>? onUpdateAction;
    protected string? characterID;

    public float HorizontalMove
    {
        get => horizontalMove;
        set
        {
            if (value == horizontalMove) return;
            horizontalMove = value;
            onUpdateAction?.Invoke(value);
        }
    }

    /// <summary>The ID of the character this input drives.</summary>
    public string? CharacterID => characterID;

    /// <summary>Set-up by the character: keeps its ID and adds its callback after any earlier ones.</summary>
    public virtual void PreEnter(string characterID, Action<float> updateSpeed)
    {
        this.characterID = characterID;
        onUpdateAction += updateSpeed;
    }
}
