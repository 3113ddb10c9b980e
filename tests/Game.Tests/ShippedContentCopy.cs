namespace Waketrail.Game.Tests;

/// <summary>A throw-away copy of the game's own content, for tests that change a file of the real content.</summary>
internal sealed class ShippedContentCopy : IDisposable
{
    public ShippedContentCopy()
    {
        var from = ShippedContent.Root;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, Path.Combine(Root, Path.GetRelativePath(from, file)));
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "wt-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>The full path of a content file of the copy, from its path under the content root.</summary>
    public string File(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}
