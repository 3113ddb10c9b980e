using CsCheck;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Content;
using Waketrail.Engine.Tests.Content;

namespace Waketrail.Engine.Tests.Properties;

/// <summary>
/// Every YAML reader, fed text made of the pieces content is made of (keys of the kind, near-miss keys, numbers
/// that are not finite, brackets that do not close, tabs, aliases...): it never throws, it gives the asset or
/// at least one error, and every problem names the file, a line inside it and a column. CsCheck shrinks a
/// failing text to a short one and prints the seed that replays it.
/// </summary>
public sealed class ContentReaderProperties
{
    private const int Iterations = 1500;

    private static readonly string[] Structure =
        ["\n", "\n", "\n", "  ", "  ", "    ", "- ", "- ", ": ", ": ", "[", "]", "{", "}", ", ", "~", "\"", "'", "#", "\t", "&a ", "*a", "!t ", "|", ">", "? ", "---\n", "..."];

    private static readonly string[] Values =
        ["0", "1", "-3", "2.5", "1e39", "-1e39", "NaN", "Infinity", "-Infinity", "99999999999", "true", "no", "x", "Sp", "Walk", "\"#FF8800\"", "[1, 2]", "[1, 2, 3]", "[NaN, 1]", "{}", "[]", ""];

    /// <summary>
    /// Documents of the kind's shape, in flow style ({key: value, ...} and [a, b]) with the kind's keys, nested a few
    /// deep, and then, half of the time, damaged: a piece of YAML structure put in at some place.
    /// </summary>
    private static Gen<string> Text(string[] words, bool list = false)
    {
        var word = Gen.OneOf<string>([.. words, .. Values]);
        var top = list ? Map(word, words, 3).Array[0, 4].Select(items => "[" + string.Join(", ", items) + "]") : Map(word, words, 4);
        return Gen.Select(top, Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.OneOf<string>([.. Structure, .. Values, .. words]), (doc, damage, at, piece) =>
        {
            for (int i = 0; i < damage; i++)
            {
                int where = (int)((uint)(at + i * 7919) % (uint)(doc.Length + 1));
                doc = doc[..where] + piece + doc[where..];
            }
            return doc;
        });
    }

    private static Gen<string> Node(Gen<string> word, string[] keys, int depth) => depth == 0
        ? word
        : Gen.Int[0, 4].SelectMany(kind => kind switch
        {
            0 => List(word, keys, depth - 1),
            1 => Map(word, keys, depth - 1),
            _ => word,
        });

    private static Gen<string> List(Gen<string> word, string[] keys, int depth) =>
        Node(word, keys, depth).Array[0, 4].Select(items => "[" + string.Join(", ", items) + "]");

    private static Gen<string> Map(Gen<string> word, string[] keys, int depth) =>
        Gen.Select(Gen.OneOf<string>(keys), Node(word, keys, depth), (k, v) => k + ": " + v).Array[0, 5]
            .Select(entries => "{" + string.Join(", ", entries) + "}");

    public static TheoryData<string, string, string> Kinds => new()
    {
        // kind, file, words of that kind
        { "template", "Templates/T.yaml", "name|tag|layer|active|position|rotation|scale|components|children|template|overrides|Probe|speed|offset|ranges|min|max|other|onFire|target|method|arg|Templates/T|Player|Ground|mode|flags" },
        { "data asset", "DataAssets/D.asset.yaml", "type|ProbeData|jump|mode|ranges|min|max|note|title|Data/note|Walk" },
        { "animation clip", "Anim/c.anim.yaml", "name|length|loop|frameRate|sprites|tracks|events|path|frames|property|keys|time|value|ease|function|int|float|string|position|alpha|color|EaseOutQuad|Sprites/a" },
        { "animation controller", "Anim/k.controller.yaml", "name|parameters|layers|states|type|Float|Bool|Trigger|Int|default|defaultState|clip|speed|hooks|transitions|anyState|to|when|Speed > 1|!On|On|a|b|Anim/c|exitTime|duration" },
        { "override controller", "Anim/o.overrideController.yaml", "name|controller|overrides|Anim/base|Anim/o|idle|run|Anim/c" },
        { "audio mixer", "AudioMixer.yaml", "name|groups|exposed|volume|children|group|Master|BGM|Master/BGM|Volume_BGM|-80|20" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_reader_gives_the_asset_or_errors_at_places_inside_the_file(string kind, string file, string words)
    {
        var type = kind switch
        {
            "template" => typeof(Template),
            "data asset" => typeof(ProbeData),
            "animation clip" => typeof(AnimationClip),
            "animation controller" => typeof(AnimatorController),
            "override controller" => typeof(AnimatorOverrideController),
            _ => typeof(AudioMixer),
        };
        string resource = file[..file.IndexOf('.')];
        Text(words.Split('|')).Sample(text =>
        {
            var (world, root) = Scratch.Value!;
            Write(root, file, text);
            world.Resources.ClearCache();
            world.Resources.Load(type, resource, out var asset);
            NamesItsPlaces(world.Resources.GetDiagnostics(resource), file, text, asset is not null);
        }, iter: Iterations);
    }

    [Fact]
    public void A_scene_loads_with_finite_transforms_or_names_its_problems()
    {
        // Mostly the keys a plain object has, so that many scenes load and their transforms can be looked at.
        var words = "name|position|position|rotation|scale|scale|children|active|tag|layer|template|Templates/T|Ground".Split('|');
        Text(words, list: true).Sample(text =>
        {
            var (world, root) = Scratch.Value!;
            Write(root, "Scenes/S.yaml", text);
            world.Scenes.ClearSceneCache();
            var scene = world.Scenes.LoadSceneNow("S", out var errors);
            NamesItsPlaces(errors, "Scenes/S.yaml", text, scene is not null);
            if (scene is null) return;
            foreach (var go in scene.GetRootGameObjects())
            {
                foreach (var t in go.GetComponentsInChildren<Transform>())
                {
                    Assert.True(float.IsFinite(t.Position.X) && float.IsFinite(t.Position.Y) && float.IsFinite(t.Position.Z), text);
                    Assert.True(float.IsFinite(t.LocalScale.X) && float.IsFinite(t.LocalScale.Y) && float.IsFinite(t.Rotation), text);
                }
            }
            world.Scenes.UnloadSceneAsync(scene);
            world.EndFrame();
        }, iter: Iterations);
    }

    [Fact]
    public void Project_settings_give_finite_gravity_or_name_their_problems()
    {
        var words = "layers|ignoreCollisions|gravity|8|31|32|-1|Player|Ground|Default|[Player, Ground]|[0, -9.81]".Split('|');
        Text(words).Sample(text =>
        {
            var (_, root) = Scratch.Value!;
            Write(root, ProjectSettings.FileName, text);
            var context = new ContentReadContext(ProjectSettings.FileName);
            var settings = ProjectSettings.Load(root, context);
            Assert.True(float.IsFinite(settings.Gravity.X) && float.IsFinite(settings.Gravity.Y), text);
            NamesItsPlaces(context.Diagnostics, ProjectSettings.FileName, text, !context.HasErrors);
        }, iter: Iterations);
    }

    /// <summary>The reading succeeded with no error, or failed with at least one; each problem lies inside the file.</summary>
    internal static void NamesItsPlaces(IReadOnlyList<ContentDiagnostic> problems, string file, string text, bool loaded)
    {
        Assert.True(loaded != problems.Any(p => p.IsError), $"loaded: {loaded}; {string.Join(" | ", problems)}");
        int lines = text.Count(c => c == '\n') + 1;
        foreach (var p in problems)
        {
            Assert.Equal(file, p.File);
            Assert.InRange(p.Line, 0, lines + 1);
            Assert.True(p.Column >= 0 && (p.Line > 0 || p.Column == 0), p.ToString());
            // A reader fault caught by the loader would read like this: the reader must refuse the text itself.
            Assert.DoesNotContain("fault in the engine", p.Message);
            Assert.False(p.Message.StartsWith("could not be read: ", StringComparison.Ordinal), p.ToString());
        }
    }

    private static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // CsCheck runs on every core; each thread reads through a world and a content folder of its own.
    private static readonly ThreadLocal<(World World, string Root)> Scratch = new(() =>
    {
        var previous = World.TryGetCurrent();
        var content = new TempContent(
            ("Anim/base.controller.yaml", "layers:\n  - states:\n      - { name: idle, clip: Anim/idle }\n"),
            ("Anim/idle.anim.yaml", "loop: true\n"),
            ("Data/note.txt", "note"),
            ("Templates/T.yaml", "name: T\n"));
        var world = new World(new WorldOptions { ContentRoot = content.Root, Headless = true });
        previous?.MakeCurrent();
        return (world, content.Root);
    });
}
