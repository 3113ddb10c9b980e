/*
 * Measures the frame cost of the engine's routines, delayed calls and messages. Run creates 1,000
 * objects with a Busy behaviour, plays 300 untimed frames, then times 3,000 and prints the spread,
 * the bytes per frame and how many routines and calls are still alive. Busy keeps all three
 * mechanisms going by itself once Start has run.
 */
using System.Collections;
using System.Diagnostics;
using Waketrail.Engine;
using Waketrail.Engine.Core;
using Waketrail.Engine.Routines;

namespace Waketrail.Bench;

/// <summary>A world of 1,000 objects whose behaviours use routines with waits, delayed calls and messages.</summary>
internal static class CoreBench
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Shared by all instances, so the endless loop yields the same object each time and
        /// creates no new wait.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.05f);
        public int Pings;
        private int _frame;

        protected override void Start()
        {
            StartCoroutine(Loop());
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return s_wait;
                yield return null;
            }
        }

        protected override void Update()
        {
            // Methods are found by name here, so Ping and Tick look uncalled but must stay. In 30
            // updates each object sends three messages and queues one extra call, both falling on
            // update 30.
            if (++_frame % 10 == 0) SendMessage(nameof(Ping), null, SendMessageOptions.DontRequireReceiver);
            if (_frame % 30 == 0) Invoke(nameof(Tick), 0f);
        }

        private void Ping() => Pings++;
        private void Tick() => Pings++;
    }

    public static void Run(string[] args)
    {
        int objects = 1000, warmup = 300, frames = 3000;
        using var world = new World(new WorldOptions { ContentRoot = AppContext.BaseDirectory });
        // Every fourth object also gets an empty child, which adds 250 objects without a Busy.
        for (int i = 0; i < objects; i++)
        {
            var parent = new GameObject("obj" + i);
            parent.AddComponent<Busy>();
            if (i % 4 == 0) new GameObject("child" + i).Transform.SetParent(parent.Transform);
        }
        for (int i = 0; i < warmup; i++) world.Frame(1f / 60f);

        var times = new double[frames];
        // Read after the times array exists and again before sorting and printing, so only the
        // frames themselves are counted.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"core: {objects} objects with routines, delayed calls and messages, {frames} frames");
        Console.WriteLine($"  frame ms: mean {times.Average():0.000} p50 {times[frames / 2]:0.000} p99 {times[(int)(frames * 0.99)]:0.000}");
        Console.WriteLine($"  allocated bytes/frame: {(double)allocated / frames:0.##}");
        Console.WriteLine($"  routines running: {world.Routines.Count}, delayed calls pending: {world.DelayedCalls.Count}");
    }
}
