using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Puzzles;

/// <summary>Decides when its puzzle steps start; one event counter is shared by all of its steps.</summary>
public abstract class TriggerBase : Behaviour
{
    public PuzzleBase[] puzzles = [];
    protected int innerCount;

    /// <summary>Counted trigger events so far.</summary>
    public int InnerCount => innerCount;

    private readonly List<RaycastHit2D> _hits = new(8);
    private readonly GameObject[] _args = new GameObject[1];

    /// <summary>The argument of a start: exactly the one object that caused it (reused, since no step keeps it).</summary>
    protected GameObject[] Args(GameObject cause)
    {
        _args[0] = cause;
        return _args;
    }

    /// <summary>
    /// How many colliders of this very object (not its children) the main camera's ray through the screen point
    /// passes; none without a main camera, and none under a UI button (the press is the button's).
    /// </summary>
    protected int CountHits(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null || World.Rendering.ButtonAt(screen) is not null) return 0;
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        _hits.Clear();
        World.Physics.GetRayIntersectionAll(ray.Origin, ray.Direction, _hits);
        int count = 0;
        foreach (var hit in _hits)
            if (hit.Collider is { } collider && collider.GameObject == GameObject) count++;
        return count;
    }

    protected static bool IsAwakeAndReady(PuzzleBase step) => step.Exists() && !step.isSleep && step.puzzleState == PuzzleBase.State.Ready;
}
