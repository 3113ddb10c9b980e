namespace QV;

/// <summary>
/// Stops play while its object is shown: on the zone's exit menu, the game's time scale is 0 from the moment the
/// menu opens until it closes (by the back key, its buttons, or its UI group being hidden).
/// </summary>
/// <remarks>
/// The game was made for phones, where the menu came with the app in the background; a desktop player expects
/// the menu to pause. With the time scale at 0 the characters and the physics stand still, and the zone's puzzle
/// routines, delayed calls and tweens wait; the UI, the screen fade's unscaled parts and the music (which runs on
/// real time) go on.
/// </remarks>
public sealed class PauseWhileShown : Behaviour
{
    protected override void OnEnable() => Time.TimeScale = 0f;

    protected override void OnDisable() => Time.TimeScale = 1f;
}
