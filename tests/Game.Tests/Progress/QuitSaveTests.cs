/*
 * Plays Zone01 up to its second check point, walks out into Zone02, quits, then starts a second
 * run and checks where the player stands. Both runs come from NewRun, which resets the static game
 * state and opens a world over the same data folder, so the folder is what carries progress from
 * one run to the next. Dispose deletes it after the test.
 */
using QV;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Tests.Progress;

/// <summary>Progress reached in play survives closing the game without a pause, as a desktop player does it.</summary>
[Collection(nameof(GameStatics))]
public sealed class QuitSaveTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "wt-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    private GameTestWorld NewRun()
    {
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        // Statics outlive a world within one test process; without this the second run could pass
        // on progress still in memory.
        QV.GameStatics.Reset();
        return new GameTestWorld(ShippedContent.Root, _dataDir);
    }

    private static void Teleport(GameTestWorld t, GameObject player, Vector3 to, int frames = 5)
    {
        player.Transform.Position = to;
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        t.Frames(frames);
    }

    [Fact]
    public void A_run_that_reaches_Zone02_and_quits_resumes_at_its_last_check_point_next_time()
    {
        Vector3 checkPoint2;
        using (var first = NewRun())
        {
            first.EnterZone("Zone01");
            var player = GameObject.FindWithTag("Player")!;
            checkPoint2 = GameObject.Find("CheckPoint2")!.Transform.Position;
            Teleport(first, player, checkPoint2);
            Assert.Equal((1, 2), (User.CurPlayData._zoneNumber, User.CurPlayData._triggerIndex));
            Teleport(first, player, GameObject.Find("Exit")!.Transform.Position, frames: 1);
            // The bound of 600 frames turns a scene change that does not come into a failed assert
            // below instead of a hang.
            for (int i = 0; i < 600 && QVMain.CurScene?.TypeName != "Zone02"; i++) first.Frames(1);
            Assert.Equal("Zone02", QVMain.CurScene?.TypeName);
            first.World.Quit();
        }

        using var next = NewRun();
        next.EnterZone("Zone01");
        Assert.Contains("현재 유저 데이터는 zone:1 / index: 2", next.InfoLines);
        Assert.Equal(checkPoint2.X, GameObject.FindWithTag("Player")!.Transform.Position.X, 1);
    }
}
