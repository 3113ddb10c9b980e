/*
 * Checks how project settings are read, applied to a world and reported when wrong. Load gives
 * back the settings together with a list of errors, and Apply passes the layer names on to a
 * world. A world also does this by itself when its ProjectSettings is first read.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

public sealed class ProjectSettingsTests
{
    [Fact]
    public void Settings_name_layers_list_pairs_that_do_not_collide_and_give_gravity()
    {
        var settings = ProjectSettings.Load(ContentFixture.Root, out var errors);
        Assert.Empty(errors);
        Assert.Equal(["Default", "UI", "Player", "Ground", "Character", "Trigger"], new[] { 0, 5, 8, 9, 10, 11 }.Select(i => settings.LayerNames[i]));
        Assert.False(settings.LayersCollide(8, 5));
        Assert.False(settings.LayersCollide(5, 11));
        Assert.True(settings.LayersCollide(8, 10));
        // Bit n of a layer's mask stands for layer n, so a clear bit 5 (value 32) in the mask of
        // layer 8 agrees with LayersCollide(8, 5) being false.
        Assert.Equal(0, settings.CollisionMask(8) & (1 << 5));
        Assert.Equal(new Vector2(0, -9.81f), settings.Gravity);
        var world = ContentFixture.NewWorld(out _);
        settings.Apply(world);
        Assert.Equal(10, world.Layers.NameToLayer("Character"));
    }

    [Fact]
    public void The_world_names_its_layers_from_the_settings_on_first_use_of_content()
    {
        var world = ContentFixture.NewWorld(out _);
        Assert.Equal(-1, world.Layers.NameToLayer("Ground"));
        // Reading the property is what names the layers, so the value itself is discarded. Before
        // it, the lookup gives -1 for an unknown name.
        _ = world.Resources.ProjectSettings;
        Assert.Equal(9, world.Layers.NameToLayer("Ground"));
    }

    /// <summary>
    /// Lines and columns count from 1 and point at the wrong value or key: in "  - [Player, Playr]"
    /// the P of Playr is the 14th character.
    /// </summary>
    [Theory]
    [InlineData("layers:\n  40: Far\n", 2, 3, "expected a layer index from 0 to 31")]
    [InlineData("layers:\n  8: Player\nignoreCollisions:\n  - [Player, Playr]\n", 4, 14, "did you mean Player?")]
    [InlineData("gravity: [0]\n", 1, 10, "expected gravity as [x, y]")]
    [InlineData("gravty: [0, 1]\n", 1, 1, "did you mean gravity?")]
    public void Errors_in_the_settings_name_their_place(string yaml, int line, int column, string fragment)
    {
        using var content = new TempContent();
        content.Write(ProjectSettings.FileName, yaml);
        ProjectSettings.Load(content.Root, out var errors);
        var error = Assert.Single(errors);
        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains(fragment, error.ToString());
    }
}
