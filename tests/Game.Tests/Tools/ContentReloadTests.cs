/*
 * Tests reloading a zone from edited content files while the game runs. Each test makes a Rig,
 * which copies the shipped content, enters Zone01 on that copy and offers Edit to change the scene
 * file. A reload starts through Reload, the F5 key or the file watcher, and FinishReload then
 * steps frames until the zone is rebuilt. The checks compare the new zone with state taken before
 * the reload, such as the current scene or the player's position.
 */
using Waketrail.Game.Tools;

namespace Waketrail.Game.Tests.Tools;

[Collection(nameof(GameStatics))]
public sealed class ContentReloadTests
{
    private const string ZoneFile = "Scenes/Zone01.yaml";
    private const string CheckPointLine = "  position: [3, 0.64, 0]";

    private sealed class Rig : IDisposable
    {
        public readonly ShippedContentCopy Content = new();
        public readonly GameTestWorld T;

        public Rig(bool watch = false)
        {
            Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
            QV.GameStatics.Reset();
            // Set before the world exists, because it is read at start. Being static, it is
            // written for every rig so that a test with watching on can't affect the next.
            ContentReloader.WatchAtStart = watch;
            T = new GameTestWorld(Content.Root);
            T.EnterZone("Zone01");
            T.Frames(5);
        }

        public ContentReloader Reloader => Assert.IsType<ContentReloader>(T.World.FindObjectOfType<ContentReloader>());

        /// <summary>
        /// Looked up on each use, since a reload replaces the player object and a kept reference
        /// would point at the old one.
        /// </summary>
        public GameObject Player => Assert.IsType<GameObject>(CharacterManager.Instance!.player);

        public void Edit(string from, string to)
        {
            var path = Content.File(ZoneFile);
            var text = File.ReadAllText(path);
            // Replace does nothing when the text is absent, so this stops a test from going on
            // with an unchanged file.
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to));
        }

        /// <summary>Steps until the reload has rebuilt the zone.</summary>
        public void FinishReload()
        {
            // Reload only begins the work and the scene change takes further frames. The limit of
            // 60 makes a stuck reload fail the assertion instead of hanging the test.
            for (int i = 0; i < 60 && (Reloader.IsReloading || QV.QVMain.IsChangingScene); i++) T.Frames(1);
            Assert.False(Reloader.IsReloading);
        }

        public Vector3 CheckPointPosition => Assert.IsType<GameObject>(GameObject.Find("CheckPoint")).Transform.Position;

        public void Dispose()
        {
            // The world closes before the folder it reads from is removed.
            T.Dispose();
            Content.Dispose();
        }
    }

    [Fact]
    public void A_reload_reads_the_zone_again_and_keeps_the_players_place()
    {
        using var rig = new Rig();
        var before = QV.QVMain.CurScene;
        rig.Player.Transform.Position = new Vector3(1.5f, 0.64f, 0f);
        rig.Edit(CheckPointLine, "  position: [4.5, 0.64, 0]");

        Assert.True(rig.Reloader.Reload());
        rig.FinishReload();

        Assert.NotSame(before, QV.QVMain.CurScene);
        Assert.Equal(1, rig.Reloader.ReloadCount);
        Assert.Equal(4.5f, rig.CheckPointPosition.X, 3);
        Assert.Equal(1.5f, rig.Player.Transform.Position.X, 1);
        // One zone, one player: the old copy went with its scene.
        Assert.Single(rig.T.World.Scenes.LoadedScenes, s => s.Name == "Zone01");
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void A_woken_companion_stays_awake_where_it_was()
    {
        using var rig = new Rig();
        var follower = Assert.Single(CharacterManager.Instance!.followers);
        string path = follower.GameObject.Path;
        Assert.True(follower.isSleeper);
        follower.LateAwakeFromSleep();
        // Moved away from its place in the file, so that a companion merely rebuilt from the file
        // would fail the position check.
        follower.Transform.Position += new Vector3(-0.75f, 0f, 0f);
        float x = follower.Transform.Position.X;

        Assert.True(rig.Reloader.Reload());
        rig.FinishReload();

        // The follower is a new object after the reload, so it is matched by its path and must
        // have its awake state and position carried over.
        var again = Assert.Single(CharacterManager.Instance!.followers);
        Assert.NotSame(follower, again);
        Assert.Equal(path, again.GameObject.Path);
        Assert.False(again.isSleeper);
        Assert.Equal(x, again.Transform.Position.X, 1);
    }

    [Fact]
    public void With_watch_a_saved_file_reloads_by_itself()
    {
        using var rig = new Rig(watch: true);
        rig.Edit(CheckPointLine, "  position: [4.5, 0.64, 0]");
        // The watcher reports from another thread; give it real time, then the quiet time in frames.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (rig.Reloader.ReloadCount == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            rig.T.Frames(2);
        }
        rig.FinishReload();
        // Exactly one: a single save must not set off a second reload.
        Assert.Equal(1, rig.Reloader.ReloadCount);
        Assert.Equal(4.5f, rig.CheckPointPosition.X, 3);
    }

    [Fact]
    public void A_broken_file_keeps_the_zone_running_shows_where_and_a_later_reload_recovers()
    {
        using var rig = new Rig();
        var before = QV.QVMain.CurScene;
        // The word "high" stands where a number belongs, so reading the file fails and Reload
        // returns false before the running zone is touched.
        rig.Edit(CheckPointLine, "  position: [4.5, high, 0]");

        Assert.False(rig.Reloader.Reload());
        rig.T.Frames(3);
        Assert.Same(before, QV.QVMain.CurScene);
        Assert.Equal(3f, rig.CheckPointPosition.X, 3);
        Assert.True(rig.Reloader.ShowsError);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(rig.Reloader.ErrorText, @"Scenes/Zone01\.yaml:\d+:\d+: "), rig.Reloader.ErrorText);
        Assert.Contains(rig.T.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Scenes/Zone01.yaml:"));
        // The zone goes on: the player still walks.
        rig.T.World.Input.SetKey(Key.Right, true);
        float x = rig.Player.Transform.Position.X;
        rig.T.Frames(30);
        Assert.True(rig.Player.Transform.Position.X > x + 0.2f);
        rig.T.World.Input.SetKey(Key.Right, false);

        rig.Edit("  position: [4.5, high, 0]", "  position: [4.5, 0.64, 0]");
        // The recovery goes through the key instead of a direct call, held for one frame so that
        // it counts as one press.
        rig.T.World.Input.SetKey(Key.F5, true);
        rig.T.Frames(1);
        rig.T.World.Input.SetKey(Key.F5, false);
        rig.FinishReload();
        Assert.False(rig.Reloader.ShowsError);
        Assert.NotSame(before, QV.QVMain.CurScene);
        Assert.Equal(4.5f, rig.CheckPointPosition.X, 3);
    }
}
