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

    [Fact]
    public void A_device_found_run_dry_gets_a_deeper_queue_and_a_scene_load_asks_for_a_deep_one()
    {
        setenv("ALSOFT_DRIVERS", "null", 1);
        using var output = new OpenAlAudioOutput();
        Assert.False(output.IsSilent);
        var block = new float[AudioSystem.BlockFrames * 2];

        void Feed(int frames)
        {
            for (; frames > 0; frames -= AudioSystem.BlockFrames) output.Submit(block);
        }

        Feed(output.FramesWanted(1f / 60f));
        Assert.Equal(OpenAlAudioOutput.QueuedBuffers, output.QueueDepth);
        Assert.Equal(0, output.FramesWanted(1f / 60f));   // full

        // The game stalls: the device plays its queue out. Its mixing thread runs on its own clock, so on a busy
        // machine the stall is waited out for up to a few seconds rather than guessed.
        int wanted = 0;
        for (int i = 0; i < 50 && output.QueueDepth == OpenAlAudioOutput.QueuedBuffers; i++)
        {
            Thread.Sleep(100);
            wanted = output.FramesWanted(1f / 60f);
        }
        Feed(wanted);
        Assert.Equal(OpenAlAudioOutput.QueuedBuffers + 1, output.QueueDepth);

        int deep = (int)Math.Ceiling(AudioSystem.LoadCoverSeconds * AudioSystem.SampleRate / AudioSystem.BlockFrames);
        Assert.InRange(output.FramesToQueue(AudioSystem.LoadCoverSeconds), (deep - output.QueueDepth) * AudioSystem.BlockFrames, deep * AudioSystem.BlockFrames);
    }
}
