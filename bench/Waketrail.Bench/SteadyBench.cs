using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;
using Waketrail.Engine.Core;
using Waketrail.Engine.Input;
using Waketrail.Game.Characters;

namespace Waketrail.Bench;

/// <summary>
/// Steady play, headless: the title with its rain, then every shipped zone played with walking both ways, jumps and
/// their landings and a finger steering; bytes allocated per frame on the main thread after a warm-up, beside the
/// goal of 0. Exit 1 when a scene allocates or leaves its scene during the run.
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- steady [--frames N] [--scene NAME] [--why] [content-root]
/// (--why lists the types sampled by the runtime's allocation ticks, which name what allocates).
/// </summary>
public static class SteadyBench
{
    private const double GoalBytesPerFrame = 0;
    private const float Dt = 1f / 60f;
    private const int WarmupRounds = 6;

    public static int Run(string[] args)
    {
        int frames = 6000;
        bool why = false;
        string root = "content";
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--why") why = true;
            else if (args[i] == "--scene" && i + 1 < args.Length) only = args[++i];
            else root = args[i];
        }
        if (!ShippedZones.HasContent(root, "steady")) return 2;
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);

        var scenes = new List<string> { "Title" };
        for (int z = 0; z <= 99; z++)
        {
            var name = "Zone" + z.ToString("00", CultureInfo.InvariantCulture);
            if (File.Exists(Path.Combine(root, "Scenes", name + ".yaml"))) scenes.Add(name);
        }

        if (only is not null) scenes.RemoveAll(s => s != only);
        bool ok = scenes.Count > 0;
        Console.WriteLine($"{"scene",-8} {"frames",6} {"bytes/frame",12} {"goal",5} {"ratio",6}   {"jumps",5} {"lands",5} {"waking (once)",14}");
        foreach (var scene in scenes)
        {
            using var ticks = why ? new AllocationTicks() : null;
            var r = Play(root, scene, frames, ticks);
            bool pass = r.Error is null && r.BytesPerFrame <= GoalBytesPerFrame;
            ok &= pass;
            string ratio = GoalBytesPerFrame == 0 ? (r.BytesPerFrame == 0 ? "1.00" : "inf") : (r.BytesPerFrame / GoalBytesPerFrame).ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine($"{scene,-8} {r.Frames,6} {r.BytesPerFrame,12:0.00} {GoalBytesPerFrame,5:0} {ratio,6}   {r.Jumps,5} {r.Lands,5} {(scene == "Title" ? "-" : (r.WakeBytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB"),14}  {(pass ? "ok" : "OVER")}{(r.Error is null ? "" : "  " + r.Error)}");
            if (ticks is not null) Console.Write(ticks.Report());
        }
        return ok ? 0 : 1;
    }

    private sealed record Result(int Frames, double BytesPerFrame, int Jumps, int Lands, long WakeBytes, string? Error);

    private static Result Play(string root, string scene, int frames, AllocationTicks? ticks)
    {
        GameStatics.Reset();
        var data = Path.Combine(Path.GetTempPath(), $"waketrail-bench-steady-{Environment.ProcessId}-{scene}");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = true, DataDirectory = data });
        _ = world.Resources.ProjectSettings;
        bool isZone = scene != "Title";
        if (QVBoot.Open(world, QVMain.MainSceneName, isZone ? scene : null, out var errors) is not null)
            return new Result(0, 0, 0, 0, 0, "boot failed: " + string.Join("; ", errors));
        if (!isZone) QVMain.LoadScene(scene, null);
        {
            for (int i = 0; i < 600 && (QVMain.IsChangingScene || QVMain.CurScene?.GetType().Name != scene); i++) Frame(world);
        }
        if (QVMain.CurScene?.GetType().Name != scene) return new Result(0, 0, 0, 0, 0, $"{scene} did not open");

        // A zone without a player (the ending's vista) is watched like the title, until it leaves by itself.
        Character? player = isZone ? CharacterManager.Instance?.player?.GetComponent<Character>() : null;
        isZone = player is not null;
        if (isZone)
        {
            var body = player!;
            world.InputSource = new PlayRounds(() => body.Transform.Position.X, body.Transform.Position.X);
        }

        // Warm-up: a round of play (every path once); then the sleeping followers are put beside the player and their
        // waking (the greeting, the wake-up, the first run after the player: first uses that load sprites) is counted
        // apart over two rounds, as a one-off; more rounds, then the steady frames. The title: its first second.
        long wakeBytes = 0;
        if (isZone)
        {
            for (int i = 0; i < PlayRounds.Length; i++) Frame(world);
            WakeFollowers(player!);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2 * PlayRounds.Length; i++) Frame(world);
            wakeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Pools and lists that grow to their working size (contacts, effects, a companion's first jump back
            // to the player) settle within these rounds.
            for (int i = 0; i < WarmupRounds * PlayRounds.Length; i++) Frame(world);
        }
        else
        {
            for (int i = 0; i < 60; i++) Frame(world);
        }

        // The states entered are counted from outside, reading a field; nothing is allocated for it.
        int jumps = 0, lands = 0, measured = 0;
        var last = player?.currentState ?? CharacterState.None;
        long allocated = 0;
        if (ticks is not null) ticks.Counting = true;
        // The title leaves by itself when its animation ends; it is measured until then.
        for (; measured < frames && QVMain.CurScene?.GetType().Name == scene && !QVMain.IsChangingScene; measured++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(world);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame whose event starts the next scene's load belongs to that zone change, not to steady play.
            if (QVMain.IsChangingScene) break;
            allocated += bytes;
            if (ticks is not null && bytes > 0 && ticks.Frames.Count < 10) ticks.Frames.Add((measured, bytes));
            if (player is null) continue;
            var now = player.currentState;
            if (now != last && now == CharacterState.Jump) jumps++;
            if (now != last && now is CharacterState.Land or CharacterState.Idle_Hang) lands++;
            last = now;
        }
        if (ticks is not null) ticks.Counting = false;

        string? error = null;
        if (isZone && measured < frames) error = $"left {scene} during the run";
        else if (measured < 100) error = "fewer than 100 frames measured";
        else if (isZone && (jumps == 0 || lands == 0)) error = "no jump or no landing during the run";
        return new Result(measured, measured == 0 ? 0 : (double)allocated / measured, jumps, lands, wakeBytes, error);
    }

    private static void Frame(World world)
    {
        world.Update(Dt);
        world.EndFrame();
    }

    /// <summary>
    /// Every sleeping follower is put beside the player, so the measured frames hold the player's greeting, the
    /// follower's waking and its following as they come when the player walks into it.
    /// </summary>
    private static void WakeFollowers(Character player)
    {
        var followers = CharacterManager.Instance?.followers;
        if (followers is null) return;
        var at = player.Transform.Position;
        foreach (var f in followers)
        {
            if (!f.Exists() || !f.IsSleeper()) continue;
            var p = new System.Numerics.Vector3(at.X + 0.5f, at.Y, f.Transform.Position.Z);
            f.Transform.Position = p;
            if (f.rigidbody.Exists()) f.rigidbody.Position = new System.Numerics.Vector2(p.X, p.Y);
        }
    }

    /// <summary>The runtime's allocation ticks (one about every 100 KB allocated), counted by type.</summary>
    private sealed class AllocationTicks : EventListener
    {
        private readonly Dictionary<string, int> _byType = new();
        private readonly object _gate = new();

        /// <summary>The first measured frames that allocated: (frame, bytes).</summary>
        public readonly List<(int Frame, long Bytes)> Frames = new(10);

        /// <summary>Ticks count only while this is set (the measured frames).</summary>
        public volatile bool Counting;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose level: GCAllocationTick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (_gate) _byType[type] = _byType.GetValueOrDefault(type) + 1;
        }

        public string Report()
        {
            var sb = new StringBuilder();
            foreach (var (frame, bytes) in Frames) sb.Append("    frame ").Append(frame).Append(": ").Append(bytes).Append(" B\n");
            lock (_gate)
                foreach (var (type, n) in _byType.OrderByDescending(p => p.Value).Take(25))
                    sb.Append("    ").Append(n.ToString(CultureInfo.InvariantCulture).PadLeft(5)).Append("  ").Append(type).Append('\n');
            return sb.ToString();
        }
    }
}
