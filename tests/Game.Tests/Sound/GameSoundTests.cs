/*
 * Plays through events of the game and checks which effect clips they start. The first class loads
 * the shipped Zone01, brings about an event by moving the player, pressing keys or calling a
 * component, and reads the clips the channels hold. A channel keeps its clip after it stops, so
 * Forget must clear the channels before the event under test. The second class uses a small
 * content folder to check that an unlisted sound or a missing audio manager causes neither sound
 * nor warning.
 */
using QV;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Sound;

/// <summary>The events of play sound their effects through the audio manager, in the shipped Zone01.</summary>
[Collection(nameof(GameStatics))]
public sealed class GameSoundTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();
    private GameObject _player = null!;

    public void Dispose() => _t.Dispose();

    private AudioManager Audio => GameObject.FindObjectOfType<AudioManager>()!;

    /// <summary>
    /// The two music sources are left out, so the zone's own music never shows up among the started
    /// clips.
    /// </summary>
    private IEnumerable<AudioSource> Channels => [.. Audio.effect_audios!, Audio.UI_audio!];

    /// <summary>The clips the channels were given since the last <see cref="Forget"/> (a stopped channel keeps its clip).</summary>
    private string[] Started() => Channels.Select(c => c.Clip?.Name).OfType<string>().Order().ToArray();

    private void Forget()
    {
        // Without this, a sound that ended long ago would still count as started.
        foreach (var channel in Channels) channel.Clip = null;
    }

    private void Seconds(float s) => _t.Frames((int)MathF.Ceiling(s * 60f));

    private void Place(GameObject go, float x, float y)
    {
        // The velocity is cleared too, so that the speed of an earlier fall or walk does not carry
        // the object away from its new place.
        go.Transform.Position = new Vector3(x, y, 0);
        go.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    private void Enter()
    {
        _t.EnterZone("Zone01");
        _player = GameObject.FindWithTag("Player")!;
        // The drop to the ground at the start may sound a landing; the wait and the Forget keep it
        // out of the results.
        Seconds(1f);   // standing on the ground
        Forget();
    }

    /// <summary>
    /// Looks only at entries above or below Info whose text concerns clips or playback, so messages
    /// from other systems do not fail a sound test.
    /// </summary>
    private void AssertNoSoundWarnings() =>
        Assert.DoesNotContain(_t.LogSink.Entries, e => e.Level != Engine.Logging.LogLevel.Info &&
            (e.Message.Contains("AudioClip") || e.Message.Contains("PlayAudioSource") || e.Message.Contains("clip is null")));

    /// <summary>
    /// The case name serves both to choose the event and as the name of the one clip expected.
    /// </summary>
    [Theory]
    [InlineData("wake")]
    [InlineData("checkpoint")]
    [InlineData("platform")]
    [InlineData("homing")]
    [InlineData("burn")]
    [InlineData("click")]
    public void Each_event_of_play_sounds_its_own_effect(string sound)
    {
        Enter();
        switch (sound)
        {
            case "wake":
                // The tag sits on a child object; the Character to be woken is on its parent.
                var companion = GameObject.FindWithTag("Sleeper")!.Transform.Parent!.GameObject.GetComponent<Character>()!;
                companion.AwakeFromSleep();
                Seconds(1f);
                Assert.Empty(Started());   // still asleep for a moment: nothing yet
                Seconds(1.5f);
                break;
            case "checkpoint":
                Place(_player, 30.5f, 0.62f);   // at check point 2
                Seconds(0.5f);
                break;
            case "platform":
                Place(_player, 30.5f, 0.62f);
                Seconds(0.5f);
                // Arriving at the check point has made its own sound, which must be dropped before
                // the walk to the platform.
                Forget();
                _t.World.Input.SetKey(Key.Right, true);
                Seconds(0.5f);
                _t.World.Input.SetKey(Key.Right, false);
                // Confirms that the walk really reached the step, so a missing sound is not
                // mistaken for a player who stopped short.
                Assert.Equal(PuzzleBase.State.InStep, GameObject.Find("FerryStep")!.GetComponent<PuzzleTween>()!.puzzleState);
                break;
            case "homing":
                var wisp = new GameObject("Wisp");
                // Kinematic, so the wisp stays where it is put, on the player, until the trigger
                // contact is handled.
                wisp.AddComponent<Rigidbody2D>().IsKinematic = true;
                wisp.AddComponent<CircleCollider2D>().IsTrigger = true;
                wisp.AddComponent<PuzzleEvent>();
                wisp.Transform.Position = _player.Transform.Position;
                Seconds(0.2f);
                Assert.False(wisp.ActiveSelf);
                break;
            case "burn":
                var npc = new GameObject("Scarecrow");
                // Without gravity the figure stays on the player long enough for the contact to
                // set it burning.
                npc.AddComponent<Rigidbody2D>().GravityScale = 0f;
                npc.AddComponent<CircleCollider2D>().IsTrigger = true;
                var burning = npc.AddComponent<NPC>();
                npc.Transform.Position = _player.Transform.Position;
                Seconds(0.2f);
                Assert.Equal(NPC.State.Burning, burning.state);
                break;
            case "click":
                // The button's method is called directly and no frame follows, so the click must
                // be on its channel at once.
                GameObject.FindObjectOfType<ZoneMenuButtons>()!.CloseMenu();
                break;
        }
        // The whole list must match, so a stray landing or a second effect fails the case as well.
        Assert.Equal([sound], Started());
        AssertNoSoundWarnings();
    }

    [Fact]
    public void A_jump_sounds_at_take_off_and_the_landing_after_it()
    {
        Enter();
        _t.World.Input.SetKey(Key.Space, true);
        // The key is held for two frames so that the game's input reading sees it pressed before
        // it is released.
        _t.Frames(2);
        _t.World.Input.SetKey(Key.Space, false);
        Assert.Contains("jump", Started());
        Forget();
        // Long enough for the whole jump. Contains is used, so other effects during the flight do
        // not matter.
        Seconds(1.5f);
        Assert.Contains("land", Started());
        AssertNoSoundWarnings();
    }

    [Fact]
    public void A_check_point_already_saved_stays_quiet_when_passed_again()
    {
        Enter();
        Place(_player, 30.5f, 0.62f);
        Seconds(0.5f);
        Assert.Equal(["checkpoint"], Started());
        Forget();
        // The player is moved 4.5 units off and back, so the check point is entered a second time.
        // Nothing is forgotten in between, so a sound at either place would show.
        Place(_player, 26f, 0.62f);
        Seconds(0.5f);
        Place(_player, 30.5f, 0.62f);
        Seconds(0.5f);
        Assert.Empty(Started());
    }
}

/// <summary>Effects are optional content: a database without them, or a world without an audio manager, stays silent.</summary>
[Collection(nameof(GameStatics))]
public sealed class GameSoundOptionalTests : IDisposable
{
    /// <summary>
    /// The length announces three slots, but only id 2 is filled; 0 and 1 stay empty.
    /// </summary>
    private const string Database = "<?xml version=\"1.0\" encoding=\"utf-8\"?><sound><length>3</length>"
        + "<clip><id>2</id><name>jump</name><loops>0</loops><clipPath>Audio/Effect/</clipPath><clipName>fx0</clipName><type>EFFECT</type></clip>"
        + "</sound>";

    private readonly AudioManagerContent _content = new(Database);

    /// <summary>
    /// The test also boots a DataManager on this folder, so the shipped entity table is placed
    /// there beside the small sound database.
    /// </summary>
    public GameSoundOptionalTests() =>
        _content.Text("Data/EntityTable.asset.yaml", File.ReadAllText(Path.Combine(ShippedContent.Root, "Data/EntityTable.asset.yaml")));

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(true, GameSound.Jump, true)]
    [InlineData(true, GameSound.Land, false)]    // beyond the database's length
    [InlineData(true, GameSound.Click, false)]   // an empty slot
    [InlineData(false, GameSound.Jump, false)]   // no audio manager at all
    public void Only_a_listed_sound_plays_and_nothing_warns(bool withAudio, int id, bool plays)
    {
        using var w = _content.NewWorld();
        var root = new GameObject("Manager_root");
        new GameObject("DataManager").AddComponent<DataManager>().Transform.SetParent(root.Transform);
        AudioManager? audio = null;
        if (withAudio)
        {
            audio = new GameObject("AudioManager").AddComponent<AudioManager>();
            audio.Transform.SetParent(root.Transform);
        }
        w.Frames(1);

        GameSound.Play(id);
        // One more frame lets a late warning reach the log before it is checked.
        w.Frames(1);

        // Without an audio manager the expression is null and counts as not playing.
        Assert.Equal(plays, audio?.effect_audios!.Any(c => c.IsPlaying) ?? false);
        Assert.Empty(w.LogSink.Entries.Where(e => e.Level != Engine.Logging.LogLevel.Info).Select(e => e.Message));
    }
}
