/*
 * Checks which resource paths are found, refused or missing when the content folder holds symbolic
 * links. The constructor builds a content root and a separate folder beside it, then links from
 * one to the other for a text file, a folder and a scene, and adds links that stay inside. The
 * tests ask for these through Resolve, Load, scene loading and the validator, which have to agree
 * on what lies outside. Creating the links needs a system and account that allow it.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

/// <summary>Resource paths resolve inside the content root after every link on the way is followed.</summary>
public sealed class ResourceLinkTests : IDisposable
{
    private readonly TempContent _content = new(("Data/inside.txt", "inside"), ("Scenes/Home.yaml", "- name: Home\n"));
    /// <summary>
    /// Lies outside the content root, so a link to it leads out. The Guid keeps test cases apart.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "waketrail-tests", "outside-" + Guid.NewGuid().ToString("N"));

    public ResourceLinkTests()
    {
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(_outside, "Away.yaml"), "- name: Away\n");
        File.CreateSymbolicLink(Path.Combine(_content.Root, "Data", "secret.txt"), Path.Combine(_outside, "secret.txt"));
        // A link on a folder, so the path Data/Out/secret leaves the root halfway, though its last
        // part is an ordinary file.
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "Data", "Out"), _outside);
        File.CreateSymbolicLink(Path.Combine(_content.Root, "Scenes", "Away.yaml"), Path.Combine(_outside, "Away.yaml"));
        // A link that stays inside is fine; a folder link back up must not make the check walk for ever.
        File.CreateSymbolicLink(Path.Combine(_content.Root, "Data", "alias.txt"), Path.Combine(_content.Root, "Data", "inside.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "Data", "Loop"), _content.Root);
    }

    public void Dispose()
    {
        // The content root, with its links, goes before the folder they point to.
        _content.Dispose();
        Directory.Delete(_outside, true);
    }

    [Fact]
    public void A_file_found_once_is_found_through_any_extension_list_until_the_cache_is_cleared()
    {
        var world = ContentFixture.NewWorld(out _, _content.Root);
        Assert.Equal(ResourceLookup.Found, world.Resources.Resolve("Data/inside", [".txt"], out var file));
        // With the file gone, a later Found can come only from what the first Resolve remembered,
        // not from the disk.
        File.Delete(file);
        // Another list naming the same extension asks no disk; a link out of the root is still refused.
        Assert.Equal(ResourceLookup.Found, world.Resources.Resolve("Data/inside", [".yaml", ".txt"], out var again));
        Assert.Equal(file, again);
        Assert.Equal(ResourceLookup.Refused, world.Resources.Resolve("Data/secret", [".yaml", ".txt"], out _));
        // Clearing the cache makes the next Resolve look at the disk again, where the file no
        // longer exists.
        world.Resources.ClearCache();
        Assert.Equal(ResourceLookup.NotFound, world.Resources.Resolve("Data/inside", [".txt"], out _));
    }

    [Theory]
    [InlineData("Data/secret", ResourceLookup.Refused)]
    [InlineData("Data/Out/secret", ResourceLookup.Refused)]
    [InlineData("Data/alias", ResourceLookup.Found)]
    [InlineData("Data/inside", ResourceLookup.Found)]
    [InlineData("Data/none", ResourceLookup.NotFound)]
    public void A_link_that_leads_out_of_the_root_is_refused(string path, ResourceLookup expected)
    {
        var world = ContentFixture.NewWorld(out var log, _content.Root);
        Assert.Equal(expected, world.Resources.Load(typeof(TextAsset), path, out var asset));
        // The asset has to agree with the result: a TextAsset when found, and not one when refused
        // or missing.
        Assert.Equal(expected == ResourceLookup.Found, asset is TextAsset);
        if (expected == ResourceLookup.Refused) Assert.True(log.Contains(LogLevel.Warning, "leaves the content root"));
    }

    [Fact]
    public void A_scene_linked_from_outside_does_not_load_and_validate_names_every_link_out()
    {
        var world = ContentFixture.NewWorld(out _, _content.Root);
        Assert.Null(world.Scenes.LoadSceneNow("Away"));
        Assert.NotNull(world.Scenes.LoadSceneNow("Home"));

        var problems = ContentValidator.Validate(ContentFixture.NewWorld(out _, _content.Root));
        // The linked folder is named once, as the link itself, with no entry for the files beneath
        // it. The alias and the Loop folder are absent because their targets lie inside the root.
        Assert.Equal(["Data/Out", "Data/secret.txt", "Scenes/Away.yaml"], problems.Select(p => p.File));
        Assert.All(problems, p => Assert.Contains("leads outside the content root", p.Message));
    }
}
