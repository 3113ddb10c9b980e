/*
 * Steps a seeded World by a fixed 1/60 s per frame, so that runs don't depend on the real clock,
 * and disposes it along with the wrapper.
 */
namespace Waketrail.Engine.Tests;

/// <summary>A fresh headless world with an in-memory log, for one test.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, ContentRoot = AppContext.BaseDirectory });
        // Property initializers run before the constructor body, so LogSink is already set here.
        World.Log.AddSink(LogSink);
    }

    public World World { get; }
    public MemoryLogSink LogSink { get; } = new();

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    public void Dispose() => World.Dispose();
}
