using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// Lets the user drag each step's target within maxDistance of where the drag began, and starts the step when
/// the drag is released. The drag state is the trigger's, shared by all of its steps.
/// </summary>
/// <remarks>
/// The pointer is followed in the target's own plane (the depth at which the drag began), and the radius is
/// measured there. The phone game took the point a fixed 15 units in front of the camera; under a zone camera
/// 10 units behind the play plane that point lies 5 units behind the target, farther than the default radius of
/// 3, so nothing could ever be dragged, and a target that did follow would have sunk into the background.
/// </remarks>
public class TriggerDrag : TriggerBase
{
    public float maxDistance = 3f;
    private Vector3 startPosition;
    private Vector3 calculatedPosition;
    private bool isDragStart;

    /// <summary>True while a drag of this trigger is in progress.</summary>
    public bool IsDragging => isDragStart;

    protected override void Update()
    {
        foreach (var step in puzzles)
        {
            if (!IsAwakeAndReady(step)) continue;
            if (Input.TouchCount > 0)
            {
                var touch = Input.GetTouch(0);
                switch (touch.Phase)
                {
                    case TouchPhase.Moved or TouchPhase.Stationary when isDragStart:
                        Follow(step, touch.Position);
                        break;
                    case TouchPhase.Ended or TouchPhase.Canceled when isDragStart:
                        Release(step);
                        break;
                    case TouchPhase.Began:
                        for (int i = CountHits(touch.Position); i > 0; i--) Grab(step);
                        break;
                }
            }

            if (Input.GetMouseButtonDown(0))
            {
                if (CountHits(Input.MousePosition) == 0) continue;
                Grab(step);
            }
            else if (Input.GetMouseButton(0))
            {
                if (isDragStart) Follow(step, Input.MousePosition);
            }
            else if (isDragStart)
            {
                Release(step);
            }
        }
    }

    private void Grab(PuzzleBase step)
    {
        isDragStart = true;
        if (step.targetObject.Exists()) startPosition = step.targetObject.Position;
    }

    private void Follow(PuzzleBase step, Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        if (!ray.TryIntersectZ(startPosition.Z, out calculatedPosition)) return;
        float distance = Vector3.Distance(startPosition, calculatedPosition);
        Log.Info($"drag distance {distance}");
        if (distance < maxDistance && step.targetObject.Exists()) step.targetObject.Position = calculatedPosition;
    }

    private void Release(PuzzleBase step)
    {
        isDragStart = false;
        step.PuzzleStart(Args(GameObject));
    }
}
