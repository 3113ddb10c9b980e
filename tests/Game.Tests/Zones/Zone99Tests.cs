/*
 * Plays the ending from the climb through the vista to the title, and checks that zone music and
 * the main theme give way to each other. Both tests step one GameTestWorld frame by frame and poll
 * with Until, because scene changes, fades and story lines take time. Two sound owners are
 * compared: AudioManager plays the zones' own music, while SoundManager holds the main theme.
 */
using QV;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Zones;

/// <summary>The ending: the hill at dawn, the vista after it, and the way back to the title.</summary>
[Collection(nameof(GameStatics))]
public sealed class Zone99Tests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Searched for on each use, so a check after a scene change reads the manager that is present
    /// then.
    /// </summary>
    private AudioManager Audio => GameObject.FindObjectOfType<AudioManager>()!;

    private float Alpha(string path) => GameObject.Find(path)!.GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>
    /// Goes through the canvas's transform because the lines are also read while they are switched
    /// off.
    /// </summary>
    private bool LineShown(int i) => GameObject.Find("StoryCanvas")!.Transform.Find("line" + i)!.GameObject.ActiveSelf;

    /// <summary>Frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    private void Until(Func<bool> condition, float seconds, string what)
    {
        // 15 seconds allow up to 900 frames. The condition is evaluated again after the loop, so
        // it must have no side effects.
        for (int i = 0; i < seconds * 60 && !condition(); i++) _t.Frames(1);
        Assert.True(condition(), what + " did not happen in time");
    }

    [Fact]
    public void At_the_hilltop_the_dawn_rises_the_story_closes_and_the_vista_leads_back_to_the_title()
    {
        _t.EnterZone("Zone99");
        _t.Frames(30);
        Assert.Equal(24, Audio.CurrentSound?.realID);   // the climb's music
        var companions = GameObject.FindGameObjectsWithTag("Follower");
        Assert.Equal(3, companions.Length);
        Assert.All(companions, c => Assert.False(c.GetComponent<Character>()!.IsSleeper()));
        // Night starts with the dawn sky fully clear and the stars fully opaque; the checks after
        // the climb expect the reverse.
        Assert.Equal(0f, Alpha("sky_dawn"));
        Assert.Equal(1f, Alpha("stars_0"));
        float sunStart = GameObject.Find("Sun")!.Transform.Position.Y;

        _t.World.Input.SetKey(Key.Right, true);
        var player = GameObject.FindWithTag("Player")!;
        Until(() => player.Transform.Position.X > 14f, 15f, "reaching the hilltop");
        // Right stays pressed for two more seconds, which also gives the companions time to close
        // up.
        _t.Frames(120);
        _t.World.Input.SetKey(Key.Right, false);
        // The companions have come along and stand by the player under the tree.
        Assert.All(companions, c => Assert.InRange(c.Transform.Position.X, player.Transform.Position.X - 4f, player.Transform.Position.X + 2f));

        // No frames run between this wait and the next checks, so the stars and hills must have
        // finished fading by the time the sky is full.
        Until(() => Alpha("sky_dawn") >= 1f, 12f, "the dawn sky");
        Assert.Equal(0f, Alpha("stars_0"));
        Assert.Equal(1f, Alpha("hills_far_dawn_2"));
        Assert.True(GameObject.Find("Sun")!.Transform.Position.Y > sunStart + 5f);
        Assert.Equal(25, Audio.CurrentSound?.realID);   // the dawn turns to the vista's music

        foreach (int line in new[] { 1, 2, 3 })
        {
            Until(() => LineShown(line), 10f, $"line {line}");
            for (int other = 1; other <= 3; other++) Assert.Equal(other == line, LineShown(other));
        }

        Until(() => QVMain.CurScene is Zone00, 15f, "the vista");
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Equal(1, User.CurPlayData._zoneNumber);   // the next game begins anew
        Assert.Equal(0, User.CurPlayData._triggerIndex);

        Until(() => QVMain.CurScene is Title, 40f, "the title");
        Assert.Equal(25, Audio.CurrentSound?.realID);   // the vista and the title keep the ending's music
        // Covers the whole run, so a single warning from any scene passed on the way fails the
        // test.
        Assert.DoesNotContain(_t.LogSink.Entries, e => e.Level != Engine.Logging.LogLevel.Info);
    }

    [Fact]
    public void A_zone_with_music_of_its_own_takes_over_from_the_main_theme_and_hands_it_back_after()
    {
        _t.EnterZone("Zone01");
        // Ten seconds let the volume fades finish; the thresholds 0.4 and 0.01 then tell a playing
        // theme from a silenced one.
        _t.Frames(600);
        var sound = SoundManager.instance!;
        // This one sound object is read again after both scene changes, so the test relies on it
        // outliving them.
        var main = sound.sounds.First(s => s.soundName == sound.mainBGM);
        Assert.True(main.GetVolume() > 0.4f, $"the main theme is at {main.GetVolume()}");
        Assert.False(Audio.IsPlaying());

        QVMain.LoadScene("Zone99", null);
        // LoadScene does not switch at once, so the frames for the fade are counted only after the
        // new scene is current.
        Until(() => QVMain.CurScene is Zone99, 5f, "Zone99");
        _t.Frames(600);
        Assert.Equal(24, Audio.CurrentSound?.realID);
        Assert.True(main.GetVolume() < 0.01f, $"the main theme is still at {main.GetVolume()}");

        QVMain.LoadScene("Zone01", null);
        Until(() => QVMain.CurScene is Zone01, 5f, "Zone01");
        _t.Frames(600);
        Assert.False(Audio.IsPlaying());
        Assert.True(main.GetVolume() > 0.4f, $"the main theme is at {main.GetVolume()}");
    }
}
