namespace Waketrail.Game.Puzzles;

/// <summary>Shows or hides the target object after a delay, and undoes it when the step ends after a positive duration.</summary>
public class PuzzleActiveObject : PuzzleBase
{
    public bool isSetActive;
    public float interval;
    public float duration = 1f;

    public override void PuzzleStart(GameObject[] args)
    {
        if (BeginAction()) Invoke(nameof(SetTargetActive), interval);
    }

    public void SetTargetActive()
    {
        targetObject?.GameObject.SetActive(isSetActive);
        Invoke(nameof(PuzzleEnd), duration);
    }

    public override void PuzzleEnd()
    {
        WakeNextStep();
        if (duration > 0f) targetObject?.GameObject.SetActive(!isSetActive);
    }
}
