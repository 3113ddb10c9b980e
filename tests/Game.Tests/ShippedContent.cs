namespace Waketrail.Game.Tests;

/// <summary>Finds the game's own content folder from the test's output folder, for tests of the real flow.</summary>
internal static class ShippedContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The repository's own folder (beside the solution), not the copy the executable brings to the output.
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "ProjectSettings.yaml")) && File.Exists(Path.Combine(dir.FullName, "Waketrail.sln")))
                return candidate;
        }
        throw new DirectoryNotFoundException("The game's content folder was not found above " + AppContext.BaseDirectory);
    }
}
