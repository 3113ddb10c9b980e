using QV;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// Records reaching this point (the zone and this index) as the player's progress and ends at once; its
/// position is where the player comes back after a fall.
/// </summary>
public class PuzzleCheckPoint : PuzzleBase
{
    /// <summary>How the check point is meant in the zone; both kinds save the same way.</summary>
    public enum CheckPointType
    {
        Save = 0,
        Achievement = 1,
    }

    public CheckPointType type;
    public int checkPointIndex;

    public override void PuzzleStart(GameObject[] args)
    {
        if (!isSleep)
        {
            puzzleState = State.InStep;
            SleepConflictStep();
        }
        // Saved even while asleep: passing the point again must still record it.
        var level = LevelManager.CurLevel;
        if (level is not null)
        {
            // Only a point newly reached chimes; walking back through one already saved stays quiet.
            if (level.SaveCheckPoint(World.Scenes.ActiveScene.Name, checkPointIndex)) GameSound.Play(GameSound.CheckPoint);
        }
        else Log.Warning($"Check point {checkPointIndex} reached without a level: not recorded.");
        PuzzleEnd();
    }
}
