/*
 * Checks the mixer from its YAML text to the samples that come out: group lookup, exposed
 * parameters, levels multiplied down the group tree, and the position given in load errors.
 * WorldWithMixer writes a mixer file under a new world's content root and loads it; the level
 * tests then route a sine source to a group, render a stretch of audio and compare its RMS. One
 * test loads the game's own mixer text instead.
 */
using Waketrail.Engine.Audio;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Volume_BGM names its group bare and Volume_Effect by path, so both ways of pointing at a
    /// group get loaded. Effect alone has an authored level, which the tests read back and
    /// multiply.
    /// </summary>
    private const string MixerText = """
        groups:
          - name: Master
            children:
              - name: BGM
              - name: Effect
                volume: -6
              - name: UI
        exposed:
          - name: Volume_BGM
            group: BGM
          - name: Volume_Effect
            group: Master/Effect
          - name: Volume_Master
            group: Master
        """;

    /// <summary>
    /// The file has to be written before the load. For a text with errors Mixer is null despite its
    /// type, which the error test relies on.
    /// </summary>
    private static (World World, AudioMixer Mixer, MemoryLogSink Log) WorldWithMixer(string text = MixerText)
    {
        var (world, log, root) = World();
        File.WriteAllText(Path.Combine(root, "AudioMixer.yaml"), text);
        return (world, world.Resources.Load<AudioMixer>("AudioMixer")!, log);
    }

    /// <summary>
    /// Renders interleaved stereo, hence two floats per frame. At 48000 frames a second, 4800 are
    /// 0.1 s, or 44 whole cycles of a 440 Hz tone, so no partial cycle skews the RMS.
    /// </summary>
    private static float RenderRms(World world, int frames = 4800)
    {
        var buffer = new float[frames * 2];
        world.Audio.Render(buffer);
        return Rms(buffer);
    }

    /// <summary>
    /// A sine of amplitude 0.5 has an RMS of 0.5 / √2 = 0.3536, and -6.0206 dB is a factor of 0.5,
    /// giving 0.1768. At -80 dB the plain formula would leave a factor of 0.0001, so an expected
    /// exact 0 means that level counts as off. The last row turns down a different group and must
    /// change nothing.
    /// </summary>
    [Theory]
    [InlineData("Volume_BGM", -80f, 0f)]
    [InlineData("Volume_BGM", 0f, 0.3536f)]
    [InlineData("Volume_BGM", -6.0206f, 0.1768f)]
    [InlineData("Volume_Master", -80f, 0f)]
    [InlineData("Volume_Effect", -80f, 0.3536f)]
    public void An_exposed_level_scales_the_sources_of_its_group(string parameter, float db, float expectedRms)
    {
        var (world, mixer, _) = WorldWithMixer();
        using var _w = world;
        var music = Source(world, SineClip(1f, amplitude: 0.5f));
        music.OutputAudioMixerGroup = mixer.FindMatchingGroups("BGM")[0];
        music.Play();

        Assert.True(mixer.SetFloat(parameter, db));

        // Linear interpolation loses a little of a 440 Hz tone; silence must be exact.
        float rms = RenderRms(world);
        if (expectedRms == 0f) Assert.Equal(0f, rms);
        else Assert.InRange(rms, expectedRms * 0.99f, expectedRms * 1.01f);
    }

    [Fact]
    public void Groups_multiply_down_the_tree()
    {
        var (world, mixer, _) = WorldWithMixer();
        using var _w = world;
        var effect = Source(world, SineClip(1f, amplitude: 0.5f));
        effect.OutputAudioMixerGroup = mixer.FindMatchingGroups("Effect")[0];
        effect.Play();

        // Effect's -6 dB is a factor of 0.5012 and this one 0.5; the product 0.2506 lies 0.24 %
        // above a quarter, inside the 1 % band.
        mixer.SetFloat("Volume_Master", -6.0206f);

        // Effect is authored at -6 dB, Master now too: a quarter of the level.
        Assert.InRange(RenderRms(world), 0.3536f / 4f * 0.99f, 0.3536f / 4f * 1.01f);
    }

    [Fact]
    public void Parameters_are_set_and_read_by_name_and_unknown_names_say_false()
    {
        var (world, mixer, _) = WorldWithMixer();
        using var _w = world;

        Assert.True(mixer.SetFloat("Volume_BGM", -60f));
        Assert.True(mixer.GetFloat("Volume_BGM", out float bgm));
        Assert.Equal(-60f, bgm);
        // A level under -80 dB is accepted and held at -80, not refused.
        Assert.True(mixer.SetFloat("Volume_BGM", -200f));
        Assert.True(mixer.GetFloat("Volume_BGM", out float clamped));
        Assert.Equal(-80f, clamped);
        Assert.True(mixer.GetFloat("Volume_Effect", out float effect));
        Assert.Equal(-6f, effect);
        // Clearing goes back to the authored level, which is 0 for BGM since the text gives it
        // none.
        Assert.True(mixer.ClearFloat("Volume_BGM"));
        Assert.True(mixer.GetFloat("Volume_BGM", out float cleared));
        Assert.Equal(0f, cleared);

        // Names are case-sensitive, and a failed read sets its out value to 0.
        Assert.False(mixer.SetFloat("Volume_bgm", 0f));
        Assert.False(mixer.GetFloat("Nothing", out float none));
        Assert.Equal(0f, none);
    }

    /// <summary>
    /// Searching for Master brings back the groups below it as well, parent first. No match is an
    /// empty result, not null.
    /// </summary>
    [Theory]
    [InlineData("BGM", "Master/BGM")]
    [InlineData("Master/UI", "Master/UI")]
    [InlineData("Master", "Master,Master/BGM,Master/Effect,Master/UI")]
    [InlineData("Music", "")]
    public void Groups_are_found_by_name_or_path(string search, string expected)
    {
        var (world, mixer, _) = WorldWithMixer();
        using var _w = world;

        Assert.Equal(expected, string.Join(",", mixer.FindMatchingGroups(search).Select(g => g.Path)));
    }

    [Fact]
    public void The_games_mixer_has_the_three_buses_and_their_levels()
    {
        // The test binaries must lie somewhere below the solution folder, as the search goes
        // upwards from them.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Waketrail.sln"))) dir = Path.GetDirectoryName(dir)!;
        var (world, mixer, log) = WorldWithMixer(File.ReadAllText(Path.Combine(dir, "content", "AudioMixer.yaml")));
        using var _w = world;

        Assert.Empty(log.Entries);
        Assert.Equal("Master", mixer.Master!.Name);
        foreach (var (parameter, group) in new[] { ("Volume_BGM", "BGM"), ("Volume_Effect", "Effect"), ("Volume_UI", "UI") })
        {
            Assert.True(mixer.SetFloat(parameter, -12f));
            Assert.Equal(-12f, mixer.FindMatchingGroups(group)[0].VolumeDb);
        }
    }

    /// <summary>
    /// Lines and columns count from 1, and the column marks the offending part: an unknown key at
    /// its first letter (column 5 after four spaces), a bad level at the value (column 13, after
    /// the key).
    /// </summary>
    [Theory]
    [InlineData("groups:\n  - name: Master\n    volum: 3\n", 3, 5, "unknown key 'volum'; expected one of name, volume, children; did you mean volume?")]
    [InlineData("groups:\n  - name: Master\n    volume: loud\n", 3, 13, "expected a level in decibels")]
    [InlineData("groups:\n  - name: A\n  - name: B\n", 2, 3, "exactly one top group")]
    [InlineData("groups:\n  - name: Master\nexposed:\n  - name: Volume_BGM\n    group: BGM\n", 5, 12, "no group 'BGM'")]
    [InlineData("groups:\n  - name: Master\n    children:\n      - name: X\n      - name: X\n", 5, 15, "already a group 'Master/X'")]
    [InlineData("groups: [\n", 2, 1, "")]
    [InlineData("", 1, 1, "empty")]
    public void Mixer_errors_name_file_line_and_column(string text, int line, int column, string message)
    {
        var (world, mixer, log) = WorldWithMixer(text);
        using var _w = world;

        Assert.Null(mixer);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains($"AudioMixer.yaml:{line}:{column}: ", error);
        Assert.Contains(message, error);
    }
}
