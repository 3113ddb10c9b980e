/*
 * Builds a tiny content root in the temp folder, puts one broken file in it, and checks the
 * problem that ContentValidator.Validate reports. The rows of Cases feed the theory, which first
 * writes a few valid files for the broken one to refer to. Exactly one problem may come back, so
 * those helper files must stay valid. The last test goes a step further and plays a loaded scene
 * from such a root. Each test instance has its own folder, which Dispose deletes.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Game.Tests.Content;

/// <summary>
/// Every kind of content file is read through one reading contract: a broken file of any kind gives its problem
/// with the file relative to the content root, the line and column, and the nearest valid name when one is close.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps instances apart. The folder itself appears only with the first Write.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wt-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what a test that failed before its
        // first Write leaves behind.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private const string Clip = "loop: true\nsprites: []\n";
    /// <summary>
    /// Names its clip as Anim/idle, without the extension; the theory writes that clip as
    /// Anim/idle.anim.yaml. The clip name "idle" is also the suggestion that the override
    /// controller row expects.
    /// </summary>
    private const string Controller = "layers:\n  - states:\n      - { name: idle, clip: Anim/idle }\n";

    /// <summary>
    /// Lines and columns count from 1: in "    - Rigidbody2:" the name starts at column 7. XML rows
    /// point at the element name, one past its "&lt;". A null suggestion means that the problem
    /// must carry none. In the deep row the brackets start at column 13, inside a list and a
    /// mapping, so level 65 is the 63rd bracket, at 13 + 62 = 75.
    /// </summary>
    public static TheoryData<string, string, int, int, string?, string> Cases => new()
    {
        // kind by kind: the broken file, where its problem is, the suggestion and a piece of the message
        { "Scenes/Bad.yaml", "- name: A\n  components:\n    - Rigidbody2:\n", 3, 7, "Rigidbody2D", "expected a component type, found 'Rigidbody2'" },
        { "Templates/Bad.yaml", "name: A\nlayr: Default\n", 2, 1, "layer", "expected an object key" },
        { "DataAssets/Bad.asset.yaml", "type: AIBrian\n", 1, 7, "AIBrain", "expected a data asset type, found 'AIBrian'" },
        { "Anim/bad.anim.yaml", "loop: true\nlenght: 2\n", 2, 1, "length", "unknown key 'lenght' in an animation clip" },
        { "Anim/bad.controller.yaml", "parameters: [{ name: Speed, type: Float }]\nlayers:\n  - states:\n      - name: a\n        transitions: [{ to: a, when: [\"Sped > 1\"] }]\n", 5, 39, "Speed", "no parameter named 'Sped'" },
        { "Anim/bad.overrideController.yaml", "controller: Anim/base\noverrides:\n  idel: Anim/idle\n", 3, 3, "idle", "the controller underneath has no clip named 'idel'" },
        { "AudioMixer.yaml", "groups:\n  - name: Master\n    volum: 3\n", 3, 5, "volume", "unknown key 'volum'" },
        { "Data/soundData.xml", "<sound>\n<length>1</length>\n<clip><id>0</id><name>a</name>\n  <type>bgm</type></clip>\n</sound>\n", 4, 4, "BGM", "\"bgm\" is not one of" },
        { "Table/Item.csv", "ID,Name,ID\n1,a,2\n", 1, 9, null, "column \"ID\" appears twice" },
        { "ProjectSettings.yaml", "gravty: [0, 1]\n", 1, 1, "gravity", "expected a setting" },
        { "Sprites/bad.sprite", "texture: Sprites/idle\npivot: half 0\n", 2, 1, null, "\"half\" is not a finite number" },
        // the reader refuses what would hurt the game, also with its place
        { "Scenes/Nan.yaml", "- name: A\n  position: [NaN, 1]\n", 2, 13, null, "expected a position" },
        { "Scenes/Far.yaml", "- name: A\n  position: [1e39, 1]\n", 2, 13, null, "expected a position" },
        { "ProjectSettings.yaml", "gravity: [0, -Infinity]\n", 1, 10, null, "expected gravity" },
        { "Data/soundData.xml", "<sound>\n<length>1</length>\n<clip><id>0</id><name>a</name>\n  <pitch>Infinity</pitch></clip>\n</sound>\n", 4, 4, null, "is not a finite number" },
        { "Data/soundData.xml", "<sound>\n<length>2000000000</length>\n</sound>\n", 2, 2, null, "the length 2000000000 lies outside" },
        { "Data/soundData.xml", "<sound>\n<length>2</length>\n<clip><id>0</id><name>a</name></clip>\n<clip><name>b</name></clip>\n</sound>\n", 4, 8, null, "\"name\" before the entry's \"id\"" },
        { "Data/soundData.xml", "<sound>\n<length>2</length>\n<clip><id>0</id><name>a</name></clip>\n<clip><id>0</id><name>b</name></clip>\n</sound>\n", 4, 8, null, "id 0 is given to two entries" },
        { "Scenes/Deep.yaml", "- name: A\n  position: " + new string('[', 40_000) + "\n", 2, 75, null, "nest deeper than 64 levels" },
        { "Scenes/Open.yaml", "- name: A\n  position: [1, 2\n- name: B\n", 2, 14, null, "expected well-formed YAML" },
        { "Templates/Open.yaml", "name: A\nposition: [1, 2\ntag: B\n", 2, 12, null, "found an unclosed '['" },

        { "Anim/frames.anim.yaml", "sprites:\n  - { frames: [Sprites/idel] }\n", 2, 16, "Sprites/idle", "expected a sprite for a frame, found 'Sprites/idel', which does not exist" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_of_any_kind_names_its_place_and_the_nearest_name(string file, string text, int line, int column, string? suggestion, string fragment)
    {
        Write("Anim/idle.anim.yaml", Clip);
        Write("Anim/base.controller.yaml", Controller);
        // Written after the helpers, so a row that used the path of one of them would replace it.
        Write(file, text);
        // Gives the rows a real sprite called Sprites/idle, both to refer to and to be suggested
        // for "Sprites/idel". The target folder exists because Write has created it.
        File.Copy(Path.Combine(ShippedContent.Root, "Sprites", "UI", "button.png"), Path.Combine(_root, "Sprites", "idle.png"));

        var problems = ContentValidator.Validate(_root, [typeof(QVMain).Assembly]);

        // One mistake must give one problem; a follow-on error from the same file fails here.
        var problem = Assert.Single(problems);
        Assert.Equal(file, problem.File);
        Assert.True(problem.IsError);
        Assert.Equal((line, column), (problem.Line, problem.Column));
        Assert.Equal(suggestion, problem.Suggestion);
        Assert.Contains(fragment, problem.Message);
    }

    /// <summary>
    /// Also creates the Sprites folder each time, which the theory's file copy needs; creating a
    /// folder that exists does nothing.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void An_empty_list_field_is_an_empty_list_so_the_particle_update_has_nothing_to_trip_over()
    {
        // "Bursts:" has no value, which YAML reads as null; the field must still come out as an
        // empty list.
        Write("Scenes/Sparks.yaml", "- name: Sparks\n  components:\n    - ParticleSystem:\n        Bursts:\n");
        Assert.Empty(ContentValidator.Validate(_root, [typeof(QVMain).Assembly]));

        // Disposed when the method ends, before Dispose deletes the folder the world reads from.
        using var world = new World(new WorldOptions { ContentRoot = _root, Headless = true });
        var scene = world.Scenes.LoadSceneNow("Sparks");
        var sparks = scene!.GetRootGameObjects()[0].GetComponent<Waketrail.Engine.Particles.ParticleSystem>()!;
        Assert.Empty(sparks.Bursts);
        // Thirty frames are half a second of updates over the empty list, after which the
        // component must still be enabled.
        for (int i = 0; i < 30; i++) world.Frame(1 / 60f);
        Assert.True(sparks.Enabled);
    }
}
