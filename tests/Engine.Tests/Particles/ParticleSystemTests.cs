/*
 * Runs a ParticleSystem in a real World at sixty frames a second and checks how many particles
 * live, how they move and fade, and what the system allocates. Tests configure a system from
 * MakeSystem, advance it with World.Frame, and read ParticleCount or the quads of the render list.
 * Many expected numbers follow from rate and lifetime counted in frames, so changing Dt changes
 * them. The allocation tests first let the storage reach its size and only then start measuring.
 */
using Waketrail.Engine.Particles;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// By default nothing is emitted by rate and particles live ten seconds, longer than the tests
    /// that keep this default run, so a count changes only through what the test itself does.
    /// </summary>
    private ParticleSystem MakeSystem(float rate = 0f, float lifetime = 10f)
    {
        var ps = new GameObject("rain").AddComponent<ParticleSystem>();
        ps.RateOverTime = rate;
        ps.StartLifetime = new FloatRange(lifetime);
        return ps;
    }

    [Fact]
    public void The_count_never_exceeds_the_maximum_while_the_maximum_changes()
    {
        var ps = MakeSystem(rate: 3000f);
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 500 });
        // The steps cover growing, shrinking, staying equal and zero. The largest rise, from 1 to
        // 1000, needs 999 new particles; 3000 a second is 50 a frame, so twenty frames bring 1000
        // and just fill it.
        int[] schedule = { 0, 50, 400, 400, 10, 0, 300, 1, 1000, 37 };
        int peak = 0;
        foreach (int max in schedule)
        {
            ps.MaxParticles = max;
            // Checked before any frame runs, so lowering the maximum must drop the surplus at once
            // and not at the next update.
            Assert.True(ps.ParticleCount <= max, $"{ps.ParticleCount} live right after the maximum became {max}");
            for (int f = 0; f < 20; f++)
            {
                _world.Frame(Dt);
                Assert.True(ps.ParticleCount <= max, $"{ps.ParticleCount} live with a maximum of {max}");
                peak = Math.Max(peak, ps.ParticleCount);
            }
            Assert.Equal(max, ps.ParticleCount); // a rate this high keeps it full
        }
        Assert.Equal(1000, peak);
    }

    [Fact]
    public void Growing_the_maximum_every_frame_like_the_title_rain_stays_within_it()
    {
        var ps = MakeSystem(rate: 200f, lifetime: 2f);
        ps.MaxParticles = 0;
        for (int f = 0; f <= 25 * 60; f++)
        {
            // The cast rounds down, so the maximum rises by one about every fourth frame: frame 3
            // still gives 0, frame 4 gives 1, and frame 1500 gives 400.
            ps.MaxParticles = (int)(400f * f / (25f * 60f));
            _world.Frame(Dt);
            Assert.InRange(ps.ParticleCount, 0, ps.MaxParticles);
        }
        Assert.Equal(400, ps.MaxParticles);
        // A rate of 200 with a lifetime of two seconds supports about 400 live drops, so the count
        // can follow the maximum nearly to its end. The margin leaves room for drops that die
        // while it still rises.
        Assert.True(ps.ParticleCount > 350, $"only {ps.ParticleCount} drops at the end");
    }

    [Fact]
    public void A_maximum_rising_a_drop_at_a_time_does_not_copy_the_particles_at_every_rise()
    {
        var ps = MakeSystem(rate: 6000f);
        ps.MaxParticles = 1;
        // This frame makes the first storage before the measurement begins. At 100 particles a
        // frame, every later rise of one is filled at once.
        _world.Frame(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int max = 2; max <= 400; max++)
        {
            ps.MaxParticles = max;
            _world.Frame(Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(400, ps.ParticleCount);
        // Doubling makes a handful of arrays; one per rise would be hundreds of kilobytes.
        Assert.True(allocated < 100_000, $"{allocated} bytes allocated while the maximum rose to 400");
    }

    [Fact]
    public void Rate_bursts_and_lifetime_decide_how_many_live()
    {
        var ps = MakeSystem(rate: 60f, lifetime: 0.5f);
        ps.Bursts.Add(new ParticleBurst { Time = 0.1f, Count = 7 });
        for (int f = 0; f < 3; f++) _world.Frame(Dt);
        // Sixty a second is one particle a frame, and the burst at 0.1 s is not due yet.
        Assert.Equal(3, ps.ParticleCount);
        for (int f = 0; f < 4; f++) _world.Frame(Dt);
        // Seven come from the rate and seven from the burst. A lifetime of 0.5 s is thirty frames,
        // so none has died yet.
        Assert.Equal(7 + 7, ps.ParticleCount); // the burst came in frame 7
        for (int f = 0; f < 60; f++) _world.Frame(Dt);
        Assert.InRange(ps.ParticleCount, 29, 31);    // half a second of a 60-a-second rate
    }

    [Fact]
    public void Stop_lets_particles_die_out_and_clear_removes_them()
    {
        var ps = MakeSystem(rate: 100f, lifetime: 0.2f);
        for (int f = 0; f < 10; f++) _world.Frame(Dt);
        Assert.True(ps.IsPlaying);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
        // Fifteen frames are 0.25 s, longer than the 0.2 s lifetime, so even a particle born in
        // the last frame before Stop is gone.
        for (int f = 0; f < 15; f++) _world.Frame(Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        _world.Frame(Dt);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_emits_its_burst_once_and_ends()
    {
        var ps = MakeSystem(lifetime: 0.5f);
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 12 });
        _world.Frame(Dt);
        Assert.Equal(12, ps.ParticleCount);
        // About one second passes, more than three durations. A looping system would have fired
        // again at 0.9 s and still show those particles, so a count of zero also proves that the
        // burst did not repeat.
        for (int f = 0; f < 60; f++) _world.Frame(Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Gravity_pulls_and_deactivation_clears()
    {
        var ps = MakeSystem();
        // Without a start speed, gravity alone moves the particle.
        ps.StartSpeed = new FloatRange(0f);
        ps.GravityModifier = 1f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Transform.Position = new Vector3(5f, 10f, 0f);
        ps.Emit(1);
        for (int f = 0; f < 60; f++) _world.Frame(Dt);
        // The position is read from the quad that is drawn: the middle between its top and bottom
        // corners gives the height.
        var drop = _world.Rendering.BuildRenderList().World[0];
        float y = (drop.TopLeft.Y + drop.BottomLeft.Y) / 2f;
        // After one second the fall is half of Gravity. Moving in sixtieths of a second misses the
        // exact curve by roughly 1/60, or 1.7 percent, which the five percent on either side
        // allows for.
        Assert.InRange(y, 10f - 0.5f * ParticleSystem.Gravity * 1.05f, 10f - 0.5f * ParticleSystem.Gravity * 0.95f);
        Assert.Equal(5f, (drop.TopLeft.X + drop.TopRight.X) / 2f, 3);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying); // plays again on activation, as the title's rain relies on
    }

    [Fact]
    public void Colour_over_lifetime_fades_each_particle()
    {
        var ps = MakeSystem(lifetime: 1f);
        ps.StartColor = new ColorRange(new Color(1f, 0.5f, 0f, 1f));
        ps.ColorOverLifetimeEnabled = true;
        // Only the alpha is meant to fade, so the end colour is white. After 30 of 60 frames alpha
        // is near 0.5, while green keeps the 0.5 of StartColor; a darker end colour would pull
        // green down.
        ps.ColorOverLifetimeEnd = Color.Clear with { R = 1f, G = 1f, B = 1f };
        ps.Emit(1);
        for (int f = 0; f < 30; f++) _world.Frame(Dt);
        var c = _world.Rendering.BuildRenderList().World[0].Color;
        Assert.Equal(0.5f, c.A, 1);
        Assert.Equal(0.5f, c.G, 2);
    }

    [Fact]
    public void A_running_system_does_not_allocate_once_its_storage_has_grown()
    {
        var ps = MakeSystem(rate: 500f, lifetime: 0.5f);
        ps.MaxParticles = 400;
        // Two seconds are four lifetimes, so the count has settled near 250 (500 a second for half
        // a second), below the maximum of 400, and the storage no longer grows.
        for (int f = 0; f < 120; f++)
        {
            _world.Frame(Dt);
            _world.Rendering.BuildRenderList();
        }
        Assert.Equal(0, SteadyAllocations.Measure(() =>
        {
            for (int f = 0; f < 120; f++)
            {
                // Rendering.Update is called directly, which keeps the rest of World.Frame out of
                // the measurement.
                _world.Rendering.Update(Dt);
                _world.Rendering.BuildRenderList();
            }
        }));
    }

    [Fact]
    public void A_system_made_inactive_and_woken_later_has_room_for_its_first_burst()
    {
        // As a pool makes an effect: its values are set before it wakes, and its first burst comes minutes later.
        var go = new GameObject("stars");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.Looping = false;
        ps.MaxParticles = 200;
        ps.StartLifetime = new FloatRange(0.6f, 1f);
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 120 });
        go.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame has run since activation, so the listed burst has not fired and the 120 come
        // from this call alone. Its storage must already exist from the setup or the waking,
        // because anything made here would be counted.
        ps.Emit(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(120, ps.ParticleCount);
    }
}
