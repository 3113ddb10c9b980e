/*
 * Checks how FontLocator picks a font file, using a temporary folder filled with dummy files.
 * xUnit builds a new instance for each test case, so each gets its own folder, which Dispose
 * deletes with its contents.
 */
using Waketrail.Engine.Desktop.Fonts;

namespace Waketrail.Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wt-fonts").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One byte is enough, as these tests turn on a file's name and existence, not on font
        // data.
        File.WriteAllBytes(path, new byte[] { 0 });
        return path;
    }

    [Fact]
    public void The_first_preferred_name_found_in_any_folder_wins_and_collections_are_skipped()
    {
        Touch("a/NotoSansCJK-Regular.ttc");
        var second = Touch("b/deep/UnDotum.ttf");
        Touch("b/NanumGothic.ttc");
        var notes = new List<string>();
        // The first two names exist only as .ttc files, so each is passed over with a note, which
        // makes the two notes counted below. The third lies in a subfolder of "b", so the search
        // must go deeper than the listed folders, and the absent "missing" folder must not stop
        // it.
        var found = FontLocator.FindInFolders(new[] { Path.Combine(_root, "a"), Path.Combine(_root, "b"), Path.Combine(_root, "missing") },
            new[] { "NanumGothic.ttc", "NotoSansCJK-Regular.ttc", "UnDotum.ttf" }, notes);
        Assert.Equal(second, found);
        Assert.Equal(2, notes.Count(n => n.Contains("collection")));
    }

    [Theory]
    [InlineData("x.ttf", true)]
    [InlineData("x.OTF", true)]
    [InlineData("x.ttc", false)]
    [InlineData("x.woff", false)]
    public void Only_existing_ttf_and_otf_files_are_usable(string name, bool usable)
    {
        Assert.Equal(usable, FontLocator.Usable(Touch(name)));
        Assert.False(FontLocator.Usable(Path.Combine(_root, "absent.ttf")));
    }

    [Fact]
    public void A_font_path_from_the_settings_comes_first_and_a_bad_one_is_reported()
    {
        var mine = Touch("mine.otf");
        Assert.Equal(mine, FontLocator.Find(mine).Primary);
        var bad = FontLocator.Find(Path.Combine(_root, "gone.ttf"));
        // What is found instead depends on the machine, so only the bad path is ruled out.
        Assert.NotEqual(Path.Combine(_root, "gone.ttf"), bad.Primary);
        Assert.Contains(bad.Notes, n => n.Contains("gone.ttf"));
    }
}
