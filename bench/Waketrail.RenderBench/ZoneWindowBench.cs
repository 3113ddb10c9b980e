using QV;
using Waketrail.Engine;
using Waketrail.Engine.Desktop;
using Waketrail.Engine.Input;

namespace Waketrail.Bench;

/// <summary>
/// Every shipped zone change in a window, first load included: each frame's world update and drawing from the
/// request until the next zone has entered, the longest beside the frame budget (16.7 ms) and their sum, with the
/// garbage collections that fell in the change. Each zone is first played a second at the game's frame cap, so that
/// its read-ahead of the next runs as it does in play. Exit 1 when a frame goes over or a change does not end.
/// The game ships compiled ahead to native code, so its figure is the bench's published the same way (README).
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Waketrail.RenderBench -- zones [content-root]
/// </summary>
public static class ZoneWindowBench
{
    private const double FrameGoalMs = 1000.0 / 60.0;
    private const int FramesInZone = 60;
    private const int MaxChangeFrames = 600;

    public static int Run(string[] args)
    {
        string root = args.Length > 1 ? args[1] : "content";
        if (!ShippedZones.HasContent(root, "zones window")) return 2;
        using var world = WindowBenchWorld.Boot(root, null, "zones window");
        if (world is null) return 1;
        var zones = ShippedZones.InOrder(world);

        var tour = new Tour(zones);
        var result = DesktopHost.Run(world, new DesktopHostOptions
        {
            Title = "Waketrail zone change window bench",
            FixedFrameSeconds = 1.0 / 60.0,
            WrapInput = tour.After,
            FrameTimed = tour.Timed,
        });
        if (result.ExitCode != 0)
        {
            Console.Error.WriteLine("zones window bench: the window failed: " + result.Error);
            return 1;
        }

        Console.WriteLine(ShippedZones.HowItRan);
        Console.WriteLine($"{"change",-18} {"frames",6} {"update+draw",12}   {"longest",8} {"goal",8} {"ratio",6}        collections in the change");
        bool ok = tour.Changes.Count == zones.Count;
        string from = "boot";
        foreach (var c in tour.Changes)
        {
            bool pass = c.Ended && c.LongestMs <= FrameGoalMs;
            ok &= pass;
            Console.WriteLine($"{from + " → " + c.Zone,-18} {c.Frames,6} {c.TotalMs,9:0.00} ms   {c.LongestMs,5:0.00} ms {FrameGoalMs,5:0.0} ms {c.LongestMs / FrameGoalMs,6:0.00}  {(pass ? "ok" : "OVER"),-4}  {c.Collections} gc {c.PauseMs:0.0} ms{(c.Ended ? "" : "  (did not end)")}");
            from = c.Zone;
        }
        if (tour.Changes.Count < zones.Count) Console.WriteLine($"only {tour.Changes.Count} of {zones.Count} changes ran");
        return ok ? 0 : 1;
    }

    /// <summary>One change's figures.</summary>
    private sealed class Change(string zone)
    {
        public string Zone { get; } = zone;
        public int Frames;
        public double TotalMs, LongestMs, PauseMs;
        public int Collections;
        public bool Ended;
    }

    /// <summary>
    /// Played after the devices: stays a second in each scene entered, then asks for the next; the host's frame
    /// timings go to the change under way.
    /// </summary>
    private sealed class Tour(List<string> zones) : IInputSource
    {
        private IInputSource? _devices;
        private Change? _current;
        private int _collections;
        private TimeSpan _pause;
        private int _inZone;

        public List<Change> Changes { get; } = new();

        public IInputSource After(IInputSource devices)
        {
            _devices = devices;
            return this;
        }

        public void Timed(double updateMs, double drawMs)
        {
            if (_current is null) return;
            double ms = updateMs + drawMs;
            _current.Frames++;
            _current.TotalMs += ms;
            _current.LongestMs = Math.Max(_current.LongestMs, ms);
        }

        public void Poll(World world, int frame)
        {
            _devices?.Poll(world, frame);
            if (world.QuitRequested) return;
            if (_current is not null)
            {
                bool entered = !QVMain.IsChangingScene && QVMain.CurScene?.GetType().Name == _current.Zone;
                if (!entered && _current.Frames < MaxChangeFrames) return;
                _current.Ended = entered;
                _current.Collections = GC.CollectionCount(0) - _collections;
                _current.PauseMs = (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds;
                _current = null;
                _inZone = 0;
                if (!entered) { world.RequestQuit(); return; }
            }
            if (QVMain.IsChangingScene || ++_inZone < FramesInZone) return;
            if (Changes.Count == zones.Count)
            {
                world.RequestQuit();
                return;
            }
            _current = new Change(zones[Changes.Count]);
            Changes.Add(_current);
            _collections = GC.CollectionCount(0);
            _pause = GC.GetTotalPauseDuration();
            QVMain.LoadScene(_current.Zone, null);
        }
    }
}
