/*
 * Checks how GameManager supplies the player and restarts a level. Tests load fixture scenes, or
 * add a bare manager, and step a few frames because the player appears only after loading. Players
 * counts tagged objects, so a surplus copy is noticed even when the manager refers to just one of
 * them.
 */
using QV;
using Waketrail.Engine.Content;

namespace Waketrail.Game.Tests.Camera;

[Collection(nameof(GameStatics))]
public sealed class GameManagerTests : IDisposable
{
    private readonly GameTestWorld _t = new(CameraManagerTests.Root);

    public GameManagerTests()
    {
        ContentTypes.AddAssembly(typeof(GameManager).Assembly);
        QV.GameStatics.Reset();
    }

    public void Dispose() => _t.Dispose();

    private World W => _t.World;

    private int Players() => GameObject.FindGameObjectsWithTag("Player").Length;

    [Fact]
    public void The_player_is_made_from_its_template_at_the_spawn_point_and_followed()
    {
        Assert.NotNull(W.Scenes.LoadSceneNow("CamZone"));
        var gm = GameManager.Instance!;
        Assert.Equal(new Vector3(4f, 1f, 0f), gm.spawnPoint);
        Assert.Equal("StarPoint", gm.starPoint!.Name);
        // The spawn point is known as soon as the scene is loaded, but the player is still missing
        // until frames run.
        Assert.Null(gm.player);

        _t.Frames(2);
        Assert.Equal(1, Players());
        Assert.Equal(new Vector3(4f, 1f, 0f), gm.player!.Transform.Position);
        Assert.Same(gm.player.Transform, CameraManager.Instance!.vCam!.Follow);
    }

    [Fact]
    public void A_scene_that_holds_its_player_gets_no_second_copy()
    {
        Assert.NotNull(W.Scenes.LoadSceneNow("CamZoneWithPlayer"));
        _t.Frames(3);
        var gm = GameManager.Instance!;
        Assert.Equal(1, Players());
        // The scene's own player keeps its place, away from the spawn point at x = -3, so it was
        // neither replaced nor moved.
        Assert.Equal(new Vector3(7f, 0f, 0f), gm.player!.Transform.Position);

        gm.ResetPlayer();
        Assert.Equal(new Vector3(-3f, 0f, 0f), gm.player.Transform.Position);
    }

    [Fact]
    public void Without_a_spawn_point_no_player_is_made()
    {
        new GameObject("Managers").AddComponent<GameManager>();
        _t.Frames(2);
        Assert.Equal(0, Players());
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "no object is tagged \"SpawnPoint\""));
    }

    [Fact]
    public void Restarting_the_level_discards_every_loaded_scene_and_loads_the_active_one_afresh()
    {
        var zone = W.Scenes.LoadSceneNow("CamZone")!;
        // Beside is loaded later, so the active scene has to be set for the restart to know which
        // one to load again.
        W.Scenes.SetActiveScene(zone);
        Assert.NotNull(W.Scenes.LoadSceneNow("Beside"));
        _t.Frames(1);
        var before = GameManager.Instance!;

        before.RestartLevel();
        _t.Frames(2);

        Assert.Equal(new[] { "CamZone" }, W.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Null(GameObject.Find("Extra"));
        // The old manager goes with its scene. Code that kept a reference across a restart must
        // fetch Instance again.
        Assert.False(before.Exists());
        var after = GameManager.Instance!;
        Assert.NotSame(before, after);
        Assert.Equal(1, Players());
    }
}
