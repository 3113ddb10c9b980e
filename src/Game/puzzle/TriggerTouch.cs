namespace Waketrail.Game.Puzzles;

/// <summary>Starts its steps when this object is tapped (first finger, or the primary pointer button), every triggerCount taps.</summary>
public class TriggerTouch : TriggerBase
{
    protected override void Update()
    {
        // Most frames hold no tap: then no step has anything to count (the zones have several of these).
        if (!(Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) && !Input.GetMouseButtonDown(0)) return;
        foreach (var step in puzzles)
        {
            if (!IsAwakeAndReady(step)) continue;
            if (Input.TouchCount > 0)
            {
                var touch = Input.GetTouch(0);
                // A finger held down taps nothing, and the pointer path is skipped for this step too.
                if (touch.Phase != TouchPhase.Began) continue;
                if (CountHits(touch.Position) > 0)
                {
                    Log.Info("Ray Shot and hit! " + GameObject.Name);
                    Count(step);
                }
            }
            // Both paths may see the same tap; they are not told apart, as on the phone.
            if (Input.GetMouseButtonDown(0) && CountHits(Input.MousePosition) > 0) Count(step);
        }
    }

    private void Count(PuzzleBase step)
    {
        innerCount++;
        if (innerCount < step.triggerCount) return;
        step.PuzzleStart(Args(GameObject));
        innerCount = 0;
    }
}
