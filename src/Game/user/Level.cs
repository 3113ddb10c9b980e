using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Users;

/// <summary>
/// A zone's record of its check points, on the zone's root object "Level": records reaching one as the
/// player's progress and answers which check point matches the saved index.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>
    /// Read by the zone entry for its zone number. Unless the content gives one, the level takes the number of
    /// its own zone scene, so entering a zone while it is the active scene resumes at the saved check point.
    /// </summary>
    public User.GameData playData;

    public PuzzleCheckPoint[] checkpoints = [];

    [ContentField] private GameObject? _camPosgo = null;

    protected override void Awake()
    {
        if (playData._zoneNumber == 0 && LevelManager.TryParseZoneNumber(GameObject.Scene.Name, out int zone))
            playData._zoneNumber = zone;
    }

    /// <summary>The player's start marker, or the origin without one.</summary>
    public Vector3 StartPlayerPos => _camPosgo.Exists() ? _camPosgo.Transform.Position : Vector3.Zero;

    /// <summary>Collects every active check point of the loaded scenes, in the engine's order.</summary>
    public void Init() => checkpoints = GameObject.FindObjectsOfType<PuzzleCheckPoint>();

    /// <summary>
    /// Records the check point as the progress, with the zone number of the active scene (the zone being played);
    /// zoneName is kept for the callers' sake. A new check point is written to disk at once: on the desktop nothing
    /// pauses the game as often as a phone does, and a crash or a kill must not lose the check point reached.
    /// </summary>
    /// <returns>True when the check point is new progress (and so was written); false when it was the stored one already or outside a zone.</returns>
    public bool SaveCheckPoint(string zoneName, int checkPointIndex)
    {
        var active = World.Scenes.ActiveScene.Name;
        if (!LevelManager.TryParseZoneNumber(active, out int zone))
        {
            Log.Warning($"Check point {checkPointIndex} reached in \"{active}\", which is not a zone: not recorded.");
            return false;
        }
        var before = User.CurPlayData;
        User.SetPlayData(zone, checkPointIndex);
        if (before._zoneNumber == zone && before._triggerIndex == checkPointIndex) return false;
        User.Save();
        return true;
    }

    /// <summary>The first check point whose index is the saved one, or none.</summary>
    public PuzzleCheckPoint? GetCheckPoint()
    {
        int index = User.CurPlayData._triggerIndex;
        foreach (var checkPoint in checkpoints)
            if (checkPoint.Exists() && checkPoint.checkPointIndex == index) return checkPoint;
        return null;
    }
}
