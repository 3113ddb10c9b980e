/*
 * Checks that content a scene names is parsed and decoded ahead of use, then handed to the reader
 * that asks for it. xUnit makes a new instance for each test case, so the constructor writes a
 * fresh content folder and Dispose removes it. Some tests drive Prefetcher directly with a stub
 * resolver; others go through a World and step its frames by hand, because a scene load moves on
 * in Frame. The last tests hold back a decoder, or the taking of textures, to see what a load
 * waits for.
 */
using System.Collections.Concurrent;
using Waketrail.Engine.Content;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Content;

/// <summary>Decoding ahead: what a scene names, directly or through its templates, is decoded once, off the main thread.</summary>
public sealed class PrefetcherTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test case its own folder, so tests that run side by side share no files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wt-prefetch-" + Guid.NewGuid().ToString("N"));

    public PrefetcherTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        // A 2 by 2 image at 4 bytes a pixel needs 2 * 2 * 4 = 16 bytes. Neither the scene nor the
        // template names "unused", so a walk that decoded the whole folder would be noticed.
        foreach (var name in new[] { "a", "b", "unused" })
            PngWriter.WriteFile(Path.Combine(_root, "Sprites", name + ".png"), 2, 2, new byte[16]);
        File.WriteAllText(Path.Combine(_root, "Templates", "T.yaml"), "name: T\ncomponents:\n  - SpriteRenderer: {Sprite: Sprites/b}\n");
        // A names its sprite directly and B reaches Sprites/b only through the template. C's tag
        // has slashes like a path but matches no file, so the walk must pass over a string that
        // does not resolve.
        File.WriteAllText(Path.Combine(_root, "Scenes", "S.yaml"),
            "- name: A\n  components:\n    - SpriteRenderer: {Sprite: Sprites/a}\n- template: Templates/T\n  name: B\n- name: C\n  tag: not/a/path here\n");
    }

    public void Dispose()
    {
        // A file still in use should not fail a test that passed, so an IOException only leaves
        // the folder behind.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_scene_walk_decodes_what_it_names_through_its_templates_and_each_file_once()
    {
        // Safe to add to from several decoding threads at once, and it keeps duplicates, so a file
        // decoded twice shows up as an extra entry.
        var decoded = new ConcurrentBag<string>();
        // Tries the extensions in the order given and returns the first file that exists, or null
        // when none does.
        string? Resolve(string path, string[] exts)
        {
            foreach (var e in exts)
                if (File.Exists(Path.Combine(_root, path + e))) return Path.Combine(_root, path + e);
            return null;
        }
        var prefetcher = new Prefetcher(Resolve);
        // The decoder returns the resource path in place of an image, so the value taken later
        // tells which file it came from. TryTake has to be given the same 7 to find it.
        var decoders = new[] { new Prefetcher.Decoder(7, [".png"], (file, path) => { decoded.Add(path); return path; }) };
        var root = YamlFile.Load(Path.Combine(_root, "Scenes", "S.yaml"), new ContentReadContext("S.yaml"))!;

        // The awaited task covers the decoding too, so the results can be taken straight away
        // without polling.
        await prefetcher.StartReferenced(root, decoders, [".yaml"]);
        Assert.True(prefetcher.TryTake(7, Path.Combine(_root, "Sprites", "a.png"), out var a));
        Assert.True(prefetcher.TryTake(7, Path.Combine(_root, "Sprites", "b.png"), out var b));
        Assert.Equal(("Sprites/a", "Sprites/b"), (a, b));
        Assert.False(prefetcher.TryTake(7, Path.Combine(_root, "Sprites", "unused.png"), out _));

        // Taken once: a second walk of the same scene decodes nothing again.
        await prefetcher.StartReferenced(root, decoders, [".yaml"]);
        // A bag has no fixed order, hence the sort. Two entries after two walks, not four, show
        // that the second walk decoded nothing.
        Assert.Equal(["Sprites/a", "Sprites/b"], decoded.OrderBy(p => p, StringComparer.Ordinal));
    }

    [Fact]
    public void An_asynchronous_scene_load_uses_the_decoded_images_and_draws_the_same()
    {
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = true });
        var op = world.Scenes.LoadSceneAsync("S");
        // The frame limit turns a load that never finishes into a failed assertion rather than a
        // hang.
        for (int i = 0; i < 60 && !op.IsDone; i++) world.Frame(1f / 60f);
        Assert.True(op.IsDone);
        var sprite = world.Resources.Load<Sprite>("Sprites/a");
        Assert.NotNull(sprite);
        Assert.Equal((2, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Same(sprite, world.Resources.Load<Sprite>("Sprites/a"));
    }

    [Fact]
    public async Task A_walk_keeps_the_templates_it_parsed_for_their_reader_once()
    {
        var loader = new World(new WorldOptions { ContentRoot = _root }).Resources;
        var template = Path.Combine(_root, "Templates", "T.yaml");
        // The scene is parsed here and passed in as a node; the walk then reaches T.yaml through
        // object B and parses it.
        await loader.ReferencedPrefetch()!(YamlFile.Load(Path.Combine(_root, "Scenes", "S.yaml"), new ContentReadContext("S.yaml"))!);
        var kept = Assert.IsType<YamlDotNet.RepresentationModel.YamlMappingNode>(loader.TakeParsed(template));
        Assert.Equal("T", kept.Children[new YamlDotNet.RepresentationModel.YamlScalarNode("name")].ToString());
        // Taking a parsed node also removes it, so the second take gives null. The load after it
        // still succeeds, because the reader can parse the file itself.
        Assert.Null(loader.TakeParsed(template));
        Assert.Equal("T", loader.Load<Template>("Templates/T")!.Name);
    }

    [Fact]
    public async Task A_walk_works_out_the_members_of_the_components_it_meets()
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", "P.yaml"), "- name: P\n  components:\n    - WalkAheadProbe: {Count: 2}\n");
        // What ContentShape knows is asked through a static method, with no world or loader
        // involved. The check before the walk therefore holds only while nothing else in the test
        // process has met this type.
        Assert.False(ContentShape.IsKnown(typeof(WalkAheadProbe)));
        // The resolver finds nothing and there are no decoders, so the component's name in the
        // scene is all the walk has to go on.
        await new Prefetcher((_, _) => null).StartReferenced(YamlFile.Load(Path.Combine(_root, "Scenes", "P.yaml"), new ContentReadContext("P.yaml"))!, [], [".yaml"]);
        Assert.True(ContentShape.IsKnown(typeof(WalkAheadProbe)));
    }

    [Fact]
    public async Task Files_prepared_by_path_are_parsed_ahead_for_their_readers_and_missing_ones_are_left()
    {
        var loader = new World(new WorldOptions { ContentRoot = _root, Headless = true }).Resources;
        await loader.PrepareFiles(["Templates/T", "Templates/Missing"]);
        // This take uses up the parsed node, so the load below shows that the template can still
        // be read without it.
        Assert.NotNull(loader.TakeParsed(Path.Combine(_root, "Templates", "T.yaml")));
        Assert.Equal("T", loader.Load<Template>("Templates/T")!.Name);
        Assert.Null(loader.Load<Template>("Templates/Missing"));
    }

    [Theory]
    [InlineData(true)]  // headless reads the size ahead, the pixels when asked
    [InlineData(false)] // a window decodes the whole image ahead
    public void A_texture_read_ahead_has_the_size_and_pixels_of_its_file(bool headless)
    {
        // The 24 bytes run 0, 10, 20 up to 230, all different and within a byte, so swapped pixels
        // or channels would show. The image is 3 by 2 so that swapped sides would show as well.
        byte[] pixels = [.. Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 10))];
        PngWriter.WriteFile(Path.Combine(_root, "Sprites", "wide.png"), 3, 2, pixels);
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = headless });
        // Nothing waits for this call, so the load below must give the right image whether or not
        // the work ahead has ended.
        Resources.Prefetch<Texture>(["Sprites/wide"]);
        var texture = world.Resources.Load<Texture>("Sprites/wide")!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Rgba.ToArray());
    }

    /// <summary>
    /// An empty asset type that lets the test register a loader of its own for the .gate extension.
    /// </summary>
    private sealed class Gated;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_builds_a_scene_once_what_it_names_is_decoded_and_headless_takes_it_up_the_next_frame(bool headless)
    {
        File.WriteAllText(Path.Combine(_root, "Sprites", "slow.gate"), "");
        // The tag is the only mention of Sprites/slow. The walk resolves it to the .gate file, yet
        // no component needs it to be built.
        File.WriteAllText(Path.Combine(_root, "Scenes", "Slow.yaml"), "- name: A\n  components:\n    - SpriteRenderer: {Sprite: Sprites/a}\n  tag: Sprites/slow\n");
        using var gate = new ManualResetEventSlim();
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = headless });
        // The first delegate returns at once, while the second blocks its thread until the gate is
        // set. The window's load is held up by the second.
        world.Resources.Register<Gated>([".gate"], _ => new Gated(), (_, _) => { gate.Wait(); return new Gated(); });
        var op = world.Scenes.LoadSceneAsync("Slow");
        for (int i = 0; i < 5; i++) { world.Frame(1f / 60f); Thread.Sleep(2); }
        // With the gate still shut, the headless load is done after five frames, and the window's
        // load has neither finished nor given out a scene.
        Assert.Equal(headless, op.IsDone);
        Assert.Equal(headless, op.Scene is not null);
        gate.Set();
        for (int i = 0; i < 5000 && !op.IsDone; i++) { world.Frame(1f / 60f); Thread.Sleep(1); }
        Assert.True(op.Succeeded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_whose_host_uploads_ahead_joins_the_scene_once_its_decoded_textures_are_taken(bool hostUploads)
    {
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = false });
        world.Rendering.HostUploadsAhead = hostUploads;
        var op = world.Scenes.LoadSceneAsync("S");
        // Sleeping between frames gives the decoding threads time to work; the count bounds the
        // wait.
        for (int i = 0; i < 5000 && op.Progress < SceneOperation.ReadyProgress; i++) { world.Frame(1f / 60f); Thread.Sleep(1); }
        // These extra frames show that a load at ReadyProgress stays there while its textures have
        // not been taken.
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);
        // Without a host that uploads, nothing waits and nothing is kept for it.
        Assert.Equal(!hostUploads, op.IsDone);
        if (!hostUploads)
        {
            Assert.False(world.Rendering.TryTakeDecodedAhead(out _));
            return;
        }
        // Emptying the queue is what lets the load finish: the next single frame completes it. The
        // names are sorted because decoding may end in either order.
        var taken = new List<string>();
        while (world.Rendering.TryTakeDecodedAhead(out var texture)) taken.Add(texture.Name);
        Assert.Equal(["Sprites/a", "Sprites/b"], taken.Order());
        world.Frame(1f / 60f);
        Assert.True(op.Succeeded);
        // The scene's sprites draw the very textures that were handed over.
        Assert.Same(world.Resources.Load<Texture>("Sprites/a"), world.Scenes.GetSceneByName("S")!.GetRootGameObjects()[0].GetComponent<SpriteRenderer>()!.Sprite!.Texture);
    }
}

/// <summary>A component only the walk-ahead test names, so no other test has worked out its members first.</summary>
public sealed class WalkAheadProbe : Behaviour
{
    public int Count;
}
