using System.Diagnostics;
using System.Text.Json;

namespace Waketrail.Tests;

/// <summary>Runs the game the way a user does: in this process through the command line, or as its own process.</summary>
internal static class GameRun
{
    /// <summary>Runs the command line in this process; returns the exit status and what it printed.</summary>
    public static (int Status, string Out, string Err) InProcess(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = CommandLine.Run(args, stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The executable beside the tests (copied with its runtime settings by the project reference).</summary>
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "waketrail.dll");

    /// <summary>Starts the game as a process of its own, headless, with its output collected.</summary>
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return Process.Start(info)!;
    }

    /// <summary>The stored progress (zone, check point) in a data folder's preferences file, or null without one.</summary>
    public static (int Zone, int CheckPoint)? StoredProgress(string dataDir)
    {
        var file = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (!doc.RootElement.TryGetProperty("int", out var ints)) return null;
        int Get(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        return (Get("level"), Get("trigger"));
    }

    /// <summary>Writes a preferences file holding the given progress, as an earlier run would have left it.</summary>
    public static void Store(string dataDir, int zone, int checkPoint)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $$$"""{"format": 1, "int": {"level": {{{zone}}}, "trigger": {{{checkPoint}}} } }""");
    }

    /// <summary>The player's x in a dump and the name of the active scene.</summary>
    public static (float PlayerX, string ActiveScene) ReadDump(string dumpFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dumpFile));
        float x = float.NaN;
        string active = "";
        foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray())
        {
            if (scene.GetProperty("active").GetBoolean()) active = scene.GetProperty("name").GetString()!;
            foreach (var o in scene.GetProperty("objects").EnumerateArray())
                if (o.GetProperty("tag").GetString() == "Player") x = o.GetProperty("position")[0].GetSingle();
        }
        return (x, active);
    }
}
