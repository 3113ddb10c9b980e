using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Waketrail.Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private static int s_warmedUp;

    /// <summary>
    /// Steps a small scratch simulation once on a worker, so that the physics library's broad phase and contact
    /// code, whose generic instantiations are not compiled ahead, are compiled there rather than in the main
    /// thread's first zone load. Harmless to call more than once.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => StepScratchWorld(), null);
    }

    /// <summary>
    /// Piles boxes and circles on one another, steps them apart and removes some: every proxy operation of the
    /// broad phase and a pair buffer long enough to be sorted the long way. The library keeps scratch state in
    /// statics for continuous collision and chain shapes, which a game world may be using on the main thread at
    /// the same time: so only dynamic bodies (no time-of-impact sweep between them), continuous collision off,
    /// and no chain or edge shapes.
    /// </summary>
    internal static int StepScratchWorld()
    {
        var world = new AWorld(new PairSortingBroadPhase()) { Gravity = new AVector2(0f, -9.81f) };
        var bodies = new List<Body>(32);
        for (int i = 0; i < 32; i++)
        {
            var body = world.CreateBody(new AVector2(i % 4 * 0.2f, i / 4 * 0.2f), 0f, BodyType.Dynamic);
            body.IgnoreCCD = true;
            body.CreateFixture(i % 2 == 0
                ? new PolygonShape(PolygonTools.CreateRectangle(0.25f, 0.25f), 1f)
                : new CircleShape(0.25f, 1f));
            bodies.Add(body);
        }
        for (int step = 0; step < 20; step++)
        {
            world.Step(1f / 60f);
            if (step % 5 == 4) world.Remove(bodies[step]);
        }
        return world.ContactCount;
    }
}
