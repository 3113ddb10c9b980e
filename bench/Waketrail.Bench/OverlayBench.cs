using System.Diagnostics;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;
using Waketrail.Game.Tools;

namespace Waketrail.Bench;

/// <summary>
/// The debug overlay's cost in Zone01, headless: frames with the overlay hidden and shown, each frame an update,
/// a render list (as the host builds it to draw) and the frame's end; time and bytes allocated per frame after a
/// warm-up, beside the goal of no allocation added by the overlay.
/// Run: dotnet run -c Release --project bench/Waketrail.Bench -- overlay [content-root]
/// </summary>
public static class OverlayBench
{
    private const float Dt = 1f / 60f;
    private const int WarmUp = 600;
    private const int Measured = 1200;

    public static int Run(string[] args)
    {
        var root = args.Length > 0 ? args[0] : Path.Combine("content");
        if (!ShippedZones.HasContent(root, "overlay")) return 2;
        var hidden = Measure(root, shown: false);
        var shown = Measure(root, shown: true);
        if (hidden is null || shown is null) return 1;
        Console.WriteLine($"{"overlay",-8} {"ms/frame",9} {"bytes/frame",12} {"lines",6} {"labels",7}");
        Console.WriteLine($"{"hidden",-8} {hidden.Value.Ms,9:0.000} {hidden.Value.Bytes,12:0.0} {hidden.Value.Lines,6} {hidden.Value.Labels,7}");
        Console.WriteLine($"{"shown",-8} {shown.Value.Ms,9:0.000} {shown.Value.Bytes,12:0.0} {shown.Value.Lines,6} {shown.Value.Labels,7}");
        bool ok = shown.Value.Bytes <= hidden.Value.Bytes && shown.Value.Lines > 0;
        Console.WriteLine(ok ? "ok: the shown overlay adds no allocation" : "OVER: the shown overlay allocates");
        return ok ? 0 : 1;
    }

    private static (double Ms, double Bytes, int Lines, int Labels)? Measure(string root, bool shown)
    {
        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        GameStatics.Reset();
        DebugOverlay.ShowAtStart = shown;
        using var world = new World(new WorldOptions { ContentRoot = root, Headless = true });
        _ = world.Resources.ProjectSettings;
        if (world.Scenes.LoadSceneNow("Zone01") is null || world.Scenes.LoadSceneNow(QVMain.MainSceneName) is null)
        {
            Console.Error.WriteLine("overlay bench: boot failed");
            return null;
        }
        for (int i = 0; i < WarmUp; i++) Frame(world);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Measured; i++) Frame(world);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Measured;
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Measured;
        var overlay = world.FindObjectOfType<DebugOverlay>();
        return (ms, perFrame, world.Rendering.Gizmos.WorldLineCount, overlay?.LabelCount ?? 0);
    }

    private static void Frame(World world)
    {
        world.Update(Dt);
        world.Rendering.BuildRenderList();
        world.EndFrame();
    }
}
