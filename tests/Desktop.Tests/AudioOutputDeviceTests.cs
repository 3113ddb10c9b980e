using System.Runtime.InteropServices;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Desktop.Audio;

namespace Waketrail.Desktop.Tests;

/// <summary>The real output on OpenAL Soft's silent device (no sound card needed).</summary>
public sealed class AudioOutputDeviceTests
{
    // OpenAL Soft reads its driver from the process environment, which .NET's own setter does not change on Unix.
    [DllImport("libc", CharSet = CharSet.Ansi)]
#pragma warning disable SYSLIB1054 // a one-off call in a test; no source-generated marshalling needed
    private static extern int setenv(string name, string value, int overwrite);
#pragma warning restore SYSLIB1054

    private static readonly float[] s_block = new float[AudioSystem.BlockFrames * 2];

    private static OpenAlAudioOutput OpenSilentDevice()
    {
        setenv("ALSOFT_DRIVERS", "null", 1);
        var output = new OpenAlAudioOutput();
        Assert.False(output.IsSilent);
        return output;
    }

    private static void Feed(OpenAlAudioOutput output, int frames)
    {
        for (; frames > 0; frames -= AudioSystem.BlockFrames) output.Submit(s_block);
    }

    // The device's mixing thread runs on its own clock, so on a busy machine a stall is waited out for up to a few
    // seconds rather than guessed. Returns what the output asks for once it has found the queue dry.
    private static int StallUntilDry(OpenAlAudioOutput output)
    {
        int depth = output.QueueDepth, wanted = 0;
        for (int i = 0; i < 50 && output.QueueDepth == depth; i++)
        {
            Thread.Sleep(100);
            wanted = output.FramesWanted(1f / 60f);
        }
        Assert.Equal(depth + 1, output.QueueDepth);
        return wanted;
    }

    [Fact]
    public void A_device_found_run_dry_gets_a_deeper_queue_each_time_and_a_scene_load_asks_for_a_deep_one()
    {
        using var output = OpenSilentDevice();
        Feed(output, output.FramesWanted(1f / 60f));
        Assert.Equal(OpenAlAudioOutput.QueuedBuffers, output.QueueDepth);
        Assert.Equal(0, output.FramesWanted(1f / 60f));   // full

        Feed(output, StallUntilDry(output));
        Assert.Equal(OpenAlAudioOutput.QueuedBuffers + 1, output.QueueDepth);   // once, though the blocks found it stopped too
        Feed(output, StallUntilDry(output));
        Assert.Equal(OpenAlAudioOutput.QueuedBuffers + 2, output.QueueDepth);   // and again the next time

        int deep = (int)Math.Ceiling(AudioSystem.LoadCoverSeconds * AudioSystem.SampleRate / AudioSystem.BlockFrames);
        Assert.InRange(output.FramesToQueue(AudioSystem.LoadCoverSeconds), (deep - output.QueueDepth) * AudioSystem.BlockFrames, deep * AudioSystem.BlockFrames);
    }

    [Fact]
    public void A_source_found_stopped_when_a_block_comes_plays_again_from_the_new_blocks_only()
    {
        using var output = OpenSilentDevice();
        Feed(output, output.FramesWanted(1f / 60f));
        // The stall falls between the frame's question and its blocks: the source stops with its played blocks on it.
        for (int i = 0; i < 50 && output.IsPlaying; i++) Thread.Sleep(100);
        Assert.False(output.IsPlaying);

        // Played blocks left on the stopped source would be heard again when it restarts.
        output.Submit(s_block);
        Assert.True(output.IsPlaying);
        Assert.Equal(1, output.DeviceQueuedBuffers);
        Assert.Equal(OpenAlAudioOutput.QueuedBuffers + 1, output.QueueDepth);
        Assert.False(output.IsSilent);
    }

    [Fact]
    public void Steady_streaming_allocates_nothing_and_a_closed_output_only_keeps_time()
    {
        using var output = OpenSilentDevice();
        for (int i = 0; i < 20; i++) Feed(output, output.FramesToQueue(AudioSystem.LoadCoverSeconds));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Feed(output, output.FramesWanted(1f / 60f));
            Feed(output, output.FramesToQueue(AudioSystem.LoadCoverSeconds));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        output.Dispose();
        Assert.True(output.IsSilent);
        Assert.Equal(AudioSystem.SampleRate, output.FramesWanted(1f));
        output.Submit(s_block);
    }

    [Fact]
    public void Closing_an_older_output_leaves_the_newer_one_playing()
    {
        var older = OpenSilentDevice();
        using var newer = OpenSilentDevice();
        Feed(older, older.FramesWanted(1f / 60f));
        Feed(newer, newer.FramesWanted(1f / 60f));
        older.Dispose();

        Feed(newer, newer.FramesToQueue(AudioSystem.LoadCoverSeconds));
        Assert.False(newer.IsSilent);
        Assert.True(newer.IsPlaying);
        Assert.True(newer.DeviceQueuedBuffers > OpenAlAudioOutput.QueuedBuffers);
    }
}
