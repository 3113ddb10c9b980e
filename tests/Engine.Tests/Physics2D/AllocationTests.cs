/*
 * Checks that a settled physics world steps, dispatches callbacks and answers queries without
 * allocating. Each step moves a kinematic platform, queries into reused lists, and then calls Step
 * and DispatchContacts directly, leaving the rest of the world's frame out of the measurement.
 */
using Waketrail.Engine.Physics2D;
using static Waketrail.Engine.Tests.Physics2D.PhysicsKit;

namespace Waketrail.Engine.Tests.Physics2D;

public class AllocationTests
{
    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    [Fact]
    public void Steady_steps_with_contacts_callbacks_and_queries_allocate_nothing()
    {
        using var world = NewWorld();
        Box("Ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var zone = Box("Zone", new Vector2(0, 1), new Vector2(40, 3), trigger: true);
        var counter = zone.AddComponent<StayCounter>();
        for (int i = 0; i < 30; i++)
        {
            var c = Box("Crate" + i, new Vector2(-15 + i, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
            // A sleeping crate would make the steps cheaper and prove less, so all thirty stay
            // awake.
            c.Body().SleepingAllowed = false;
        }
        var platform = Box("Platform", new Vector2(0, 5), new Vector2(2, 0.2f), RigidbodyType2D.Kinematic);
        var hits = new List<Collider2D>();
        var rays = new List<RaycastHit2D>();
        var physics = world.Physics;

        void StepOnce(int i)
        {
            platform.Body().MovePosition(new Vector2(MathF.Sin(i * 0.05f) * 5f, 5));
            physics.OverlapCircleAll(new Vector2(0, 0.2f), 0.2f, hits);
            physics.Raycast(new Vector2(-20, 0.5f), Vector2.UnitX, 40f);
            physics.RaycastAll(new Vector2(-20, 0.5f), Vector2.UnitX, rays, 40f);
            physics.Step(Step);
            physics.DispatchContacts();
        }

        // The warm-up lets the result lists and the contact storage reach their full size.
        for (int i = 0; i < 300; i++) StepOnce(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 500; i++) StepOnce(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty measurement: more than 200 * 30 = 6000 stays show that the
        // crates really kept reporting contacts to the zone.
        Assert.True(counter.Stays > 200 * 30, $"stays {counter.Stays}");
        Assert.Equal(0, allocated);
    }
}
