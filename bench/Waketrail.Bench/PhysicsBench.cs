/*
 * Builds a pit of mixed bodies in a fresh world, steps it through a long warm-up, then times each
 * further step and compares counters read before and after the measured loop. The local function
 * StepOnce is the unit of work for both phases, so they share one frame counter and the paddle's
 * path runs on without a jump. Trigger callbacks raise the StayCounter totals, which show that
 * contacts were really being delivered. The exit status depends on allocation alone; the timings
 * are only printed.
 */
using System.Diagnostics;
using System.Numerics;
using Waketrail.Engine;
using Waketrail.Engine.Core;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Bench;

/// <summary>
/// A timed run of the 2D physics: 200 bodies of mixed shapes in a walled pit with trigger zones and a
/// kinematic paddle that keeps stirring them, so contacts begin, stay and end every step. Reports the cost
/// of one physics step (simulation plus contact dispatch) and the bytes allocated per step.
/// Arguments: [steps] [--sleep] (let resting bodies sleep; by default all stay awake, the worst case).
/// </summary>
public static class PhysicsBench
{
    private const float Step = 0.02f;
    private const int Warmup = 10000;

    public static int Run(string[] args)
    {
        int steps = 3000;
        bool allowSleep = false;
        foreach (var a in args)
        {
            // Anything that is neither the flag nor a positive integer is ignored, so "0" leaves
            // 3000 steps; of several numbers the last wins.
            if (a == "--sleep") allowSleep = true;
            else if (int.TryParse(a, out int n) && n > 0) steps = n;
        }

        using var world = new World();
        var physics = world.Physics;
        Solid("Floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        Solid("LeftWall", new Vector2(-20.5f, 10), new Vector2(1, 22));
        Solid("RightWall", new Vector2(20.5f, 10), new Vector2(1, 22));
        var counters = new List<StayCounter>();
        // Centres at x = -12, 0 and 12 with width 8 give separate zones, the first spanning -16 to
        // -8, each reaching from the floor's top at y = 0 up to 4.
        for (int z = 0; z < 3; z++)
        {
            var zone = Solid("Zone" + z, new Vector2(-12 + z * 12, 2), new Vector2(8, 4));
            zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
            counters.Add(zone.AddComponent<StayCounter>());
        }
        // The fixed seed gives the circles the same radii on every run, keeping runs comparable.
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Body" + i);
            // Rows of 20: body 0 starts at (-18, 1) and body 199 at (16.2, 15.4), inside the
            // walls' inner faces at x = ±20.
            go.Transform.Position = new Vector3(-18 + (i % 20) * 1.8f, 1 + (i / 20) * 1.6f, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.SleepingAllowed = allowSleep;
            switch (i % 3)
            {
                case 0: go.AddComponent<CircleCollider2D>().Radius = 0.3f + (float)random.NextDouble() * 0.2f; break;
                case 1: go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f); break;
                default: go.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.5f, 1f); rb.FreezeRotation = true; break;
            }
        }
        var paddle = Solid("Paddle", new Vector2(0, 1), new Vector2(1, 2));
        var paddleBody = paddle.AddComponent<Rigidbody2D>();
        paddleBody.BodyType = RigidbodyType2D.Kinematic;
        var probe = new List<Collider2D>();

        int frame = 0;
        void StepOnce()
        {
            frame++;
            // The paddle's centre swings ±17 and its half width is 0.5, so it stops 2.5 short of
            // the walls; one full swing takes about 628 steps.
            paddleBody.MovePosition(new Vector2(MathF.Sin(frame * 0.01f) * 17f, 1));
            // The query refills one reused list, and its time and allocations count towards the
            // step.
            physics.OverlapCircleAll(new Vector2(0, 0.2f), 0.2f, probe);
            physics.Step(Step);
            physics.DispatchContacts();
        }

        // Long enough for pools and the library's solver arrays to reach their peak sizes.
        for (int i = 0; i < Warmup; i++) StepOnce();

        // Allocated before the byte baseline is read, so the sample array stays out of the result.
        var ticks = new long[steps];
        long simBefore = physics.SimulationTicks;
        long simBytesBefore = physics.SimulationBytes;
        int staysBefore = Stays(counters);
        int recordsBefore = physics.ContactRecordCount;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            StepOnce();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        // Read before sorting and printing, whose own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        long simTicks = physics.SimulationTicks - simBefore;
        long simBytes = physics.SimulationBytes - simBytesBefore;
        int stays = Stays(counters) - staysBefore;

        Array.Sort(ticks);
        double toMs = 1000.0 / Stopwatch.Frequency;
        double mean = ticks.Average() * toMs;
        Console.WriteLine($"physics: 200 bodies, {steps} steps measured after {Warmup} warm-up steps (sleep {(allowSleep ? "on" : "off")})");
        // Percentiles index the sorted samples: with 3000 steps, p50 is entry 1500 and p99 entry
        // 2970.
        Console.WriteLine($"  step cost  mean {mean:F3} ms  p50 {ticks[steps / 2] * toMs:F3} ms  p99 {ticks[(int)(steps * 0.99)] * toMs:F3} ms  max {ticks[^1] * toMs:F3} ms");
        Console.WriteLine($"  inside the physics library {simTicks * toMs / steps:F3} ms per step; engine side {(mean - simTicks * toMs / steps):F3} ms");
        Console.WriteLine($"  contact records {recordsBefore} -> {physics.ContactRecordCount}");
        Console.WriteLine($"  trigger stays per step {stays / (double)steps:F1}");
        Console.WriteLine($"  allocated {bytes / (double)steps:F1} bytes per step ({bytes} bytes in total, {simBytes} of them inside the physics library), gen-0 collections {gcs}");
        // Bytes allocated inside the physics library are subtracted, so only those from the rest
        // of the step fail the run.
        return bytes - simBytes == 0 ? 0 : 1;
    }

    private static GameObject Solid(string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    private static int Stays(List<StayCounter> counters)
    {
        int n = 0;
        foreach (var c in counters) n += c.Count;
        return n;
    }

    private sealed class StayCounter : Behaviour
    {
        /// <summary>
        /// Never reset; callers subtract an earlier total.
        /// </summary>
        public int Count;
        protected internal override void OnTriggerStay2D(Collider2D other) => Count++;
    }
}
