using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Characters;

/// <summary>
/// Raises a named bool animation parameter on every character that touches this object's collider and lowers it
/// when the touch ends (for example "IsHang", which decides how a character lands). A trigger collider reacts to
/// trigger contacts only, a solid one to collisions only.
/// </summary>
public class CharacterTrigger : Behaviour
{
    public bool isTrigger;
    public string parameter = string.Empty;

    protected override void Start()
    {
        var shape = GetComponent<Collider2D>();
        isTrigger = shape.Exists() && shape.IsTrigger;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isTrigger) Set(collision.Collider, true);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (!isTrigger) Set(collision.Collider, false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTrigger) Set(other, true);
    }

    // The flag goes down on leaving even when another area with the same parameter still holds the character:
    // areas do not count each other.
    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (isTrigger) Set(other, false);
    }

    private void Set(Collider2D? other, bool value)
    {
        if (!other.Exists()) return;
        var character = other.GameObject.GetComponent<Character>();
        if (character.Exists()) character.SetParameter(parameter, value);
    }
}
