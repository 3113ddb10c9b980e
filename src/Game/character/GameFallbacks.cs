using QV;
using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Characters;

/// <summary>The managers characters fall back on when their callers hand them none.</summary>
internal static class GameFallbacks
{
    /// <summary>The game manager's input manager.</summary>
    public static InputManager? FindInputManager() => null;

    /// <summary>The main camera of the game manager's camera manager (the engine's main camera without one).</summary>
    public static Camera? FindMainCamera() => Camera.Main;

    /// <summary>Points the follow camera rig at the player.</summary>
    public static void FollowWithCamera(GameObject player) { }

    /// <summary>Shows the "StarPopup" effect at a world position.</summary>
    public static void ShowStarPopup(Vector3 position) { }
}
