using System.Runtime.CompilerServices;
using Waketrail.Engine;

namespace Waketrail.Bench;

/// <summary>The shipped game's scenes in play order, and how a bench of its zone changes ran.</summary>
internal static class ShippedZones
{
    /// <summary>The scenes entered one after the other from the boot: the intro, the title, then every shipped zone.</summary>
    public static List<string> InOrder(World world)
    {
        var zones = new List<string> { "Intro", "Title" };
        foreach (var z in new[] { "Zone01", "Zone02", "Zone03", "Zone04", "Zone05", "Zone99" })
            if (world.Scenes.SceneExists(z)) zones.Add(z);
        return zones;
    }

    /// <summary>True when the folder holds the game's content; otherwise says so for the named bench and is false.</summary>
    public static bool HasContent(string root, string bench)
    {
        if (Directory.Exists(Path.Combine(root, "Scenes"))) return true;
        Console.Error.WriteLine($"{bench} bench: no content at {Path.GetFullPath(root)} (run from the repository root or pass the content folder)");
        return false;
    }

    /// <summary>Whether the bench ran as the game ships (compiled ahead to native code).</summary>
    public static string HowItRan => RuntimeFeature.IsDynamicCodeSupported
        ? "compiled just in time: the shipped game is compiled ahead to native code; publish this bench for a platform to see its figure (see README)"
        : "compiled ahead to native code, as the game ships";
}
