/*
 * Checks which effects the mechanisms of several zones start, by looking at the clips left on
 * AudioManager's effect channels. The pattern is Forget, then the action, then Started; without
 * Forget first, clips from earlier actions would be counted as new. Most actions run twice, to
 * show that the sound comes on repeated use and not just the first time.
 */
using Waketrail.Engine.Audio;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Tests.Zones;

/// <summary>The zones' mechanisms answer with their sound on every use, and a tap or bump that starts nothing is silent.</summary>
[Collection(nameof(GameStatics))]
public sealed class ZoneSoundTests : IDisposable
{
    private readonly ZonePlay _z = new();

    public void Dispose() => _z.Dispose();

    private static IEnumerable<AudioSource> Channels => GameObject.FindObjectOfType<AudioManager>()!.effect_audios!;

    /// <summary>The effects started since the last <see cref="Forget"/> (a stopped channel keeps its clip).</summary>
    private static string[] Started() => Channels.Select(c => c.Clip?.Name).OfType<string>().ToArray();

    private static void Forget()
    {
        // A "platform" clip left from one use would otherwise satisfy the next Contains and break
        // the next DoesNotContain.
        foreach (var channel in Channels) channel.Clip = null;
    }

    [Fact]
    public void A_mill_paddle_creaks_each_time_its_plate_turns_it_and_a_plate_the_shaft_ignores_is_silent()
    {
        _z.Enter("Zone04");
        _z.Seconds(1f);
        for (int use = 1; use <= 2; use++)
        {
            Forget();
            _z.Teleport(23.6f, 0.62f);   // the first plate
            // Teleport steps five frames, so the creak has to start within those.
            Assert.Contains("platform", Started());

            Forget();
            _z.Teleport(28.9f, 0.62f);   // the pier's plate, while the shaft holds the first paddle
            _z.Seconds(0.5f);
            Assert.DoesNotContain("platform", Started());

            _z.Teleport(22.4f, 0.62f);   // off the plates until the first paddle is back up
            // The second round needs the shaft free and the paddle up again, or its first plate
            // would have nothing to turn.
            _z.Seconds(4f);
        }
    }

    [Fact]
    public void The_crate_answers_each_drag_with_its_sound()
    {
        _z.Enter("Zone03");
        _z.Seconds(1f);
        var crate = ZonePlay.Find("Crate");
        for (int use = 1; use <= 2; use++)
        {
            var at = crate.Transform.Position;
            // The second drag goes left because the crate then lies in its slot; both times it
            // must end at the slot's X.
            _z.PressAndMove(at, at + new Vector3(use == 1 ? 2.5f : -2f, 0.8f, 0));
            // Cleared while the pointer is still down, so only a sound started by letting go
            // counts.
            Forget();
            _z.Release();
            Assert.Contains("drag", Started());
            _z.Seconds(1f);
            Assert.Equal(ZonePlay.Find("CrateSlide/Slot").Transform.Position.X, crate.Transform.Position.X, 2);
        }
    }

    [Fact]
    public void A_bell_chimes_when_tapped_and_a_tap_on_the_rung_bell_is_silent()
    {
        _z.Enter("Zone02", 3);
        var bell = ZonePlay.Find("Bell1");
        var target = bell.GetComponent<Collider2D>()!.Bounds.Center;
        // One second near the bell lets the camera settle before Tap projects the target through
        // it.
        _z.Teleport(bell.Transform.Position.X - 1.5f, 0.62f, 60);
        Forget();
        _z.Tap(new Vector3(target.X, target.Y, 0));
        Assert.Contains("tap", Started());

        _z.Seconds(0.5f);
        Forget();
        _z.Tap(new Vector3(target.X, target.Y, 0));
        _z.Seconds(0.5f);
        Assert.DoesNotContain("tap", Started());
    }

    [Fact]
    public void Each_bump_wobbles_the_high_lantern_with_a_tap()
    {
        _z.Enter("Zone05", 2);
        var area = ZonePlay.Find("WobbleArea").Transform.Position;
        for (int bump = 1; bump <= 2; bump++)
        {
            Forget();
            _z.Teleport(area.X, area.Y);
            Assert.Contains("tap", Started());
            // Three units aside for half a second takes the player out of the area, so the next
            // teleport enters it anew.
            _z.Teleport(area.X - 3f, 0.62f, 30);
        }
    }
}
