using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Tweens;

/// <summary>A stand-in for a UI image or sprite: something with a tint colour.</summary>
public sealed class FakeImage : Behaviour, IHasColor
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A stand-in for a UI group: one alpha.</summary>
public sealed class FakeGroup : Behaviour, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>Records the frame numbers at which things happen.</summary>
public sealed class Recorder
{
    public List<string> Events { get; } = new();
    public void Add(string what) => Events.Add(what);
    public Action Note(string what) => () => Events.Add(what);
}

/// <summary>Runs a routine and writes the frame it resumes in after its wait.</summary>
public sealed class WaitingRoutine : Behaviour
{
    public int ResumedFrame = -1;

    public IEnumerator WaitFor(object wait)
    {
        yield return wait;
        ResumedFrame = Time.FrameCount;
    }
}

internal static class TestWorlds
{
    public static World Create(out MemoryLogSink log)
    {
        var world = new World(new WorldOptions { ContentRoot = Path.GetTempPath() });
        log = new MemoryLogSink();
        world.Log.AddSink(log);
        return world;
    }

    public static void Frames(this World world, int count, float dt)
    {
        for (int i = 0; i < count; i++) world.Frame(dt);
    }
}
