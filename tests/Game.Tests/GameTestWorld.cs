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

    /// <summary>Steps frames until the info line is logged; returns the frame it appeared in.</summary>
    public int FrameWhenLogged(string line, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (InfoLines.Contains(line)) return World.Time.FrameCount;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"\"{line}\" not logged within {maxFrames} frames");
    }

    /// <summary>Opens the zone beside the boot scene, as --scene does, and steps until it is entered; returns its logic.</summary>
    public QV.SceneBase EnterZone(string zone)
    {
        Assert.Null(QV.QVBoot.Open(World, QV.QVMain.MainSceneName, zone, out _));
        for (int i = 0; i < 30 && (QV.QVMain.IsChangingScene || QV.QVMain.CurScene is not QV.SceneBase); i++) Frames(1);
        var entered = Assert.IsAssignableFrom<QV.SceneBase>(QV.QVMain.CurScene);
        Assert.Equal(zone, entered.TypeName);
        return entered;
    }

    /// <summary>A world over the game's own content, with the game's types known and its statics reset.</summary>
    public static GameTestWorld OverShippedContent()
    {
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
        QV.GameStatics.Reset();
        return new GameTestWorld(ShippedContent.Root);
    }

    public void Dispose() => World.Dispose();
}

[CollectionDefinition(nameof(GameStatics), DisableParallelization = true)]
public sealed class GameStatics;
