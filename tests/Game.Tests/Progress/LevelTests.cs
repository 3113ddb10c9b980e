using QV;
using Waketrail.Game.Tests.Puzzles;

namespace Waketrail.Game.Tests.Progress;

[Collection(nameof(GameStatics))]
public sealed class LevelTests : IDisposable
{
    private readonly PuzzleRig _rig = new("Zone04");

    public void Dispose() => _rig.Dispose();

    private int Warnings(string text) => _rig.T.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == text);

    [Fact]
    public void The_last_root_named_Level_becomes_current_and_a_scene_without_one_changes_nothing()
    {
        var first = new GameObject("Level").AddComponent<Level>();
        var second = new GameObject("Level").AddComponent<Level>();
        new GameObject("Other").AddComponent<Level>();
        LevelManager.Init(_rig.Zone);
        Assert.Same(second, LevelManager.CurLevel);
        Assert.NotSame(first, LevelManager.CurLevel);

        var bare = _rig.World.Scenes.CreateScene("Title");
        LevelManager.Init(bare);
        Assert.Same(second, LevelManager.CurLevel);
    }

    [Fact]
    public void A_level_whose_scene_is_gone_counts_as_none()
    {
        var level = _rig.MakeLevel();
        GameObject.Destroy(level.GameObject);
        _rig.Frames(1);
        Assert.Null(LevelManager.CurLevel);
        Assert.Null(LevelManager.CurrentCheckPoint());
    }

    [Theory]
    [InlineData(0, "CheckPoint0")]   // a first run's index 0 matches a check point numbered 0
    [InlineData(2, "A")]             // two with the same index: the first in the list
    [InlineData(5, null)]
    public void GetCheckPoint_takes_the_first_whose_index_is_the_saved_one(int saved, string? expected)
    {
        var level = _rig.MakeLevel();
        _rig.CheckPoint(0, Vector3.Zero);
        _rig.CheckPoint(2, Vector3.One).Name = "A";
        _rig.CheckPoint(2, Vector3.One).Name = "B";
        level.Init();
        User.SetPlayData(4, saved);
        Assert.Equal(expected, level.GetCheckPoint()?.Name);
    }

    [Fact]
    public void Init_collects_only_active_check_points()
    {
        var level = _rig.MakeLevel();
        _rig.CheckPoint(1, Vector3.Zero);
        _rig.CheckPoint(2, Vector3.Zero).GameObject.SetActive(false);
        level.Init();
        Assert.Equal([1], level.checkpoints.Select(c => c.checkPointIndex));
    }

    [Theory]
    [InlineData("Zone04", 7, 4, 7)]
    [InlineData("Zone12", 0, 12, 0)]
    [InlineData("Title", 7, 9, 9)]   // not a zone: nothing recorded
    public void SaveCheckPoint_records_the_active_zone_and_the_index(string activeScene, int index, int zone, int trigger)
    {
        User.SetPlayData(9, 9);
        var scene = _rig.World.Scenes.CreateScene(activeScene);
        _rig.World.Scenes.SetActiveScene(scene);
        _rig.MakeLevel().SaveCheckPoint("ignored", index);
        Assert.Equal(zone, User.CurPlayData._zoneNumber);
        Assert.Equal(trigger, User.CurPlayData._triggerIndex);
        // A check point recorded is on disk at once, with no pause needed; outside a zone nothing is written.
        bool recorded = activeScene.StartsWith("Zone", StringComparison.Ordinal);
        var prefs = _rig.World.Preferences;
        Assert.Equal(recorded, prefs.HasKey(User.LEVELKEY));
        if (recorded) Assert.Equal((zone, trigger), (prefs.GetInt(User.LEVELKEY), prefs.GetInt(User.TRIGGERKEY)));
        if (prefs.FilePath is { } file) Assert.Equal(recorded, File.Exists(file));
    }

    [Theory]
    [InlineData("Zone04", 0, 4)]   // a level takes its own zone's number
    [InlineData("Zone04", 2, 2)]   // unless the content gave one
    [InlineData("Sandbox", 0, 0)]
    public void A_level_knows_its_zone_number(string sceneName, int given, int expected)
    {
        var scene = _rig.World.Scenes.CreateScene(sceneName);
        var go = new GameObject("Level");
        go.SetActive(false);
        _rig.World.Scenes.MoveGameObjectToScene(go, scene);
        var level = go.AddComponent<Level>();
        level.playData._zoneNumber = given;
        go.SetActive(true);
        Assert.Equal(expected, level.playData._zoneNumber);
    }

    [Fact]
    public void StartPlayerPos_without_a_marker_is_the_origin()
    {
        Assert.Equal(Vector3.Zero, _rig.MakeLevel().StartPlayerPos);
    }

    [Theory]
    [InlineData("QVMain", 0, false, 0)]   // the boot scene still active: spawn point, no warning
    [InlineData("Zone03", 1, false, 1)]   // digits differ from the level's zone number (its scene's, 4)
    [InlineData("ZoneXY", 1, false, 1)]   // no number at all counts as a mismatch
    [InlineData("Zone04", 1, true, 0)]
    [InlineData("Zone04", 3, false, 0)]   // matching zone but no check point with the saved index
    public void The_zone_entry_takes_the_check_point_only_in_a_matching_zone(string active, int saved, bool found, int warnings)
    {
        _rig.MakeLevel();
        _rig.CheckPoint(1, new Vector3(5, 1, 0));
        User.SetPlayData(4, saved);   // the progress was stored in this zone
        var scene = _rig.World.Scenes.CreateScene(active);
        var position = SceneBase.CheckPointLookup!(scene);
        Assert.Equal(found, position.HasValue);
        if (found) Assert.Equal(new Vector3(5, 1, 0), position!.Value);
        Assert.Equal(warnings, Warnings("ZoneNumber Not Matched!!!"));
        // The entry collects the check points only in zones.
        Assert.Equal(active.Contains("Zone") ? 1 : 0, LevelManager.CurLevel!.checkpoints.Length);
    }

    [Theory]
    [InlineData(4, 1, 5f)]   // saved at the check point: back there after a fall
    [InlineData(4, 4, -3f)]  // no check point with that index: the spawn point
    [InlineData(2, 1, -3f)]  // an index saved in another zone: the spawn point
    public void A_fall_puts_the_player_at_the_current_check_point_else_the_spawn_point(int savedZone, int saved, float expectedX)
    {
        var level = _rig.MakeLevel();
        _rig.CheckPoint(1, new Vector3(5, 1, 0));
        level.Init();
        User.SetPlayData(savedZone, saved);
        var manager = new GameObject("CharacterManager").AddComponent<CharacterManager>();
        manager.spawnPoint = new Vector3(-3, 0, 0);
        manager.player = new GameObject("Player");
        manager.player.Transform.Position = new Vector3(20, -30, 0);
        manager.ResetPlayer();
        Assert.Equal(expectedX, manager.player.Transform.Position.X);
    }
}
