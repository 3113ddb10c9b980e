namespace Waketrail.Game.Characters;

/// <summary>
/// Binds a key (and an optional second one) and a gamepad button to an event filled in content, for actions the
/// game's code leaves to a control, such as the character's jump. Controls do nothing while a scene change runs
/// or while play stands still (the exit menu is open).
/// </summary>
public sealed class KeyAction : Behaviour
{
    public Key key = Key.Space;
    public Key alternateKey = Key.None;
    public GamepadButton gamepadButton = GamepadButton.None;
    public GameEvent onPressed = new();

    protected override void Update()
    {
        if (!InputManager.PlayControlsAllowed) return;
        if (Input.GetKeyDown(key)
            || (alternateKey != Key.None && Input.GetKeyDown(alternateKey))
            || (gamepadButton != GamepadButton.None && Input.GetGamepadButtonDown(gamepadButton)))
            onPressed.Invoke();
    }
}
