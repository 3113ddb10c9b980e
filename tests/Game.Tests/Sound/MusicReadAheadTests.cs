/*
 * Checks that MusicOf walks a scene's parsed YAML tree and returns the numbers of the music its
 * BGMSoundPlayer components would start, for both hand-written scenes and a shipped one.
 */
using Waketrail.Game.Sounds;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Game.Tests.Sound;

public class MusicReadAheadTests
{
    /// <summary>
    /// Empty settings fall back to a starting play type and clip 0, while STOP and an unknown play
    /// type give nothing. In the Room case children are searched too, and 4, named by two players,
    /// is listed once. The last case has the component's name only inside a value, which must not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("- name: Music\n  components:\n    - BGMSoundPlayer: {eventStartType: AUTOSTART, playType: FADE_TO, musicClip_Index1: 20}\n", new[] { 20 })]
    [InlineData("- name: Music\n  components:\n    - BGMSoundPlayer: {playType: STOP, musicClip_Index1: 20}\n", new int[0])]
    [InlineData("- name: Music\n  components:\n    - BGMSoundPlayer: {}\n", new[] { 0 })]
    [InlineData("- name: Music\n  components:\n    - BGMSoundPlayer: {playType: NOT_A_KIND, musicClip_Index1: 3}\n", new int[0])]
    [InlineData("- name: Room\n  children:\n    - name: A\n      components:\n        - BGMSoundPlayer: {playType: PLAY, musicClip_Index1: 4}\n    - name: B\n      components:\n        - BGMSoundPlayer: {playType: FADE_IN, musicClip_Index1: 4}\n        - BGMSoundPlayer: {playType: PLAY_ONESHOT, musicClip_Index1: 7}\n", new[] { 4, 7 })]
    [InlineData("- name: Sign\n  components:\n    - SpriteRenderer: {Sprite: Sprites/BGMSoundPlayer}\n", new int[0])]
    public void MusicOfNamesWhatTheScenesPlayersStart(string yaml, int[] expected)
        => Assert.Equal(expected, MusicReadAhead.MusicOf(Parse(yaml)));

    [Fact]
    public void TheSecondZoneNamesItsOwnMusic()
    {
        var root = Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "Scenes", "Zone02.yaml")));
        Assert.Equal(new[] { 20 }, MusicReadAhead.MusicOf(root));
    }

    private static YamlNode Parse(string text)
    {
        // Only the first document of the text is used.
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        return stream.Documents[0].RootNode;
    }
}
