namespace Waketrail.Game.Tests;

/// <summary>A fresh headless world with an in-memory log; game tests that touch static state share one collection.</summary>
internal sealed class GameTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameTestWorld(string? contentRoot = null, string? dataDir = null)
    {
        World = new World(new WorldOptions { Seed = 1, ContentRoot = contentRoot ?? AppContext.BaseDirectory, DataDirectory = dataDir });
        World.Log.AddSink(LogSink);
    }

    public World World { get; }
    public MemoryLogSink LogSink { get; } = new();

    public IEnumerable<string> InfoLines => LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    public void Dispose() => World.Dispose();
}

[CollectionDefinition(nameof(GameStatics), DisableParallelization = true)]
public sealed class GameStatics;
