/*
 * Checks where the data folder lies, how it is created and how it is tied to a world. Paths are
 * compared as text and the disk is then examined, because naming a folder and making it are
 * separate steps here.
 */
using Waketrail.Engine.Storage;
using Waketrail.Engine.Tests.Content;

namespace Waketrail.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "waketrail-tests", "data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never touches the folder leaves nothing to delete, so its absence is
        // ignored.
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_default_folder_is_the_game_folder_under_the_users_data_folder()
    {
        // DoNotVerify returns the path even if the folder does not exist. The result can still be
        // empty, in which case the parent is not compared below.
        var expectedBase = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var folder = DataFolder.DefaultDataDirectory;
        Assert.Equal(DataFolder.ApplicationFolderName, Path.GetFileName(folder));
        if (!string.IsNullOrEmpty(expectedBase)) Assert.Equal(expectedBase, Path.GetDirectoryName(folder));
        Assert.True(Path.IsPathRooted(folder));
    }

    [Fact]
    public void Ensure_makes_missing_folders_and_stays_quiet_where_it_cannot()
    {
        var nested = Path.Combine(_dir, "a", "b");
        Assert.Equal(nested, DataFolder.Ensure(nested));
        Assert.True(Directory.Exists(nested));
        Assert.Equal(nested, DataFolder.Ensure(nested)); // already there

        // A plain file in the parent's place makes it impossible to create the child folder.
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        var under = Path.Combine(file, "child");
        Assert.Equal(under, DataFolder.Ensure(under)); // a file is in the way: no throw
        Assert.False(Directory.Exists(under));
    }

    [Fact]
    public void Persistent_is_the_worlds_folder_made_on_use_and_scratch_folders_differ_per_world()
    {
        var world = ContentFixture.NewWorld(out _, dataDir: _dir);
        // DataFolder.Persistent is static and answers for the current world, so the world must be
        // made current first.
        world.MakeCurrent();
        Assert.Equal(_dir, DataFolder.Persistent);
        Assert.True(Directory.Exists(_dir));

        var a = ContentFixture.NewWorld(out _).Settings.PersistentDataPath;
        var b = ContentFixture.NewWorld(out _).Settings.PersistentDataPath;
        Assert.NotEqual(a, b);
        Assert.StartsWith(Path.GetTempPath(), a);
        Assert.False(Directory.Exists(a)); // not made until something writes there
    }
}
