/*
 * Checks how the audio system treats the output behind it when that is replaced, fails, has to
 * last through a scene load, or is closed with the world. Small fake outputs say how many frames
 * they want and record what Submit hands them. The tests step the world at 60 frames a second,
 * which is 800 audio frames per step, and the scene-load tests also call EndFrame after each
 * Frame.
 */
using Waketrail.Engine.Audio;
using static Waketrail.Engine.Tests.Audio.AudioTestKit;

namespace Waketrail.Engine.Tests.Audio;

public class AudioOutputTests
{
    /// <summary>
    /// With failOnSubmit false the failure comes while asking for the amount, with true only once
    /// 2048 frames have been requested, so both calls into a device are covered. Disposed is a
    /// count, so a second disposal would show.
    /// </summary>
    private sealed class BrokenOutput(bool failOnSubmit) : IAudioOutput
    {
        public int Disposed;
        public bool NeedsSamples => true;
        public int FramesWanted(float deltaTime) => failOnSubmit ? 2048 : throw new InvalidOperationException("device lost");
        public void Submit(ReadOnlySpan<float> interleavedStereo) => throw new InvalidOperationException("device lost");
        public void Dispose() => Disposed++;
    }

    /// <summary>Asks for whole device buffers, the way a streaming device does, regardless of the frame time.</summary>
    private sealed class DeviceLikeOutput : IAudioOutput
    {
        public readonly List<int> Blocks = new();
        public int Queued = 3;
        public bool NeedsSamples => true;
        public int FramesWanted(float deltaTime)
        {
            // Clears the request as it is made, so an amount set by a test is asked for just once.
            int wanted = Queued * AudioSystem.BlockFrames;
            Queued = 0;
            return wanted;
        }
        public void Submit(ReadOnlySpan<float> interleavedStereo) => Blocks.Add(interleavedStereo.Length / 2);
        public void Dispose() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_output_that_fails_is_dropped_with_one_warning_and_time_goes_on(bool failOnSubmit)
    {
        var (world, log, _) = World();
        using var _w = world;
        var broken = new BrokenOutput(failOnSubmit);
        world.Audio.SetOutput(broken);
        var source = Source(world, SineClip(1f));
        source.Play();

        // Sixty frames cover the whole 1 s clip. Its ending shows that playback went on with the
        // null output after the device was dropped.
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("device lost"));
        Assert.Equal(1, broken.Disposed);
        Assert.IsType<NullAudioOutput>(world.Audio.Output);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Outputs_get_what_they_ask_for_in_blocks_and_the_replaced_one_is_disposed()
    {
        var (world, _, _) = World();
        using var _w = world;
        // Replaced before a frame runs, so its throwing Submit is not reached and its disposal is
        // all that is tested.
        var first = new BrokenOutput(true);
        world.Audio.SetOutput(first);
        var device = new DeviceLikeOutput();

        world.Audio.SetOutput(device);
        world.Frame(1f / 60f);
        device.Queued = 1;
        world.Frame(1f / 60f);

        Assert.Equal(1, first.Disposed);
        // Three blocks come from the first frame and one from the second, handed over singly and
        // not as one run of 3072.
        Assert.Equal([1024, 1024, 1024, 1024], device.Blocks);
    }

    /// <summary>A device queue that plays 800 frames (one 60th of a second) each frame and tops up to 3 blocks.</summary>
    private sealed class QueueOutput : IAudioOutput
    {
        public int Pending;
        public bool NeedsSamples => true;
        public int FramesWanted(float deltaTime)
        {
            Pending = Math.Max(0, Pending - 800);
            return Math.Max(0, 3 * AudioSystem.BlockFrames - Pending);
        }
        /// <summary>
        /// Subtracts what is already pending, so asking for the same depth twice does not pile up:
        /// 0.5 s is 24000 frames, and with 3072 pending 20928 are missing.
        /// </summary>
        public int FramesToQueue(float seconds) => Math.Max(0, (int)(seconds * AudioSystem.SampleRate) - Pending);
        public void Submit(ReadOnlySpan<float> interleavedStereo) => Pending += interleavedStereo.Length / 2;
        public void Dispose() { }
    }

    [Fact]
    public void At_start_and_while_a_scene_loads_and_for_a_moment_after_the_device_queue_is_kept_deep_then_short_again()
    {
        var world = Waketrail.Engine.Tests.Content.ContentFixture.NewWorld(out _);
        using var _w = world;
        var device = new QueueOutput();
        world.Audio.SetOutput(device);
        var source = Source(world, SineClip(1f));
        source.Loop = true;
        source.Play();
        void Frame() { world.Frame(1f / 60f); world.EndFrame(); }

        Frame();
        Assert.True(world.Audio.CoversSceneLoad);   // the first frames load and draw the first scene
        // About 3.3 s of playing lets the deep starting queue drain to the usual three blocks.
        for (int i = 0; i < 200; i++) Frame();
        Assert.InRange(device.Pending, 1, 3 * AudioSystem.BlockFrames);
        Assert.False(world.Audio.CoversSceneLoad);

        var op = world.Scenes.LoadSceneAsync("Small");
        int deep = (int)(AudioSystem.LoadCoverSeconds * AudioSystem.SampleRate);
        for (int i = 0; i < 60; i++)
        {
            Frame();
            // The margin of 800 is what the device plays in one frame.
            Assert.True(device.Pending >= deep - 800, $"frame {i}: {device.Pending} frames queued");
        }
        Assert.True(op.IsDone);

        for (int i = 0; i < 200; i++) Frame();
        Assert.False(world.Audio.CoversSceneLoad);
        Assert.InRange(device.Pending, 1, 3 * AudioSystem.BlockFrames);
    }

    [Fact]
    public void An_output_without_a_device_gets_game_time_only_also_while_a_scene_loads()
    {
        var world = Waketrail.Engine.Tests.Content.ContentFixture.NewWorld(out _);
        using var _w = world;
        var memory = new MemoryAudioOutput();
        world.Audio.SetOutput(memory);
        Source(world, SineClip(1f)).Play();

        world.Scenes.LoadSceneAsync("Small");
        for (int i = 0; i < 60; i++) { world.Frame(1f / 60f); world.EndFrame(); }

        // Exactly the game time, 48000 frames: the extra depth a device queue gets during a load
        // would show here as a surplus.
        Assert.Equal(60 * 800, memory.Frames);
    }

    [Fact]
    public void Disposing_the_world_closes_its_output()
    {
        var (world, _, _) = World();
        var output = new BrokenOutput(true);
        world.Audio.SetOutput(output);

        world.Dispose();

        Assert.Equal(1, output.Disposed);
    }
}
