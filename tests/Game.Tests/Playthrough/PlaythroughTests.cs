using QV;

namespace Waketrail.Game.Tests.Playthrough;

/// <summary>
/// Every script of tools/scripts/playthrough/ played through the real executable: it must reach its exit (the
/// expected scene's Enter line) and log no warning or error. The runs start together when the first test asks
/// (a process each, a few at a time) and share one temporary folder, removed afterwards.
/// </summary>
public sealed class PlaythroughTests : IClassFixture<PlaythroughTests.Runs>
{
    private readonly Runs _runs;

    public PlaythroughTests(Runs runs) => _runs = runs;

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var name in PlaythroughScript.All()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task The_script_reaches_its_exit_without_a_warning_or_an_error(string name)
    {
        var script = PlaythroughScript.Read(name);
        var result = await _runs.Get(script);
        string expected = $"[info] QV.{script.Expect}{QVDebug.MainEventDebugLine}Enter";
        var faults = result.Log.Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

        Assert.False(result.TimedOut, $"{name}: still running after {PlaythroughRun.TimeLimit} (does it end with a quit?)");
        Assert.True(result.ExitCode == 0, $"{name}: exit status {result.ExitCode}\n{result.StdErr}");
        Assert.True(faults.Length == 0, $"{name}: {faults.Length} warning/error line(s):\n" + string.Join("\n", faults.Take(20)));
        Assert.True(result.Log.Contains(expected),
            $"{name}: \"{expected}\" not logged; the run's last lines:\n" + string.Join("\n", result.Log.TakeLast(15)));
    }

    [Fact]
    public void Every_zone_script_names_its_start_and_an_existing_scene_to_reach()
    {
        foreach (var name in PlaythroughScript.All())
        {
            var script = PlaythroughScript.Read(name);
            Assert.True(File.Exists(Path.Combine(ShippedContent.Root, "Scenes", script.Expect + ".yaml")), $"{name}: no scene \"{script.Expect}\"");
            if (name == "full.txt")
            {
                Assert.Null(script.Zone);   // from boot
                continue;
            }
            Assert.NotNull(script.Zone);
            Assert.StartsWith(script.Zone + "-", name, StringComparison.Ordinal);
            Assert.Equal(script.CheckPoint == 0 ? script.Zone + "-spawn.txt" : $"{script.Zone}-cp{script.CheckPoint}.txt", name);
        }
    }

    /// <summary>The runs of all scripts, started at most a few at a time, in one temporary folder.</summary>
    public sealed class Runs : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "waketrail-playthrough-" + Guid.NewGuid().ToString("N"));
        private readonly SemaphoreSlim _slots = new(Math.Max(2, Environment.ProcessorCount / 2));
        private readonly Dictionary<string, Task<PlaythroughRun.Result>> _started = new(StringComparer.Ordinal);
        private readonly object _lock = new();

        public Task<PlaythroughRun.Result> Get(PlaythroughScript script)
        {
            lock (_lock)
            {
                // The first request starts every run, so they play side by side while the tests wait in turn.
                if (_started.Count == 0)
                    foreach (var name in PlaythroughScript.All())
                        _started[name] = Start(PlaythroughScript.Read(name));
                if (!_started.TryGetValue(script.Name, out var run)) _started[script.Name] = run = Start(script);
                return run;
            }
        }

        private Task<PlaythroughRun.Result> Start(PlaythroughScript script) => Task.Run(async () =>
        {
            await _slots.WaitAsync();
            try { return await PlaythroughRun.RunAsync(script, Path.Combine(_root, Path.GetFileNameWithoutExtension(script.Name))); }
            finally { _slots.Release(); }
        });

        public void Dispose()
        {
            try { Task.WaitAll(_started.Values.ToArray<Task>(), PlaythroughRun.TimeLimit); }
            catch (AggregateException) { }
            try { if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            _slots.Dispose();
        }
    }
}
