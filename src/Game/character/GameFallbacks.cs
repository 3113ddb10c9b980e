using QV;
using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Characters;

/// <summary>The managers characters fall back on when their callers hand them none.</summary>
internal static class GameFallbacks
{
    /// <summary>The game manager's input manager.</summary>
    public static InputManager? FindInputManager()
    {
        var game = FindGameManager();
        return game is not null && game.inputManager.Exists() ? game.inputManager : null;
    }

    /// <summary>The main camera of the game manager's camera manager (the camera manager itself without a game manager).</summary>
    public static Camera? FindMainCamera()
    {
        var game = FindGameManager();
        var cameras = game is not null && game.cameraManager.Exists() ? game.cameraManager : CameraManager.Instance;
        return cameras.Exists() ? cameras.GetCamera() : null;
    }

    /// <summary>Points the follow camera rig at the player.</summary>
    public static void FollowWithCamera(GameObject player) => CameraManager.Instance?.SetFollow(player);

    /// <summary>Shows the "StarPopup" effect at a world position.</summary>
    public static void ShowStarPopup(Vector3 position) => EffectManager.Instance?.OnEffect(AIInput.TeleportEffect, position);

    // The game manager stands only in the older front end's scenes; elsewhere its absence is normal, not worth the
    // accessor's warning on every fallback.
    private static GameManager? FindGameManager() => GameObject.FindObjectOfType<GameManager>();
}
