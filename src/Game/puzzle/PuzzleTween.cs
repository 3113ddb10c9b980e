using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Tweens;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// The step that moves things: runs its motion on the target's body and, for the player (and the awake followers
/// when the target is ridden), the same legs with the same timing on their bodies. Riders are never parented to the
/// platform: they are made kinematic and driven in lockstep, then handed back to physics.
/// </summary>
public class PuzzleTween : PuzzleBase
{
    /// <summary>First-layer states of a character that is still asleep: such a character does not ride along.</summary>
    public static readonly string[] SleeperStates = ["run_sleeper", "idle_sleeper", "jump_sleeper"];

    public QVTweenBase? qvTween;
    public bool targetAttach;
    public float interval;
    public float duration = 1f;

    public override void PuzzleStart(GameObject[] args)
    {
        if (!BeginAction()) return;
        if (!qvTween.Exists())
        {
            Log.Error($"PuzzleTween \"{Name}\": no motion to run.");
            return;
        }
        try
        {
            Run();
        }
        catch (Exception e) when (e.Message == "Do Not Use Base QVTween")
        {
            // A bare base motion in the content: the step stays running and never ends.
            Log.Error($"PuzzleTween \"{Name}\": {e.Message}");
        }
    }

    private void Run()
    {
        var tween = qvTween!;
        if (targetAttach && targetObject.Exists()) targetObject.SetParent(Transform, true);

        var main = DOTween.Sequence();
        var playerSequence = DOTween.Sequence();

        if (playerTarget)
        {
            var playerBody = GameObject.FindWithTag(TriggerPlayer.PlayerTag)?.GetComponent<Rigidbody2D>();
            if (playerBody is null)
            {
                Log.Error($"PuzzleTween \"{Name}\": no player body to carry.");
            }
            else
            {
                if (targetAttach && targetObject.Exists())
                {
                    var onto = At(targetObject);
                    var boarding = playerBody.DOMove(onto, duration);
                    BuildFollowerRide(tween, playerBody, onto);
                    playerSequence.Append(boarding);
                    main.AppendInterval(duration);   // the platform waits while the player boards it
                }
                else if (!targetObject.Exists())
                {
                    targetObject = playerBody.Transform;
                }

                playerBody.IsKinematic = true;
                GameSound.Play(GameSound.Platform);
                playerSequence.Append(tween.ExcuteTween(playerBody, interval, duration));
                playerSequence.OnComplete(() => { if (playerBody.IsAlive) playerBody.IsKinematic = false; });
                var character = playerBody.GetComponent<Character>();
                if (character.Exists())
                    character.GoToState(characterState, targetAttach ? playerSequence.Duration() : duration);
            }
        }

        var target = targetObject;
        var targetBody = target.Exists() ? target.GetComponent<Rigidbody2D>() : null;
        if (targetBody is not null) main.Append(tween.ExcuteTween(targetBody, interval, duration));
        else Log.Error($"PuzzleTween \"{Name}\": the target has no 2D body to move.");
        var targetGo = target.Exists() ? target.GameObject : null;
        main.OnComplete(() => DetachTarget(targetGo));
    }

    /// <summary>
    /// Awake followers board one after another, each riding the whole motion before the next boards; at the end
    /// every character's body, sleepers' included, is handed back to physics.
    /// </summary>
    private void BuildFollowerRide(QVTweenBase tween, Rigidbody2D playerBody, Vector2 onto)
    {
        var bodies = new List<Rigidbody2D>();
        var riders = new List<Rigidbody2D>();
        foreach (var character in GameObject.FindObjectsOfType<Character>())
        {
            var body = character.GetComponent<Rigidbody2D>();
            if (body is null) continue;
            bodies.Add(body);
            if (body == playerBody || character.IsPlayer || IsAsleep(character)) continue;
            riders.Add(body);
        }

        var followers = DOTween.Sequence().SetDelay(0f);
        foreach (var body in riders)
        {
            body.IsKinematic = true;
            followers.Append(body.DOMove(onto, duration));
            followers.Append(tween.ExcuteTween(body, interval, duration));
        }
        followers.OnComplete(() =>
        {
            foreach (var body in bodies)
                if (body.IsAlive) body.IsKinematic = false;
        });
    }

    private static bool IsAsleep(Character character)
    {
        var animator = character.animator;
        if (!animator.Exists()) return false;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        foreach (var name in SleeperStates)
            if (state.IsName(name)) return true;
        return false;
    }

    /// <summary>The tween's end: the target leaves this step's object, the step gets ready again or ends, next steps wake.</summary>
    public void DetachTarget(GameObject? target)
    {
        if (targetAttach && !playerTarget && target.Exists()) target.Transform.SetParent(null, true);
        if (isReusable) RestoreState();
        else puzzleState = State.End;
        PuzzleEnd();
    }

    public override void PuzzleEnd() => WakeNextStep();

    public override void RestoreState() => puzzleState = State.Ready;

    private static Vector2 At(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }
}
