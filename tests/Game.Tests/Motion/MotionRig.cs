using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;
using Waketrail.Game.Puzzles;
using Waketrail.Game.Tests.Characters;
using Waketrail.Game.Tests.Puzzles;

namespace Waketrail.Game.Tests.Motion;

/// <summary>The character fixtures' world with helpers for platforms, way points and tweened steps.</summary>
internal sealed class MotionRig : IDisposable
{
    public readonly CharacterRig C = new();

    public World World => C.World;
    public float Time => (float)World.Time.GameTime;

    /// <summary>A kinematic platform body with a box, at a world position.</summary>
    public Rigidbody2D Platform(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.4f);
        return body;
    }

    public static Transform[] Points(params float[] xy)
    {
        var points = new Transform[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject("P" + i);
            go.Transform.Position = new Vector3(xy[2 * i], xy[2 * i + 1], 0f);
            points[i] = go.Transform;
        }
        return points;
    }

    public PuzzleTween Step(QVTweenBase motion, Transform? target, float duration = 1f, float interval = 0.5f)
    {
        var step = new GameObject("Step").AddComponent<PuzzleTween>();
        step.qvTween = motion;
        step.targetObject = target;
        step.duration = duration;
        step.interval = interval;
        return step;
    }

    public static QVTweenMove Move(params Transform[] targets)
    {
        var move = new GameObject("Move").AddComponent<QVTweenMove>();
        move.targetTransform = targets;
        return move;
    }

    /// <summary>An awake player (or a follower) of the fixtures with a body, ready to ride.</summary>
    public Character Rider(string name, bool isPlayer, bool sleeper, Vector2 at)
    {
        var c = C.Make(name, isPlayer, sleeper, new Vector3(at, 0f));
        CharacterRig.GiveBody(c);
        return c;
    }

    /// <summary>A step that counts its starts, to see when the tweened step wakes it.</summary>
    public CountingStep Next(PuzzleBase step)
    {
        var next = new GameObject("Next").AddComponent<CountingStep>();
        next.isSleep = true;
        step.nextStep = [next];
        return next;
    }

    public void Frames(int n = 1) => C.Frames(n);

    /// <summary>Frames until the condition holds; returns the game time then.</summary>
    public float TimeWhen(Func<bool> condition, float maxSeconds = 15f)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (condition()) return Time;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException("condition not reached");
    }

    /// <summary>Frames until <paramref name="at"/> seconds of game time have passed since <paramref name="start"/>.</summary>
    public void Until(float start, float at)
    {
        while (Time < start + at - 1e-4f) Frames(1);
    }

    public void Dispose() => C.Dispose();
}
