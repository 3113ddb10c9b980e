/*
 * Writes the input as a project settings file, loads it directly without building a world from it,
 * and checks the diagnostics and the gravity.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>The project settings: read as at start; the gravity must stay finite.</summary>
public sealed class SettingsTarget : IFuzzTarget
{
    /// <summary>
    /// A subfolder of its own keeps fuzzed settings from overwriting the copy in the scratch root
    /// that the shared world uses.
    /// </summary>
    private readonly string _root = Path.Combine(Scratch.Root, "settings");

    public string Name => "settings";

    public IReadOnlyList<string> SeedPatterns => [ProjectSettings.FileName];

    public void Run(byte[] input)
    {
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(Path.Combine(_root, ProjectSettings.FileName), input);
        var context = new ContentReadContext(ProjectSettings.FileName);
        var settings = ProjectSettings.Load(_root, context);
        Scratch.RequireRefusalsOnly(context.Diagnostics);
        Scratch.RequireFinite(settings.Gravity.X + settings.Gravity.Y, "the gravity");
    }
}
