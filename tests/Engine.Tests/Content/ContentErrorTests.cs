/*
 * Pins down what the loader reports for faulty scenes, templates and data assets: the file, the
 * line and column, what was expected and the nearest known names. The tests write small YAML texts
 * into a throw-away content folder, open a world over it, load, and then compare the returned
 * diagnostics with the log. Scene errors come back through the out parameter of LoadSceneNow,
 * while those of a data asset are fetched from Resources by its path. The classes named in the
 * YAML are the probe components of this test assembly, so renaming one of their members changes
 * the expected texts here.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// A valid root object to put before the object under test. It takes two lines, so the places
    /// expected in cases that use it are two lines further down.
    /// </summary>
    private const string Level = "- name: Level\n  layer: Ground\n";

    /// <summary>Loads Scenes/Bad.yaml written from <paramref name="yaml"/> next to the fixture template.</summary>
    private static IReadOnlyList<ContentDiagnostic> SceneErrors(string yaml, out MemoryLogSink log)
    {
        // The folder is deleted when this method returns; the diagnostics stay usable because the
        // assertions read only their text and position. The template and the note are copied in so
        // that the cases have real files to refer to or to nearly miss.
        using var content = new TempContent(("Scenes/Bad.yaml", yaml));
        content.CopyFixture("Templates/Walker.yaml");
        content.CopyFixture("Data/note.txt");
        var world = ContentFixture.NewWorld(out log, content.Root);
        var scene = world.Scenes.LoadSceneNow("Bad", out var errors);
        // A scene with errors must leave nothing behind: no scene is returned and none is counted
        // as loaded.
        Assert.Null(scene);
        Assert.Equal(0, world.Scenes.SceneCount);
        return errors;
    }

    /// <summary>
    /// Each row holds the YAML, the expected line and column, and a fragment of the message. Both
    /// positions count from 1 and point at the offending token: a wrong value is marked where the
    /// value starts, an unknown key where the key starts. For "        speed: fast" that is column
    /// 16, after 8 spaces and the 7 characters of "speed: "; for "        speeed: 1" it is column
    /// 9.
    /// </summary>
    public static TheoryData<string, int, int, string> Cases => new()
    {
        // Unknown component type, with the nearest class name.
        { "- name: A\n  components:\n    - Prob:\n        speed: 1\n", 3, 7, "expected a component type, found 'Prob'; did you mean Probe?" },
        // Unknown field.
        { "- name: A\n  components:\n    - Probe:\n        speeed: 1\n", 4, 9, "expected a field of Probe, found 'speeed'; did you mean speed?" },
        // Wrong value type.
        { "- name: A\n  components:\n    - Probe:\n        speed: fast\n", 4, 16, "expected a number for Probe.speed, found 'fast'" },
        { "- name: A\n  components:\n    - Probe:\n        offset: [1, 2, 3]\n", 4, 17, "expected [x, y] for Probe.offset, found a list of 3 items" },
        { "- name: A\n  components:\n    - Probe:\n        count: 99999999999\n", 4, 16, "out of range" },
        { "- name: A\n  components:\n    - Probe:\n        tint: red\n", 4, 15, "expected a colour" },
        // Bad enum value.
        { "- name: A\n  components:\n    - Probe:\n        mode: Wlak\n", 4, 15, "expected a ProbeMode (Idle, Walk, Run) for Probe.mode, found 'Wlak'; did you mean Walk?" },
        { "- name: A\n  components:\n    - Probe:\n        flags: Red, Grene\n", 4, 16, "found 'Grene'; did you mean Green?" },
        // Unresolved references: a missing object, a missing component, leaving the file.
        { Level + "- name: A\n  components:\n    - Probe:\n        other: /Levl\n", 6, 16, "expected a root object 'Levl'".Replace("a root object", "an object") + " at the top of the file for Probe.other, found none; did you mean Level?" },
        { Level + "- name: A\n  components:\n    - Probe:\n        peer: /Level\n", 6, 15, "expected a Probe on '/Level', found none (it has Transform) (for Probe.peer)" },
        { Level + "- name: A\n  components:\n    - Probe:\n        anchor: ../..\n", 6, 17, "goes above its roots" },
        { Level + "- name: A\n  components:\n    - Probe:\n        marker: .:Probe\n", 6, 17, "expected a Marker, found '/A:Probe', which is a Probe" },
        // Event listeners.
        { "- name: A\n  components:\n    - Probe:\n        onFire:\n          - target: .\n            method: Fier\n", 6, 21, "found 'Fier'; did you mean Fire?" },
        { "- name: A\n  components:\n    - Probe:\n        onFire:\n          - {target: ., method: Fire, arg: 3}\n", 5, 44, "expected no argument for Probe.Fire, which takes none, found '3'" },
        { "- name: A\n  components:\n    - Probe:\n        onFire:\n          - {target: ., method: Add, arg: lots}\n", 5, 43, "expected a whole number (Int32) for the argument of Probe.Add, found 'lots'" },
        // Object keys, layers, types, templates.
        { "- name: A\n  positon: [1, 2]\n", 2, 3, "expected an object key (name, tag, layer, active, position, rotation, scale, components, children, template, overrides), found 'positon'; did you mean position?" },
        { "- name: A\n  layer: Playr\n", 2, 10, "found 'Playr'; did you mean Player?" },
        { "- name: A\n  components:\n    - Twin\n", 3, 7, "expected one component type named 'Twin', found 2 (Waketrail.Engine.Tests.Content.TwinA.Twin, Waketrail.Engine.Tests.Content.TwinB.Twin); write the full name" },
        { "- template: Templates/Walkr\n", 1, 13, "expected a template path, found 'Templates/Walkr', which does not exist; did you mean Templates/Walker?" },
        { "- name: A\n  components:\n    - Probe:\n        text: ../outside\n", 4, 15, "found '../outside', which is refused" },
        { "- template: Templates/Walker\n  overrides:\n    \":Marker\": {note: x}\n", 3, 5, "expected a Marker on '/Walker', found none (it has Transform, Probe)" },
        { "- template: Templates/Walker\n  overrides:\n    \"Bdy:Marker\": {note: x}\n", 3, 5, "expected an object 'Bdy' under '/Walker' for the override 'Bdy:Marker', found none; did you mean Body?" },
        { "- name: A\n  overrides: {}\n", 2, 3, "expected 'overrides' only on a template instance" },
        { "- name: A\n  components:\n    - Probe:\n        text: Data/nte\n", 4, 15, "expected a resource path of a TextAsset for Probe.text, found 'Data/nte'" },
        { "- name: A\n  components:\n    - Probe:\n        ReadOnlyValue: 3\n", 4, 9, "expected a field of Probe, found 'ReadOnlyValue'" },
        { "- name: A\n  components:\n    - Transform\n", 3, 7, "expected a component other than Transform" },
        // Broken YAML and a file of the wrong shape.
        { "- name: A\n  components: [\n    - Probe\n", 3, 5, "expected well-formed YAML" },
        { "name: A\n", 1, 1, "expected a list of root objects" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_error_names_file_line_column_expectation_and_nearest_names(string yaml, int line, int column, string fragment)
    {
        var errors = SceneErrors(yaml, out var log);
        // One mistake must give exactly one error, so a follow-on error caused by the first also
        // fails the case.
        var error = Assert.Single(errors);
        Assert.Equal("Scenes/Bad.yaml", error.File);
        // The text is checked before the position, and the whole message is passed along, so a
        // failure shows what was really reported.
        Assert.True(error.ToString().Contains(fragment, StringComparison.Ordinal), error.ToString());
        Assert.Equal((line, column), (error.Line, error.Column));
        // This fixes the shape of the message as file:line:column, followed by a text that opens
        // with "expected". The next check wants the same string in the log, so the two must not be
        // formatted differently.
        Assert.StartsWith($"Scenes/Bad.yaml:{line}:{column}: expected ", error.ToString());
        Assert.True(log.Contains(LogLevel.Error, error.ToString()));
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_not_only_the_first()
    {
        var yaml = "- name: A\n  components:\n    - Prob\n    - Probe:\n        speeed: 1\n        mode: Wlak\n  children:\n    - name: B\n      layer: Nope\n";
        var errors = SceneErrors(yaml, out _);
        Assert.Equal([3, 5, 6, 9], errors.Select(e => e.Line));
    }

    [Fact]
    public void A_full_class_name_picks_one_of_two_classes_with_the_same_short_name()
    {
        // The short name "Twin" is refused as ambiguous in the cases above; here the namespace
        // settles it, and the lookup below proves that the TwinB class was the one chosen.
        using var content = new TempContent(("Scenes/Twins.yaml", "- name: A\n  components:\n    - Waketrail.Engine.Tests.Content.TwinB.Twin\n"));
        var world = ContentFixture.NewWorld(out _, content.Root);
        var scene = world.Scenes.LoadSceneNow("Twins", out var errors);
        Assert.Empty(errors);
        Assert.NotNull(scene!.GetRootGameObjects()[0].GetComponent<TwinB.Twin>());
    }

    [Fact]
    public void A_broken_template_is_reported_in_the_scene_that_uses_it_and_in_its_own_file()
    {
        using var content = new TempContent(
            ("Templates/Broken.yaml", "name: Broken\ncomponents:\n  - Probe: {speed: x}\n"),
            ("Scenes/UsesBroken.yaml", "- template: Templates/Broken\n"));
        var world = ContentFixture.NewWorld(out var log, content.Root);
        Assert.Null(world.Scenes.LoadSceneNow("UsesBroken", out var errors));
        // The scene gets a single error at its reference, which counts the template's errors and
        // quotes the first with its own place. The template's error must also be logged by itself,
        // and loading the template directly must give null.
        var error = Assert.Single(errors);
        Assert.Contains("expected a template that loads, found 'Templates/Broken' with 1 error(s) (first: Templates/Broken.yaml:3:20: expected a number", error.Message);
        Assert.True(log.Contains(LogLevel.Error, "Templates/Broken.yaml:3:20:"));
        Assert.Null(world.Resources.Load<Template>("Templates/Broken"));
    }

    /// <summary>
    /// The third case has no type line and is loaded as the base DataAsset, which does not say
    /// which class to create, so it is an error at the start of the file. The last case checks a
    /// place inside a flow list: "mx" begins at column 19 of its line.
    /// </summary>
    [Theory]
    [InlineData("type: ProbeDat\njump: 1\n", 1, 7, "expected a data asset type, found 'ProbeDat'; did you mean ProbeData?")]
    [InlineData("type: ProbeData\njmup: 1\n", 2, 1, "expected a field of ProbeData, found 'jmup'; did you mean jump?")]
    [InlineData("jump: 1\n", 1, 1, "expected 'type: ClassName'")]
    [InlineData("type: ProbeData\nranges: [{min: 0, mx: 1}]\n", 2, 19, "expected a field of ProbeRange, found 'mx'; did you mean max or min?")]
    public void Data_asset_errors_name_the_place(string yaml, int line, int column, string fragment)
    {
        using var content = new TempContent(("DataAssets/Bad.asset.yaml", yaml));
        var world = ContentFixture.NewWorld(out var log, content.Root);
        Assert.Null(world.Resources.Load<DataAsset>("DataAssets/Bad"));
        // Load only returns null on failure; the reasons are looked up with the same resource
        // path, without the .asset.yaml ending that the messages show.
        var error = Assert.Single(world.Resources.GetDiagnostics("DataAssets/Bad"));
        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.True(error.ToString().Contains(fragment, StringComparison.Ordinal), error.ToString());
        Assert.True(log.Contains(LogLevel.Error, $"DataAssets/Bad.asset.yaml:{line}:{column}: expected"));
    }

    [Fact]
    public void A_data_asset_without_a_type_line_takes_the_asked_type()
    {
        // The missing type is no error here because the caller asks for ProbeData itself, a
        // concrete class, and not for DataAsset.
        using var content = new TempContent(("DataAssets/Plain.asset.yaml", "jump: 2\n"));
        var world = ContentFixture.NewWorld(out _, content.Root);
        Assert.Equal(2f, world.Resources.Load<ProbeData>("DataAssets/Plain")!.jump);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_with_its_place_and_the_scene_still_loads()
    {
        // An exception from a setter is treated differently from a content error: it is logged,
        // but the scene is not refused. Probe comes after the throwing component, so its speed of
        // 4 shows that loading went on. The logged column, 23, is where the key Value starts, not
        // its value.
        using var content = new TempContent(("Scenes/Throws.yaml", "- name: A\n  components:\n    - ThrowingProbe: {Value: 3}\n    - Probe: {speed: 4}\n"));
        var world = ContentFixture.NewWorld(out var log, content.Root);
        var scene = world.Scenes.LoadSceneNow("Throws");
        Assert.Equal(4f, scene!.GetRootGameObjects()[0].GetComponent<Probe>()!.speed);
        Assert.True(log.Contains(LogLevel.Error, "Scenes/Throws.yaml:3:23: setting ThrowingProbe.Value on 'A' failed: InvalidOperationException: no 3"), string.Join("\n", log.Lines));
    }
}
