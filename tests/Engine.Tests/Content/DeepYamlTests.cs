using Waketrail.Engine.Animation;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

/// <summary>40 KB of '[' (or '{', or '- ') is refused with its place by every YAML reader instead of overflowing the stack.</summary>
public sealed class DeepYamlTests
{
    public static TheoryData<string> Openers => new() { "[", "{a: ", "- " };

    [Theory]
    [MemberData(nameof(Openers))]
    public void Nesting_past_the_limit_is_an_error_of_the_file_in_the_game_and_in_validate(string opener)
    {
        var deep = string.Concat(Enumerable.Repeat(opener, 40_000 / opener.Length));
        // Block lists nest on one line only where a line starts ("- - - x"); flow ones nest anywhere.
        string Value(string key) => opener == "- " ? key + ":\n" + deep + "x\n" : key + ": " + deep + "\n";
        using var content = new TempContent(
            ("Scenes/Deep.yaml", opener == "- " ? deep + "x\n" : "- name: A\n  " + Value("position")),
            ("Anim/deep.anim.yaml", Value("tracks")),
            ("AudioMixer.yaml", Value("groups")));
        var world = ContentFixture.NewWorld(out _, content.Root);

        Assert.Null(world.Scenes.LoadSceneNow("Deep", out var sceneErrors));
        Assert.Contains("nest deeper than", Assert.Single(sceneErrors).Message);
        Assert.Null(world.Resources.Load<AnimationClip>("Anim/deep"));
        Assert.Null(world.Resources.Load<AudioMixer>("AudioMixer"));

        var problems = ContentValidator.Validate(ContentFixture.NewWorld(out _, content.Root));
        Assert.Equal(["Anim/deep.anim.yaml", "AudioMixer.yaml", "Scenes/Deep.yaml"], problems.Select(p => p.File).Order(StringComparer.Ordinal));
        Assert.All(problems, p => Assert.True(p.Line > 0 && p.Message.Contains("nest deeper than 64 levels"), p.ToString()));
    }
}
