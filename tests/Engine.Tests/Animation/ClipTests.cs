/*
 * Checks animation clips by playing them in a temporary ContentWorld and comparing event calls,
 * transform values and log entries with numbers worked out by hand. Clips come from YAML written
 * into that world, or in one test from code, and run either through an Animator with a one-state
 * controller or through a ClipPlayer on a plain object. Frames moves the time on, by 0.1 s a step
 * unless told otherwise, so Frames(5) stands halfway through a one-second clip.
 */
using Waketrail.Engine.Animation;

namespace Waketrail.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// Appends the loop key to the clip text, so that text must not set loop itself, and gives the
    /// controller one state that the trigger can re-enter from itself. The caller owns the returned
    /// world and must dispose it.
    /// </summary>
    private static (ContentWorld, Animator, EventReceiver) Play(string clip, bool loop)
    {
        var cw = new ContentWorld();
        cw.File("Anim/c.anim.yaml", clip + $"\nloop: {(loop ? "true" : "false")}\n");
        cw.File("Anim/c.controller.yaml", """
            parameters: [{ name: again, type: Trigger }]
            layers:
              - states:
                  - { name: s, clip: Anim/c }
                anyState:
                  - { to: s, when: [again], canTransitionToSelf: true }
            """);
        var animator = cw.Animator("Anim/c");
        var receiver = animator.GameObject.AddComponent<EventReceiver>();
        return (cw, animator, receiver);
    }

    /// <summary>
    /// Events sit at the very start, the middle and the exact end, since the two edges are where
    /// one is easily lost or fired twice.
    /// </summary>
    private const string EventsClip = """
        length: 1
        events:
          - { time: 0, function: Ping }
          - { time: 0.5, function: Hit, int: 7 }
          - { time: 1, function: Named, string: end }
        """;

    /// <summary>
    /// Three seconds is well past the one-second clip, so an event repeated after the end would
    /// show as an extra call. Steps of 0.3 s go 0.3, 0.6, 0.9, 1.2 and land on neither 0.5 nor 1,
    /// so events must fire on being passed over, not just on an exact hit.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    [InlineData(0.3f)]
    public void Events_of_a_clip_that_does_not_loop_fire_once_per_pass(float dt)
    {
        var (cw, _, receiver) = Play(EventsClip, loop: false);
        using (cw)
        {
            cw.Frames((int)MathF.Ceiling(3f / dt), dt);
            Assert.Equal(["Ping", "Hit:7", "Named:end"], receiver.Calls);
        }
    }

    /// <summary>
    /// Steps of 0.3 s give 8 frames and 2.4 s played: 3 pings, 2 hits and 2 ends. Steps of 0.25 s
    /// give 10 frames and 2.5 s, which lands right on the third hit: 3, 3 and 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    public void Events_of_a_looping_clip_fire_once_per_round(float dt)
    {
        var (cw, _, receiver) = Play(EventsClip, loop: true);
        using (cw)
        {
            // Up to 2.6 s: rounds start at 0, 1 and 2; the mid events at 0.5, 1.5, 2.5; the end events at 1 and 2.
            int frames = (int)MathF.Floor(2.6f / dt + 1e-3f);
            cw.Frames(frames, dt);
            float played = frames * dt;
            // The first ping marks the start of round one, before a full second has been played,
            // hence the extra 1. The 1e-4 stops float error from rounding away an event that was
            // just reached.
            int expectPing = 1 + (int)MathF.Floor(played + 1e-4f);
            int expectHit = (int)MathF.Floor(played + 0.5f + 1e-4f);
            int expectEnd = (int)MathF.Floor(played + 1e-4f);
            Assert.Equal(expectPing, receiver.Calls.Count(c => c == "Ping"));
            Assert.Equal(expectHit, receiver.Calls.Count(c => c == "Hit:7"));
            Assert.Equal(expectEnd, receiver.Calls.Count(c => c == "Named:end"));
        }
    }

    [Fact]
    public void Re_entering_the_state_starts_a_new_pass_with_its_events()
    {
        var (cw, animator, receiver) = Play(EventsClip, loop: false);
        using (cw)
        {
            // Two seconds let the first pass finish, so the trigger restarts a state whose clip
            // has already ended. If entering did not reset the events, the second three would be
            // missing.
            cw.Frames(20);
            animator.SetTrigger("again");
            cw.Frames(20);
            Assert.Equal(["Ping", "Hit:7", "Named:end", "Ping", "Hit:7", "Named:end"], receiver.Calls);
        }
    }

    [Fact]
    public void Property_tracks_write_local_position_scale_rotation_colour_and_alpha_on_descendants()
    {
        using var cw = new ContentWorld();
        cw.File("Anim/p.anim.yaml", """
            length: 1
            tracks:
              - property: position
                keys: [{ time: 0, value: [0, 0] }, { time: 1, value: [4, 2], ease: EaseInQuad }]
              - property: scale
                path: Body
                keys: [{ time: 0, value: [1, 1, 1] }, { time: 1, value: [3, 3, 3] }]
              - property: rotation
                path: Body
                keys: [{ time: 0, value: 0 }, { time: 1, value: 90 }]
              - property: color
                path: Body
                keys: [{ time: 0, value: "#FF000080" }, { time: 1, value: [0, 0, 1, 1] }]
              - property: alpha
                path: Body/Panel
                keys: [{ time: 0, value: 1 }, { time: 1, value: 0 }]
            """);
        var go = new GameObject("title");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var sprite = body.AddComponent<FakeSprite>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(body.Transform, false);
        var group = panel.AddComponent<FakeCanvasGroup>();
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = cw.Load<AnimationClip>("Anim/p");
        player.Play();

        // At 0.5 s the ease, written on the second key, has shaped the stretch leading up to it:
        // 0.5 squared is 0.25. Tracks without an ease are linear, so scale is at 2 and rotation at
        // 45.
        cw.Frames(5);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), go.Transform.LocalPosition); // in-quad: 0.25 of the way
        Assert.Equal(2f, body.Transform.LocalScale.X, 4);
        Assert.Equal(45f, body.Transform.LocalRotation, 3);
        Assert.Equal(0.5f, sprite.Color.R, 3);
        Assert.Equal(0.5f, sprite.Color.B, 3);
        // Hex alpha 80 is 128/255, about 0.502; halfway from there to 1 is about 0.751.
        Assert.Equal(128f / 255f * 0.5f + 1f * 0.5f, sprite.Color.A, 3);
        Assert.Equal(0.5f, group.Alpha, 4);
        cw.Frames(10);
        Assert.Equal(new Vector3(4f, 2f, 0f), go.Transform.LocalPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.False(player.IsPlaying);
        Assert.Empty(cw.Log.Entries);
    }

    [Fact]
    public void Sprite_frames_change_at_the_frame_rate_and_are_written_only_when_they_change()
    {
        using var cw = new ContentWorld();
        cw.File("Anim/walk.anim.yaml", """
            loop: true
            sprites:
              - { frameRate: 5, frames: [Sprites/walk_0, Sprites/walk_1] }
            """);
        // Frames must name sprites that are there; the fake target only records the names.
        cw.File("Sprites/walk_0.png", "").File("Sprites/walk_1.png", "");
        var go = new GameObject("walker");
        var sprite = go.AddComponent<FakeSprite>();
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = cw.Load<AnimationClip>("Anim/walk");
        // The clip text has no length, so it follows from the sprites: 2 frames at 5 per second
        // make 0.4 s.
        Assert.Equal(0.4f, player.Clip!.Length, 5);
        player.Play();
        cw.Frames(9); // 0.9 s: frames change at 0.2, 0.4, 0.6, 0.8
        // Nine updates but five entries: a write per update would repeat names in the list.
        Assert.Equal(["Sprites/walk_0", "Sprites/walk_1", "Sprites/walk_0", "Sprites/walk_1", "Sprites/walk_0"], sprite.Frames);
    }

    [Fact]
    public void The_clip_player_plays_its_default_clip_and_calls_event_receivers_on_its_object()
    {
        using var cw = new ContentWorld();
        cw.File("Anim/title.anim.yaml", """
            length: 2
            events:
              - { time: 1.5, function: Hit, int: 0 }
              - { time: 1.6, function: Hit, int: 1 }
              - { time: 1.7, function: Amount, float: 0.25 }
              - { time: 1.8, function: Nobody }
            """);
        var go = new GameObject("title_anim");
        // Kept inactive during setup, so that enabling the player finds automatic play already
        // switched off.
        go.SetActive(false);
        var player = go.AddComponent<ClipPlayer>();
        var receiver = go.AddComponent<EventReceiver>();
        player.PlayAutomatically = false;
        player.Clip = cw.Load<AnimationClip>("Anim/title");
        go.SetActive(true);
        cw.Frames(5);
        Assert.False(player.IsPlaying);
        Assert.Empty(receiver.Calls);

        Assert.True(player.Play());
        Assert.True(player.IsPlayingClip("title"));
        // 2.5 s covers the whole 2 s clip. No method answers to Nobody, which leaves a log entry
        // and not an exception.
        cw.Frames(25);
        Assert.Equal(["Hit:0", "Hit:1", "Amount:0.25"], receiver.Calls);
        Assert.False(player.IsPlaying);
        Assert.Single(cw.Log.Entries, e => e.Message.Contains("'Nobody'")); // warned once, not every frame

        player.Play();
        cw.Frames(25);
        Assert.Equal(6, receiver.Calls.Count);
    }

    [Fact]
    public void A_clip_player_plays_automatically_when_enabled()
    {
        using var cw = new ContentWorld();
        var clip = new AnimationClip("spin") { Loop = true };
        clip.AddTrack(new PropertyTrack(AnimatedProperty.Rotation, "", 1, [new Keyframe(0f, 0f), new Keyframe(1f, 360f)]));
        var go = new GameObject("spinner");
        go.SetActive(false);
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = clip;
        go.SetActive(true);
        cw.Frames(3);
        Assert.True(player.IsPlaying);
        // Three steps make 0.3 s, and 0.3 of 360 degrees is 108.
        Assert.Equal(108f, go.Transform.LocalRotation, 3);
        Assert.Equal(1, cw.World.Animation.ClipPlayerCount);
        GameObject.Destroy(go);
        cw.Frames(1);
        Assert.Equal(0, cw.World.Animation.ClipPlayerCount);
    }
}
