using Waketrail.Engine;
using Waketrail.Engine.Content;

namespace Waketrail.Tools.Fuzz;

/// <summary>
/// A content folder of the process's own (a copy of the shipped project settings and the files the targets lean on)
/// with a world over it; each input is written into it and read back through the game's readers.
/// </summary>
public static class Scratch
{
    private static World? s_world;

    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "waketrail-fuzz-" + Environment.ProcessId);

    public static World World => s_world ??= Create();

    public static void Write(string file, byte[] input)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, input);
        World.Resources.ClearCache();
        World.Scenes.ClearSceneCache();
    }

    /// <summary>Throws when a problem shows that a reader failed instead of refusing: the loader caught a fault of its own.</summary>
    public static void RequireRefusalsOnly(IEnumerable<ContentDiagnostic> problems)
    {
        foreach (var p in problems)
        {
            if (p.Message.StartsWith("could not be read: ", StringComparison.Ordinal) || p.Message.Contains("fault in the engine", StringComparison.Ordinal))
                throw new ReaderFaultException(p.ToString());
        }
    }

    public static void RequireFinite(float value, string what)
    {
        if (!float.IsFinite(value)) throw new ReaderFaultException($"{what} is {value}");
    }

    private static World Create()
    {
        ContentTypes.AddAssembly(typeof(QV.QVMain).Assembly);
        Directory.CreateDirectory(Root);
        var shipped = ShippedContent.Root;
        if (shipped is not null)
        {
            File.Copy(Path.Combine(shipped, ProjectSettings.FileName), Path.Combine(Root, ProjectSettings.FileName), overwrite: true);
            // Files the fuzzed ones may name: the player's controller and clips, the templates, the data assets.
            foreach (var folder in new[] { "Animations", "Templates", "DataAssets", "Sprites" })
                ShippedContent.CopyFolder(Path.Combine(shipped, folder), Path.Combine(Root, folder));
        }
        return new World(new WorldOptions { ContentRoot = Root, Headless = true });
    }
}

/// <summary>A reader did what it must never do; the fuzzer counts it as a crash.</summary>
public sealed class ReaderFaultException(string message) : Exception(message);
