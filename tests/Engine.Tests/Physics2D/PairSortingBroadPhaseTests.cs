/*
 * Compares PairSortingBroadPhase with the library's DynamicTreeBroadPhase and measures what its
 * pair search allocates. Pile fills a world from a seed, so two calls with equal arguments give
 * identical starting scenes. Contacts turns a world's contact list into body indices that can be
 * compared across worlds. The first test steps two such worlds in lockstep, and the second drives
 * the broad phase directly once a pile has been stepped.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Waketrail.Engine.Physics2D;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Waketrail.Engine.Tests.Physics2D;

public class PairSortingBroadPhaseTests
{
    /// <summary>
    /// The same bodies dropped into a world on the library's broad phase and into one on ours: every step, the same
    /// contacts in the same order and the bodies in the same places, bit for bit (the game's replays rely on it).
    /// </summary>
    [Theory]
    [InlineData(1, 24)]
    [InlineData(7, 60)]
    [InlineData(42, 120)]
    public void Steps_exactly_as_the_library_s_own_broad_phase(int seed, int bodies)
    {
        var library = Pile(new AWorld(new DynamicTreeBroadPhase()), seed, bodies);
        var ours = Pile(new AWorld(new PairSortingBroadPhase()), seed, bodies);
        int touching = 0;
        for (int step = 0; step < 240; step++)
        {
            library.Step(1f / 60f);
            ours.Step(1f / 60f);
            // List equality checks order as well as content, so the same contacts in another
            // sequence fail.
            var expected = Contacts(library);
            Assert.Equal(expected, Contacts(ours));
            touching = Math.Max(touching, expected.Count);
            for (int i = 0; i < library.BodyList.Count; i++)
                Assert.Equal(library.BodyList[i].Position, ours.BodyList[i].Position);
        }
        // Guards against an empty comparison: with 60 bodies, some step must have more than 30
        // contacts, or equal lists would prove little.
        Assert.True(touching > bodies / 2, $"only {touching} contacts at most: the pile no longer makes many pairs");
    }

    [Fact]
    public void Finding_pairs_allocates_nothing_once_its_buffer_has_grown()
    {
        var world = Pile(new AWorld(new PairSortingBroadPhase()), 3, 80);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        var broadPhase = (IBroadPhase)world.ContactManager.BroadPhase;
        BroadphaseDelegate ignore = static (_, _) => { };
        // One unmeasured round lets the pair buffer grow to the size the measured rounds need. The
        // world is not stepped again, so those rounds search the same arrangement.
        for (int i = 0; i < broadPhase.ProxyCount; i++) broadPhase.TouchProxy(i);
        broadPhase.UpdatePairs(ignore);

        // The counter covers the current thread, so tests running on other threads do not disturb
        // it. The delegate is created before this point to keep it out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < broadPhase.ProxyCount; i++) broadPhase.TouchProxy(i);
            broadPhase.UpdatePairs(ignore);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Adds a static floor 16 wide and 1 high, then drops bodies with x between -3 and 3 and y
    /// between 1 and 9. The order of random draws (x, y, angle, shape) is part of the scene: an
    /// extra or moved draw changes every body after it.
    /// </summary>
    private static AWorld Pile(AWorld world, int seed, int count)
    {
        world.Gravity = new AVector2(0f, -9.81f);
        var random = new Random(seed);
        var ground = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(8f, 0.5f), 1f));
        for (int i = 0; i < count; i++)
        {
            var position = new AVector2((float)(random.NextDouble() * 6 - 3), 1f + (float)(random.NextDouble() * 8));
            var body = world.CreateBody(position, (float)random.NextDouble(), BodyType.Dynamic);
            body.CreateFixture(random.Next(2) == 0
                ? new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.2f), 1f)
                : new CircleShape(0.25f, 1f));
        }
        return world;
    }

    /// <summary>
    /// Contact objects differ between worlds, but bodies are created in the same order, so an index
    /// into BodyList names the same body in both. The ground is created first and has index 0.
    /// </summary>
    private static List<(int, int)> Contacts(AWorld world)
    {
        var bodies = world.BodyList;
        var list = new List<(int, int)>();
        foreach (var c in world.ContactList)
            list.Add((bodies.IndexOf(c.FixtureA.Body), bodies.IndexOf(c.FixtureB.Body)));
        return list;
    }
}
