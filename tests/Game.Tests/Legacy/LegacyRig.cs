using QV;
using Waketrail.Engine.Content;

namespace Waketrail.Game.Tests.Legacy;

/// <summary>A world over the legacy fixtures: the front end's own scenes, loaded without the boot scene.</summary>
internal sealed class LegacyRig : IDisposable
{
    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Legacy");

    public LegacyRig(string? contentRoot = null)
    {
        ContentTypes.AddAssembly(typeof(Main).Assembly);
        QV.GameStatics.Reset();
        T = new GameTestWorld(contentRoot ?? Root);
        _ = World.Resources.ProjectSettings;
    }

    public GameTestWorld T { get; }
    public World World => T.World;

    public GameObject Load(string scene)
    {
        var loaded = World.Scenes.LoadSceneNow(scene, out var errors);
        Assert.True(loaded is not null, string.Join("\n", errors));
        return loaded!.GetRootGameObjects()[0];
    }

    public GameObject Find(string path)
    {
        var go = World.Find(path, includeInactive: true);
        Assert.NotNull(go);
        return go!;
    }

    public void Frames(int n = 1) => T.Frames(n);

    public void Seconds(float seconds) => T.Frames((int)MathF.Round(seconds / GameTestWorld.Dt));

    /// <summary>Presses the primary button for one frame and lets it go in the next.</summary>
    public void Tap()
    {
        World.Input.SetPointer(new Vector2(640, 360), true);
        Frames(1);
        World.Input.SetPointer(new Vector2(640, 360), false);
        Frames(1);
    }

    public void Dispose() => T.Dispose();
}
