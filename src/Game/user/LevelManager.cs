using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Users;

/// <summary>
/// Keeps the level of the scene entered last: the scene loader hands it every scene before its PreEnter, and
/// the zone entry and the character manager ask it for the check point to put the player at.
/// </summary>
public sealed class LevelManager : Behaviour, IManager
{
    public const string LevelPath = "Level";

    private static LevelManager? _instance;
    private static Level? _curLevel;

    public static LevelManager? Instance => _instance.Exists() ? _instance : null;

    /// <summary>The current level; none when its scene has been unloaded since.</summary>
    public static Level? CurLevel => _curLevel.Exists() ? _curLevel : null;

    protected override void Awake() => _instance = this;

    public void Init() { }

    public void Release() { }

    /// <summary>Makes the level on the scene's last root object named "Level" current; a scene without one changes nothing.</summary>
    public static void Init(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.Name != LevelPath) continue;
            var level = root.GetComponent<Level>();
            if (level is not null) _curLevel = level;
        }
    }

    /// <summary>
    /// The zone entry's choice of check point: only when the active scene is a zone whose two digits match the
    /// level's zone number; otherwise the zone's spawn point is used.
    /// </summary>
    public static Vector3? FindZoneCheckPoint(Scene activeScene)
    {
        var name = activeScene.Name;
        if (!name.Contains(Config.LevelSceneName, StringComparison.Ordinal)) return null;
        var level = CurLevel;
        if (level is null)
        {
            Log.Warning($"\"{name}\" has no level: the player starts at the spawn point.");
            return null;
        }
        level.Init();
        if (!TryParseZoneNumber(name, out int zone) || zone != level.playData._zoneNumber)
        {
            Log.Warning("ZoneNumber Not Matched!!!");
            return null;
        }
        var checkPoint = StoredCheckPoint(level);
        return checkPoint is null ? null : checkPoint.Transform.Position;
    }

    /// <summary>The check point the player goes back to after a fall, or none.</summary>
    public static Transform? CurrentCheckPoint()
    {
        var level = CurLevel;
        return level is null ? null : StoredCheckPoint(level)?.Transform;
    }

    /// <summary>
    /// The level's check point with the stored index, but only when the stored zone number is the level's own: an
    /// index saved in another zone names a check point of that zone, not of this one (stored zone 2, index 2 must
    /// not put the player at Zone01's check point 2, neither on entry nor after a fall).
    /// </summary>
    private static PuzzleCheckPoint? StoredCheckPoint(Level level) =>
        User.CurPlayData._zoneNumber == level.playData._zoneNumber ? level.GetCheckPoint() : null;

    /// <summary>The number in characters 4 and 5 of a zone's name ("Zone03" is 3); false for names without it.</summary>
    public static bool TryParseZoneNumber(string sceneName, out int zone)
    {
        zone = 0;
        return sceneName.Length >= 6
            && char.IsAsciiDigit(sceneName[4]) && char.IsAsciiDigit(sceneName[5])
            && int.TryParse(sceneName.AsSpan(4, 2), out zone);
    }

    /// <summary>Forgets the registry and the current level; a new world starts without them.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _curLevel = null;
    }
}
