/*
 * Runs the game in this process through GameRun.InProcess and judges each run by its exit status,
 * its error text and the files it leaves: log, dump and stored preferences. xUnit builds a new
 * instance for each case, so each works in a temporary folder of its own, made in the constructor
 * and deleted in Dispose. The progress tests run the game twice over one data folder, so the
 * second run can learn of the check point only from what is stored there.
 */
namespace Waketrail.Tests;

/// <summary>
/// Test classes that name this collection run one after another, and the flag keeps them from
/// running beside other collections. The type is an empty marker whose name serves as the key.
/// </summary>
[CollectionDefinition(nameof(GameProcess), DisableParallelization = true)]
public sealed class GameProcess;

/// <summary>What the command line refuses, and runs whose progress must reach the next run.</summary>
[Collection(nameof(GameProcess))]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wt-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is already gone counts as deleted. Other errors, such as a file still held
        // open on Windows, pass through and fail the test.
        try { Directory.Delete(_dir, true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The number rows demand more than int.Parse, which by default would take both " 5" and "+5".
    /// Here they are refused just as NaN, exponents and values beyond the int range are.
    /// </summary>
    [Theory]
    [InlineData("--content", "", "--content needs a folder")]
    [InlineData("--log", "", "--log needs a file")]
    [InlineData("--input", "", "--input needs a file")]
    [InlineData("--dump", "", "--dump needs a file")]
    [InlineData("--data-dir", "", "--data-dir needs a folder")]
    [InlineData("--scene", "", "--scene needs a scene name")]
    [InlineData("--boot-scene", "", "--boot-scene needs a scene name")]
    [InlineData("--frames", "NaN", "--frames needs a whole number")]
    [InlineData("--frames", "Infinity", "--frames needs a whole number")]
    [InlineData("--frames", "1e9", "--frames needs a whole number")]
    [InlineData("--frames", "99999999999", "--frames needs a whole number")]
    [InlineData("--frames", "-1", "--frames needs a whole number")]
    [InlineData("--frames", " 5", "--frames needs a whole number")]
    [InlineData("--frames", "+5", "--frames needs a whole number")]
    [InlineData("--seed", "1.5", "--seed needs a whole number")]
    [InlineData("--seed", "-NaN", "--seed needs a whole number")]
    [InlineData("--screenshot", "NaN:a.png", "--screenshot needs FRAME:FILE.png")]
    [InlineData("--screenshot", "1e3:a.png", "--screenshot needs FRAME:FILE.png")]
    public void Empty_values_and_numbers_that_are_not_plain_whole_numbers_are_usage_errors(string option, string value, string message)
    {
        // The option under test comes after a valid "--frames 2", so the --frames rows give that
        // option twice and the bad second value must still be refused.
        var (status, _, err) = GameRun.InProcess("--headless", "--frames", "2", option, value);
        Assert.Equal(CommandLine.ExitUsage, status);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData("--dump")]
    [InlineData("--log")]
    [InlineData("--input")]
    public void Files_that_cannot_be_opened_are_refused_before_the_run(string option)
    {
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        // The path treats a plain file as a folder, so opening it fails whatever rights the user
        // has. A path barred only by permissions would still open for root.
        var (status, _, err) = GameRun.InProcess("--headless", "--frames", "2", "--stats", option, Path.Combine(file, "under-a-file.txt"));
        Assert.Equal(CommandLine.ExitUsage, status);
        Assert.Contains("cannot", err);
    }

    [Fact]
    public void A_log_on_a_full_disk_does_not_stop_the_game()
    {
        // On Linux, /dev/full opens normally but each write to it fails for lack of space, so the
        // failure comes after the log has been opened. Where the device is missing, the test
        // returns early and counts as passed.
        if (!File.Exists("/dev/full")) return;
        var (status, _, err) = GameRun.InProcess("--headless", "--frames", "30", "--log", "/dev/full", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(CommandLine.ExitOk, status);
        Assert.Contains("could not be written", err);
    }

    [Fact]
    public void A_scripted_run_that_quits_after_a_check_point_resumes_there_next_time()
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "walk.txt");
        // The key is never released, and the script's quit line ends the run, which is why no
        // --frames is given.
        File.WriteAllText(script, "5 key down Right\n600 quit\n");
        var first = GameRun.InProcess("--headless", "--scene", "Zone01", "--input", script, "--data-dir", data);
        Assert.Equal(0, first.Status);
        Assert.Equal((1, 1), GameRun.StoredProgress(data));

        var dump = Path.Combine(_dir, "next.json");
        var log = Path.Combine(_dir, "next.log");
        // This run gets no input, so the position in its dump comes from the stored progress and
        // not from walking.
        var next = GameRun.InProcess("--headless", "--scene", "Zone01", "--frames", "3", "--data-dir", data, "--dump", dump, "--log", log);
        Assert.Equal(0, next.Status);
        Assert.Contains("현재 유저 데이터는 zone:1 / index: 1", File.ReadAllText(log));
        Assert.Equal(3f, GameRun.ReadDump(dump).PlayerX, 0.5f);     // the lantern check point, not the spawn at -8
    }

    [Fact]
    public void A_scripted_run_from_the_last_check_point_into_Zone02_quits_with_its_progress_whole()
    {
        var data = Path.Combine(_dir, "data");
        // Storing zone 1, check point 2 directly spares the walk there and lets the held key carry
        // the player on into Zone02.
        GameRun.Store(data, 1, 2);
        var script = Path.Combine(_dir, "to-zone02.txt");
        File.WriteAllText(script, "5 key down Right\n600 quit\n");
        var dump = Path.Combine(_dir, "zone02.json");
        var run = GameRun.InProcess("--headless", "--scene", "Zone01", "--input", script, "--data-dir", data, "--dump", dump);
        Assert.Equal(0, run.Status);
        Assert.Equal("Zone02", GameRun.ReadDump(dump).ActiveScene);
        // Entering Zone02 and quitting there must leave the stored pair as it was.
        Assert.Equal((1, 2), GameRun.StoredProgress(data));

        var again = Path.Combine(_dir, "again.json");
        // Starting again shows that the stored pair can still be used, not merely that it is
        // intact: the player must appear within 0.5 of 30.5.
        Assert.Equal(0, GameRun.InProcess("--headless", "--scene", "Zone01", "--frames", "3", "--data-dir", data, "--dump", again).Status);
        Assert.Equal(30.5f, GameRun.ReadDump(again).PlayerX, 0.5f);  // Zone01's second check point
    }

    [Fact]
    public void The_older_front_end_boots_on_its_own_and_a_tap_at_its_title_brings_its_game_scene_with_a_player()
    {
        var script = Path.Combine(_dir, "tap.txt");
        // The press and the release are separate script lines, and the 800 frames leave time after
        // them for the game scene to appear.
        File.WriteAllText(script, "560 pointer down 640 360\n562 pointer up\n");
        var dump = Path.Combine(_dir, "legacy.json");
        var log = Path.Combine(_dir, "legacy.log");
        var run = GameRun.InProcess("--headless", "--boot-scene", "LegacyMain", "--frames", "800", "--input", script,
            "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, "--log", log);
        Assert.Equal(0, run.Status);
        // ReadDump looks for the player in each dumped scene, so it finds the one in the game
        // scene although LegacyMain stays active. With no player, x would be NaN and the
        // comparison below would fail.
        var (playerX, active) = GameRun.ReadDump(dump);
        Assert.Equal("LegacyMain", active);
        Assert.Equal(-6f, playerX, 0.5f);   // at the game scene's spawn point
        Assert.DoesNotContain("[error]", File.ReadAllText(log));

        // The same scene name is refused when given to --scene, and the message must point the
        // user to the option that works.
        var beside = GameRun.InProcess("--headless", "--scene", "LegacyMain", "--frames", "2", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(CommandLine.ExitFailure, beside.Status);
        Assert.Contains("--boot-scene LegacyMain", beside.Err);

        var missing = GameRun.InProcess("--headless", "--boot-scene", "Nowhere", "--frames", "2", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(CommandLine.ExitFailure, missing.Status);
        Assert.Contains("there is no scene \"Nowhere\"", missing.Err);
    }
}
