using System.Runtime.InteropServices;
using QV;
using Waketrail.Engine;
using Waketrail.Engine.Content;

namespace Waketrail.Bench;

/// <summary>The real game booted for a bench in a window: its boot scene, and a scene beside it when one is named.</summary>
internal static class WindowBenchWorld
{
    [DllImport("libc", CharSet = CharSet.Ansi)]
#pragma warning disable SYSLIB1054 // called once; no source-generated marshalling needed
    private static extern int setenv(string name, string value, int overwrite);
#pragma warning restore SYSLIB1054

    /// <summary>The booted world, or null (the reason printed) when a scene could not be loaded.</summary>
    public static World? Boot(string root, string? beside, string bench)
    {
        // OpenAL Soft reads its driver from the process environment, which .NET's own setter does not change on Unix.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") is null) setenv("ALSOFT_DRIVERS", "null", 0);

        ContentTypes.AddAssembly(typeof(QVMain).Assembly);
        GameStatics.Reset();
        var data = Path.Combine(Path.GetTempPath(), $"waketrail-bench-{bench.Replace(' ', '-')}-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        var world = new World(new WorldOptions { ContentRoot = root, Headless = false, DataDirectory = data, Repeatable = true });
        _ = world.Resources.ProjectSettings;
        if (QVBoot.Open(world, QVMain.MainSceneName, beside, out var errors) is null) return world;
        Console.Error.WriteLine($"{bench} bench: boot failed: " + string.Join("; ", errors));
        world.Dispose();
        return null;
    }
}
