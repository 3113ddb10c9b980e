/*
 * Loads the fixture scene and template and checks that what the YAML says arrives in live objects:
 * hierarchy, field values, references, event listeners and overrides. Most tests start from Load,
 * which makes a new world and fails at once on any load error, then look up Probe components by
 * path. Others build instances from templates, or write small content folders of their own. The
 * later ones cover loading by resource path, what is shared between loads, and paths that give
 * null.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

public sealed class SceneRoundTripTests
{
    /// <summary>
    /// Asserting an empty error list here makes a broken fixture fail as a load error and not as a
    /// puzzling mismatch later. Each call makes its own world, so a test may change objects freely.
    /// </summary>
    private static (World World, Scene Scene, MemoryLogSink Log) Load()
    {
        var world = ContentFixture.NewWorld(out var log);
        var scene = world.Scenes.LoadSceneNow("RoundTrip", out var errors);
        Assert.Empty(errors);
        Assert.NotNull(scene);
        return (world, scene!, log);
    }

    /// <summary>
    /// Inactive objects are searched too. A wrong path or a missing component surfaces as a null
    /// reference in the test that asked.
    /// </summary>
    private static Probe ProbeAt(World world, string path) => world.Find(path, includeInactive: true)!.GetComponent<Probe>()!;

    [Fact]
    public void Hierarchy_keeps_file_order_and_template_children()
    {
        var (world, scene, _) = Load();
        Assert.Equal(["Manager", "Level", "Player"], scene.GetRootGameObjects().Select(g => g.Name));
        var player = scene.GetRootGameObjects()[2];
        Assert.Equal(["Body", "Hat"], player.Transform.Children.Select(c => c.Name));
        Assert.Equal("Foot", player.Transform.Find("Body")!.GetChild(0).Name);
        Assert.Equal("Manager", world.Scenes.ActiveScene.GetRootGameObjects()[0].Name);
    }

    [Fact]
    public void Object_values_are_set()
    {
        var (world, scene, _) = Load();
        var manager = scene.GetRootGameObjects()[0];
        Assert.Equal("GameController", manager.Tag);
        Assert.Equal(5, manager.Layer);
        Assert.Equal(new Vector3(0, 5, 1), manager.Transform.LocalPosition);
        Assert.Equal(90f, manager.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 3, 1), manager.Transform.LocalScale);
        var player = scene.GetRootGameObjects()[2];
        Assert.Equal(("Player", 8), (player.Tag, player.Layer));
        Assert.Equal(new Vector3(10, 0, 0), player.Transform.Position);
        // Foot is inactive in this scene, so it is looked up with includeInactive.
        var foot = world.Find("/Player/Body/Foot", includeInactive: true)!;
        Assert.False(foot.ActiveSelf);
        Assert.Equal("Foot", foot.Tag);
        // Position is in world space: the player stands at (10, 0, 0), and the parts below it
        // bring Foot to (10, -1, 0).
        Assert.Equal(new Vector3(10, -1, 0), foot.Transform.Position);
    }

    [Fact]
    public void Fields_of_every_kind_are_bound()
    {
        var (world, _, _) = Load();
        var p = ProbeAt(world, "/Manager");
        Assert.True(p.flag);
        Assert.Equal(-7, p.count);
        Assert.Equal(9_000_000_000L, p.big);
        Assert.Equal(1.5f, p.speed);
        Assert.Equal(0.125, p.precise);
        Assert.Equal("manager", p.label);
        Assert.Equal('x', p.letter);
        Assert.Equal(ProbeMode.Walk, p.mode);
        Assert.Equal(ProbeFlags.Red | ProbeFlags.Blue, p.flags);
        Assert.Equal(new Vector2(1, 2), p.offset);
        Assert.Equal(new Vector3(3, 4, 0), p.target);
        // The alpha is written as the byte 128 over 255, about 0.502; a rounded 0.5 would not
        // compare equal.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), p.tint);
        Assert.Equal([1, 2, 3], p.numbers!);
        Assert.Equal(["a", "b"], p.names!);
        Assert.Equal((-1f, 1f), (p.range.min, p.range.max));
        Assert.Equal(4, p.settings!.count);
        Assert.Equal("default", p.settings.label);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], p.settings.points);
        Assert.Equal(2f, p.optional);
        Assert.Equal(11, p.Power);
        Assert.Equal(42, p.Secret);
        Assert.Equal("hello note\n", p.text!.Text);
        Assert.Equal("Templates/Walker", p.spawn!.ResourcePath);
        Assert.Equal(4.5f, p.data!.jump);
    }

    [Fact]
    public void References_point_at_the_named_objects_and_components()
    {
        var (world, _, _) = Load();
        var manager = ProbeAt(world, "/Manager");
        var level = world.Find("/Level")!;
        var door = world.Find("/Level/Door")!;
        Assert.Same(door, manager.other);
        Assert.Same(level.Transform, manager.anchor);
        Assert.Same(door.GetComponent<Probe>(), manager.peer);
        Assert.Same(door.GetComponent<Marker>(), manager.marker);
        // Lists of references keep the order of the file, and one list may point at both a parent
        // and its child.
        Assert.Equal([level.Transform, door.Transform], manager.waypoints!);
        Assert.Equal([door.GetComponent<Probe>()!, ProbeAt(world, "/Player")], manager.peers!);
        // Relative paths from the door: up to the top of the file, then a root.
        var doorProbe = door.GetComponent<Probe>()!;
        Assert.Same(manager, doorProbe.peer);
        Assert.Same(ProbeAt(world, "/Player"), doorProbe.peers![0]);
    }

    [Fact]
    public void Events_call_their_listeners_with_constant_or_event_arguments()
    {
        var (world, _, _) = Load();
        var manager = ProbeAt(world, "/Manager");
        var door = world.Find("/Level/Door")!;
        // One Invoke runs several listeners: it counts on the door's probe, passes it the constant
        // "hello" and switches the door off.
        manager.onFire.Invoke();
        Assert.Equal(1, door.GetComponent<Probe>()!.fired);
        Assert.Equal("hello", door.GetComponent<Probe>()!.heard);
        Assert.False(door.ActiveSelf);
        // Here the argument is not a constant: the 5 given to Invoke is what the listener
        // receives.
        manager.onCount.Invoke(5);
        Assert.Equal(5, manager.received);
    }

    [Fact]
    public void Template_instance_takes_overrides_and_keeps_the_rest()
    {
        var (world, _, _) = Load();
        var player = ProbeAt(world, "/Player");
        // The scene's override replaces the template's speed of 2.5, while the label is left as
        // the template has it.
        Assert.Equal(9f, player.speed);
        Assert.Equal("walker", player.label);
        Assert.Same(ProbeAt(world, "/Manager"), player.peer);
        var body = world.Find("/Player/Body")!;
        // References inside a template resolve within the instance, so the marker is the one on
        // this player's own Body.
        Assert.Same(body.GetComponent<Marker>(), player.marker);
        Assert.Equal("overridden", body.GetComponent<Marker>()!.note);
        Assert.Same(world.Find("/Player/Body/Foot", includeInactive: true)!.Transform, player.anchor);
        player.onFire.Invoke();
        // The listener appends "ping" to the note, so the result also shows that it runs on the
        // overridden marker of this instance.
        Assert.Equal("overriddenping", body.GetComponent<Marker>()!.note);
    }

    [Fact]
    public void Awake_sees_the_bound_fields()
    {
        var (world, _, log) = Load();
        var manager = ProbeAt(world, "/Manager");
        // speedInAwake holds what Awake saw, so this fails if fields are bound after Awake, even
        // when they end up right.
        Assert.Equal(1.5f, manager.speedInAwake);
        // One of the two peers is on Player, a root that comes later in the file. References are
        // therefore in place before the first Awake, which then runs in file order.
        Assert.Equal(2, manager.peerCountInAwake);
        Assert.Equal(["awake Manager", "awake Level/Door", "awake Player"], ContentFixture.Lines(log, "awake"));
    }

    [Fact]
    public void Template_instances_are_independent_and_placed()
    {
        var world = ContentFixture.NewWorld(out _);
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var template = world.Resources.Load<Template>("Templates/Walker")!;
        Assert.Equal(("Walker", 3), (template.Name, template.ObjectCount));
        var a = template.Instantiate(new Vector3(3, 4, 0), 30f, parent.Transform);
        var b = world.Instantiate(template, Vector3.Zero);
        var c = template.Instantiate();
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The position passed in is a world position. Under a parent at x = 100 the instance still
        // stands at x = 3, not 103.
        Assert.Equal(new Vector3(3, 4, 0), a.Transform.Position);
        Assert.Equal(30f, a.Transform.Rotation, 3);
        // Without arguments the instance keeps the position written in the template, (1, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), c.Transform.Position);
        Assert.Null(b.Transform.Parent);
        var pa = a.GetComponent<Probe>()!;
        var pb = b.GetComponent<Probe>()!;
        Assert.Equal(2.5f, pa.speedInAwake);
        Assert.NotSame(pa.marker, pb.marker);
        Assert.Same(a.Transform.Find("Body")!.GetComponent<Marker>(), pa.marker);
        Assert.Same(b.Transform.Find("Body/Foot"), pb.anchor);
        // The template itself is cached and shared; only its instances are new objects.
        Assert.Same(template, world.Resources.Load<Template>("Templates/Walker"));
    }

    [Fact]
    public void A_template_may_be_a_variant_of_another_and_nest_instances_whose_insides_a_scene_overrides()
    {
        // Runner is a variant of Walker and also holds a Walker named Pet. Override keys are an
        // object path, a colon and a component: ":Probe" means the root's own Probe,
        // "Pet/Body:Marker" the Marker on Pet's Body.
        using var content = new TempContent(
            ("Templates/Runner.yaml", "template: Templates/Walker\nname: Runner\noverrides:\n  \":Probe\": {speed: 6}\nchildren:\n  - template: Templates/Walker\n    name: Pet\n"),
            ("Scenes/Pack.yaml", "- template: Templates/Runner\n  overrides:\n    \"Pet/Body:Marker\": {note: pet}\n    \"Pet:Probe\":\n      onFire: [{method: Say, arg: woof}]\n"));
        // The temporary folder starts with just the two files above, so the template both uses of
        // Walker refer to has to be copied in.
        content.CopyFixture("Templates/Walker.yaml");
        var world = ContentFixture.NewWorld(out _, content.Root);
        var scene = world.Scenes.LoadSceneNow("Pack", out var errors);
        Assert.Empty(errors);
        var runner = scene!.GetRootGameObjects()[0];
        // The name and speed come from the variant, and the tag, which Runner.yaml does not set,
        // comes down from Walker.
        Assert.Equal(("Runner", 6f, "Player"), (runner.Name, runner.GetComponent<Probe>()!.speed, runner.Tag));
        var pet = runner.Transform.Find("Pet")!.GetComponent<Probe>()!;
        Assert.Equal("pet", pet.Transform.Find("Body")!.GetComponent<Marker>()!.note);
        Assert.Equal(new Vector3(2, 4, 0), pet.Transform.Position); // (1, 2) under (1, 2)
        pet.onFire.Invoke();
        Assert.Equal("woof", pet.heard);
        // Both bodies stem from the same template; the override aimed at Pet's must leave the
        // runner's note as it was.
        Assert.Equal("body", runner.Transform.Find("Body")!.GetComponent<Marker>()!.note);
    }

    [Fact]
    public void Mutable_values_are_fresh_for_each_instance()
    {
        var world = ContentFixture.NewWorld(out _);
        var a = world.Scenes.LoadSceneNow("RoundTrip")!;
        var b = world.Scenes.LoadSceneNow("RoundTrip")!;
        var pa = a.GetRootGameObjects()[0].GetComponent<Probe>()!;
        var pb = b.GetRootGameObjects()[0].GetComponent<Probe>()!;
        Assert.NotSame(pa.numbers, pb.numbers);
        Assert.NotSame(pa.settings, pb.settings);
        Assert.NotSame(pa.onFire.Persistent[0], pb.onFire.Persistent[0]);
        // Writing through one copy and reading the other shows that the array is not shared, even
        // though both scenes come from the same file.
        pa.numbers![0] = 99;
        Assert.Equal(1, pb.numbers![0]);
    }

    [Fact]
    public void Data_assets_text_and_bytes_load_by_resource_path()
    {
        var world = ContentFixture.NewWorld(out _);
        var data = world.Resources.Load<ProbeData>("DataAssets/Tuning")!;
        Assert.Equal((4.5f, ProbeMode.Run, "Tuning"), (data.jump, data.mode, data.title));
        Assert.Equal([(0f, 1f), (2f, 3f)], data.ranges.Select(r => (r.min, r.max)));
        Assert.Equal("hello note\n", data.note!.Text);
        Assert.Equal("DataAssets/Tuning", data.ResourcePath);
        // Asking by the base type, or with no type through the static Load, gives the very object
        // that was loaded as ProbeData.
        Assert.Same(data, world.Resources.Load<DataAsset>("DataAssets/Tuning"));
        Assert.Same(data, Waketrail.Engine.Content.Resources.Load("DataAssets/Tuning"));
        var xml = world.Resources.Load<TextAsset>("Data/sound")!;
        Assert.StartsWith("<sounds>", xml.Text);
        // Bytes keeps the file as it is on disk, including the UTF-8 byte order mark, which starts
        // with 0xEF.
        Assert.Equal(0xEF, xml.Bytes[0]);
        Assert.Equal("sound", xml.Name);
        Assert.Equal("hello note\n"u8.ToArray(), world.Resources.Load<byte[]>("Data/note"));
    }

    /// <summary>
    /// The first two climb with "..": "Data/../../outside" goes one folder down and two up, ending
    /// one above the root. The others are turned away for their form: a leading slash, a backslash,
    /// a drive letter or nothing at all.
    /// </summary>
    [Theory]
    [InlineData("../outside", "leaves the content root")]
    [InlineData("Data/../../outside", "leaves the content root")]
    [InlineData("/etc/passwd", "is refused")]
    [InlineData("Data\\note", "is refused")]
    [InlineData("C:/Windows/win", "is refused")]
    [InlineData("", "is refused")]
    public void Paths_outside_the_content_root_are_refused(string path, string reason)
    {
        var world = ContentFixture.NewWorld(out var log);
        Assert.Null(world.Resources.Load<TextAsset>(path));
        // The log lines are passed as the failure message, so a changed warning text can be read
        // in the test output.
        Assert.True(log.Contains(LogLevel.Warning, reason), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Missing_and_mistyped_resources_give_null_with_a_warning()
    {
        var world = ContentFixture.NewWorld(out var log);
        Assert.Null(world.Resources.Load<TextAsset>("Data/none"));
        Assert.True(log.Contains(LogLevel.Warning, "Data/none"));
        // The asset exists but is a data asset, so asking for it as a Template gives null rather
        // than an exception. The same goes for a text file asked for as a component type.
        Assert.Null(world.Resources.Load<Template>("DataAssets/Tuning"));
        Assert.Null(world.Resources.Load<Marker>("Data/note"));
    }
}
