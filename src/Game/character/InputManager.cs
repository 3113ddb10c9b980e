using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Characters;

/// <summary>
/// Receives every touching finger from the touch layer (content connects a <see cref="FingerReporter"/> to
/// <see cref="OnFingerSet"/>), projects it into the world through the in-game camera and hands the direction from
/// the player to the player's input. A finger on a UI button is the button's alone.
/// </summary>
/// <remarks>
/// On the desktop the touch mode follows the device used last: the mouse or a touch turns it on, the keyboard or a
/// gamepad turns it off, starting from the content's <see cref="isTouchOn"/>. A phone never needed this, since it
/// had only the one kind of input; <see cref="followLastDevice"/> switches it off.
/// </remarks>
public sealed class InputManager : Singleton<InputManager>, IManager
{
    /// <summary>Global input switch: while false neither keys nor fingers change the player's move.</summary>
    public static bool useInput = true;

    /// <summary>True when the play controls (jump by key or flick) may act: input on, no scene change, play not paused by the menu.</summary>
    public static bool PlayControlsAllowed => QVMain._useInput && useInput && Time.TimeScale > 0f;

    public bool isTouchOn = true;

    /// <summary>Touch mode follows the device used last (the desktop adaptation).</summary>
    public bool followLastDevice = true;

    internal PlayerInput? playerInput;
    internal Camera? inGameCamera;

    /// <summary>Called after every finger report that reached the player.</summary>
    public Action? OnFingerSetAction { get; set; }

    public bool IsTouchOn => isTouchOn;

    /// <summary>The player's input component, once a player was set up.</summary>
    public PlayerInput? PlayerInput => playerInput;

    /// <summary>The camera fingers are projected through.</summary>
    public Camera? InGameCamera => inGameCamera;

    public void Init() { }

    public void Release() { }

    public void PreEnter(Camera? camera) => inGameCamera = camera;

    public void Enter(Camera? camera) => inGameCamera = camera;

    public void SetPlayerInput(PlayerInput input)
    {
        playerInput = input;
        input.IsTouchOn = isTouchOn;
    }

    protected override void Update() => FollowLastDevice();

    /// <summary>One finger that touches the screen this frame.</summary>
    public void OnFingerSet(Finger finger)
    {
        FollowLastDevice();
        if (!useInput || !playerInput.Exists()) return;
        // A finger on a UI button (the corner's menu button, the menu's own) presses the button and steers nothing;
        // nor does one while play stands still behind the menu, or the player would walk off once it closes.
        if (World.Time.TimeScale <= 0f || World.Rendering.ButtonAt(finger.ScreenPosition) is not null) return;
        if (!inGameCamera.Exists()) inGameCamera = GameFallbacks.FindMainCamera();

        var player = playerInput.Transform.Position;
        float depth = inGameCamera.Exists() ? Vector3.Distance(player, inGameCamera.Transform.Position) : 0f;
        var world = finger.GetWorldPosition(inGameCamera, depth);
        playerInput.AddDirection(world - player);
        OnFingerSetAction?.Invoke();
    }

    private void FollowLastDevice()
    {
        if (!followLastDevice) return;
        bool touch;
        switch (World.Input.LastDevice)
        {
            case InputDevice.Mouse or InputDevice.Touch: touch = true; break;
            case InputDevice.Keyboard or InputDevice.Gamepad: touch = false; break;
            default: return;
        }
        if (touch == isTouchOn) return;
        isTouchOn = touch;
        if (playerInput.Exists()) playerInput.IsTouchOn = touch;
    }
}
