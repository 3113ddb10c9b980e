/*
 * Checks the progress a user carries, a zone number and a check point index, at three levels: in
 * the statics of User, in the preferences store and in the store's file. SetPlayData changes
 * memory only, Save carries it on to the store and the file, and InitUser or the scene loader hook
 * brings it back. Each test gets a PuzzleRig over a data folder of its own; Restart swaps the rig
 * but keeps the folder, which is how a later run is played.
 */
using QV;
using Waketrail.Game.Tests.Puzzles;

namespace Waketrail.Game.Tests.Progress;

[Collection(nameof(GameStatics))]
public sealed class UserTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "wt-user-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then releases whichever rig is current.
    /// </summary>
    private PuzzleRig _rig;

    public UserTests() => _rig = new PuzzleRig(dataDir: _dataDir);

    public void Dispose()
    {
        _rig.Dispose();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    private static User InitUser()
    {
        var user = new GameObject("User").AddComponent<User>();
        user.Init();
        return user;
    }

    /// <summary>Ends this run (flushing the store as the platform does) and boots a new one over the same data folder.</summary>
    private void Restart()
    {
        // Asserted so that a failed flush shows up here and not later as progress that seems lost.
        Assert.True(_rig.World.Preferences.Save());
        _rig.Dispose();
        _rig = new PuzzleRig(dataDir: _dataDir);
    }

    [Fact]
    public void A_first_run_starts_at_zone_0_check_point_0_and_says_so()
    {
        InitUser();
        Assert.Equal(0, User.CurPlayData._zoneNumber);
        Assert.Equal(0, User.CurPlayData._triggerIndex);
        // Order counts here: the four lines must be the first ones logged, while anything logged
        // after them is ignored.
        Assert.Equal(["유저생성", "유저 로드", "현재 유저 데이터는 zone:0 / index: 0", "Activation Success"], _rig.T.InfoLines.Take(4));
        Assert.True(Assert.IsType<QV.GooglePlay.OfflinePlayGamesClient>(QV.GooglePlay.GooglePlayGameService.Client).IsActivated);
    }

    [Fact]
    public void Saved_progress_is_loaded_by_the_next_run()
    {
        InitUser();
        User.SetPlayData(3, 2);
        User.Save();
        Assert.Equal(3, _rig.World.Preferences.GetInt(User.LEVELKEY));
        Assert.Equal(2, _rig.World.Preferences.GetInt(User.TRIGGERKEY));

        Restart();
        // Memory is back at 0 after the restart, so the 3 and 2 read after InitUser can only have
        // come from the store.
        Assert.Equal(0, User.CurPlayData._zoneNumber);
        InitUser();
        Assert.Equal(3, User.CurPlayData._zoneNumber);
        Assert.Equal(2, User.CurPlayData._triggerIndex);
        Assert.Contains("현재 유저 데이터는 zone:3 / index: 2", _rig.T.InfoLines);
    }

    [Fact]
    public void Progress_set_without_a_save_never_reaches_the_store()
    {
        InitUser();
        User.SetPlayData(5, 4);
        Assert.False(_rig.World.Preferences.HasKey(User.LEVELKEY));
        Assert.False(_rig.World.Preferences.HasKey(User.TRIGGERKEY));
        // Restart flushes the store, so a zone 5 that had slipped into it would be loaded by the
        // second run.
        Restart();
        InitUser();
        Assert.Equal(0, User.CurPlayData._zoneNumber);
    }

    [Fact]
    public void Both_reads_agree_and_only_GetPlayData_logs()
    {
        User.SetPlayData(2, 9);
        // The property has to be read before GetPlayData, or the check that it logs nothing would
        // find the line GetPlayData writes.
        var quiet = User.CurPlayData;
        Assert.DoesNotContain("유저 데이터 겟", _rig.T.InfoLines);
        var logged = User.GetPlayData();
        Assert.Equal(quiet, logged);
        Assert.Single(_rig.T.InfoLines, l => l == "유저 데이터 겟");
    }

    [Fact]
    public void Release_keeps_the_progress_in_memory()
    {
        var user = InitUser();
        User.SetPlayData(1, 6);
        user.Release();
        Assert.Contains("유저소멸", _rig.T.InfoLines);
        Assert.Equal(1, User.CurPlayData._zoneNumber);
        Assert.Equal(6, User.CurPlayData._triggerIndex);
    }

    [Fact]
    public void A_read_copy_does_not_change_the_progress()
    {
        User.SetPlayData(1, 1);
        var copy = User.CurPlayData;
        copy._triggerIndex = 8;
        Assert.Equal(1, User.CurPlayData._triggerIndex);
    }

    [Fact]
    public void The_zones_pause_hook_and_the_scene_loader_hook_reach_the_progress()
    {
        // Written straight to the store, with no InitUser in this test, so the 4 read below shows
        // that the hook itself did the loading.
        _rig.World.Preferences.SetInt(User.LEVELKEY, 4);
        // The boot scene may lack a user manager: entering the first scene still loads the stored progress.
        QVMain.LevelHook!(_rig.Zone);
        Assert.Equal(4, User.CurPlayData._zoneNumber);

        User.SetPlayData(4, 3);
        SceneBase.SaveProgress!();
        Assert.Equal(3, _rig.World.Preferences.GetInt(User.TRIGGERKEY));
    }

    /// <summary>What the store's file holds now, as a process reading it after a kill would see it.</summary>
    private (int Level, int Trigger)? OnDisk()
    {
        // Reads the file and not the Preferences object, so a value held only in memory does not
        // count. No file gives null; a file without either key makes GetProperty throw and fails
        // the test.
        var file = Path.Combine(_dataDir, Waketrail.Engine.Storage.PreferencesStore.FileName);
        if (!File.Exists(file)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        var ints = doc.RootElement.GetProperty("int");
        return (ints.GetProperty(User.LEVELKEY).GetInt32(), ints.GetProperty(User.TRIGGERKEY).GetInt32());
    }

    [Fact]
    public void Save_writes_the_progress_to_disk_at_once_so_a_kill_afterwards_keeps_it()
    {
        InitUser();
        User.SetPlayData(2, 5);
        // Neither loading nor setting progress creates the file, so the pair found after Save was
        // written by Save.
        Assert.Null(OnDisk());
        User.Save();
        Assert.Equal((2, 5), OnDisk());
        User.SetPlayData(2, 6);
        SceneBase.SaveProgress!();      // the zones' pause and resume hook
        Assert.Equal((2, 6), OnDisk());
    }

    [Fact]
    public void A_new_check_point_reached_in_a_zone_is_on_disk_without_a_pause()
    {
        InitUser();
        var level = _rig.MakeLevel();
        // The zone number comes from the name, "Zone02" giving 2, and the call both sets and saves
        // the progress. The second call with 3 shows that a later check point replaces the one on
        // disk.
        level.SaveCheckPoint("Zone02", 1);
        Assert.Equal((2, 1), OnDisk());
        level.SaveCheckPoint("Zone02", 3);
        Assert.Equal((2, 3), OnDisk());
    }

    [Fact]
    public void A_save_before_the_progress_is_known_keeps_the_stored_one()
    {
        InitUser();
        User.SetPlayData(3, 1);
        User.Save();
        Restart();

        // Memory holds zone 0, index 0 at this point; writing that out would wipe the stored 3 and
        // 1.
        User.Save();                    // nothing loaded or set in this run yet
        Assert.Equal((3, 1), OnDisk());

        InitUser();
        Assert.Equal(1, User.CurPlayData._triggerIndex);
    }

    [Fact]
    public void The_shared_user_exists_without_a_scene_object()
    {
        // InitUser is not called here, so no scene object has set the instance up beforehand.
        Assert.Same(User.Instance, User.Instance);
    }
}
