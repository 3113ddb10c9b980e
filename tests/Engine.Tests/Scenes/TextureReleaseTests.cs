/*
 * Writes four tiny textures and two scene files to a temporary folder, then loads and unloads the
 * scenes and checks which textures the renderer hands over for freeing. Scene A uses a and shared,
 * scene B uses shared and b, and code is requested by the test alone. Released empties the
 * renderer's queue, so each check sees what was released since the one before.
 */
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Scenes;

/// <summary>A scene that goes frees the textures only it asked for; shared ones and those asked for outside a load stay.</summary>
public sealed class TextureReleaseTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wt-release-" + Guid.NewGuid().ToString("N"));

    public TextureReleaseTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        foreach (var name in new[] { "a", "b", "shared", "code" })
            PngWriter.WriteFile(Path.Combine(_root, "Sprites", name + ".png"), 2, 2, new byte[16]);
        File.WriteAllText(Path.Combine(_root, "Scenes", "A.yaml"), Scene("a", "shared"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "B.yaml"), Scene("shared", "b"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives one root object per sprite. The doubled braces come out as single ones, so "a" ends in
    /// SpriteRenderer: {Sprite: Sprites/a}.
    /// </summary>
    private static string Scene(params string[] sprites) => string.Concat(sprites.Select(s =>
        $"- name: {s}\n  components:\n    - SpriteRenderer: {{Sprite: Sprites/{s}}}\n"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_a_scene_frees_only_the_textures_no_loaded_scene_asked_for(bool additive)
    {
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = false });
        world.Rendering.HostUploadsAhead = true;
        var code = world.Resources.Load<Texture>("Sprites/code")!;
        var a = Load(world, "A", additive);
        Load(world, "B", additive);
        // In the other case loading B alone has already removed A, so both ways reach the same
        // state.
        if (additive)
        {
            world.Scenes.UnloadSceneAsync(a);
            world.Frame(1f / 60f);
        }
        // The texture named shared must stay, because B still uses it.
        Assert.Equal(["Sprites/a"], Released(world));

        world.Scenes.UnloadSceneAsync("B");
        world.Frame(1f / 60f);
        Assert.Equal(["Sprites/b", "Sprites/shared"], Released(world));
        // Asked for by code outside any load: it stays for good, even when a scene asks for it too.
        Assert.Same(code, world.Resources.Load<Texture>("Sprites/code"));
        Assert.Empty(Released(world));
    }

    [Fact]
    public void Without_a_host_that_uploads_nothing_is_kept_for_freeing()
    {
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = true });
        Load(world, "A", additive: true);
        world.Scenes.UnloadSceneAsync("A");
        world.Frame(1f / 60f);
        Assert.Empty(Released(world));
    }

    /// <summary>
    /// Loads directly when additive; otherwise it replaces all loaded scenes, which takes a frame
    /// to happen.
    /// </summary>
    private static Waketrail.Engine.Scenes.Scene Load(World world, string name, bool additive)
    {
        if (additive) return world.Scenes.LoadSceneNow(name)!;
        var op = world.Scenes.LoadScene(name);
        world.Frame(1f / 60f);
        Assert.True(op.Succeeded);
        return op.Scene!;
    }

    private static List<string> Released(World world)
    {
        var names = new List<string>();
        while (world.Rendering.TryTakeReleased(out var t)) names.Add(t.Name);
        // Sorted because the order of release is not part of what is tested.
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
