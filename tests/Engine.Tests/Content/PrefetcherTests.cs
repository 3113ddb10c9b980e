using System.Collections.Concurrent;
using Waketrail.Engine.Content;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Content;

/// <summary>Decoding ahead: what a scene names, directly or through its templates, is decoded once, off the main thread.</summary>
public sealed class PrefetcherTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wt-prefetch-" + Guid.NewGuid().ToString("N"));

    public PrefetcherTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        foreach (var name in new[] { "a", "b", "unused" })
            PngWriter.WriteFile(Path.Combine(_root, "Sprites", name + ".png"), 2, 2, new byte[16]);
        File.WriteAllText(Path.Combine(_root, "Templates", "T.yaml"), "name: T\ncomponents:\n  - SpriteRenderer: {Sprite: Sprites/b}\n");
        File.WriteAllText(Path.Combine(_root, "Scenes", "S.yaml"),
            "- name: A\n  components:\n    - SpriteRenderer: {Sprite: Sprites/a}\n- template: Templates/T\n  name: B\n- name: C\n  tag: not/a/path here\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_scene_walk_decodes_what_it_names_through_its_templates_and_each_file_once()
    {
        var decoded = new ConcurrentBag<string>();
        string? Resolve(string path, string[] exts)
        {
            foreach (var e in exts)
                if (File.Exists(Path.Combine(_root, path + e))) return Path.Combine(_root, path + e);
            return null;
        }
        var prefetcher = new Prefetcher(Resolve);
        var decoders = new[] { new Prefetcher.Decoder(7, [".png"], (file, path) => { decoded.Add(path); return path; }) };
        var root = YamlFile.Load(Path.Combine(_root, "Scenes", "S.yaml"), new ContentReadContext("S.yaml"))!;

        prefetcher.StartReferenced(root, decoders, [".yaml"]);
        Assert.True(prefetcher.TryTake(7, Path.Combine(_root, "Sprites", "a.png"), out var a));
        Assert.True(prefetcher.TryTake(7, Path.Combine(_root, "Sprites", "b.png"), out var b));
        Assert.Equal(("Sprites/a", "Sprites/b"), (a, b));
        Assert.False(prefetcher.TryTake(7, Path.Combine(_root, "Sprites", "unused.png"), out _));

        // Taken once: a second walk of the same scene decodes nothing again.
        prefetcher.StartReferenced(root, decoders, [".yaml"]);
        Assert.Equal(["Sprites/a", "Sprites/b"], decoded.OrderBy(p => p, StringComparer.Ordinal));
    }

    [Fact]
    public void An_asynchronous_scene_load_uses_the_decoded_images_and_draws_the_same()
    {
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = true });
        var op = world.Scenes.LoadSceneAsync("S");
        for (int i = 0; i < 60 && !op.IsDone; i++) world.Frame(1f / 60f);
        Assert.True(op.IsDone);
        var sprite = world.Resources.Load<Sprite>("Sprites/a");
        Assert.NotNull(sprite);
        Assert.Equal((2, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Same(sprite, world.Resources.Load<Sprite>("Sprites/a"));
    }
}
