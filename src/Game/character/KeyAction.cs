namespace QV;

/// <summary>
/// Binds a key (and an optional second one) to an event filled in content, for actions the game's code leaves
/// to a control, such as the character's jump. Keys do nothing while a scene change runs.
/// </summary>
public sealed class KeyAction : Behaviour
{
    public Key key = Key.Space;
    public Key alternateKey = Key.None;
    public GameEvent onPressed = new();

    protected override void Update()
    {
        if (!QVMain._useInput || !InputManager.useInput) return;
        if (Input.GetKeyDown(key) || (alternateKey != Key.None && Input.GetKeyDown(alternateKey))) onPressed.Invoke();
    }
}
