using Waketrail.Engine.Core;

namespace Waketrail.Engine.Audio;

/// <summary>
/// The inner loops of the mixer: one clip resampled (linear interpolation) into a stereo block with a gain ramp,
/// and the soft limiter of the final mix. Positions are computed as start + index × step, never accumulated, so
/// advancing without mixing lands on exactly the same position as mixing.
/// </summary>
internal static class VoiceMixer
{
    /// <summary>Mixes never exceed this magnitude after <see cref="Limit"/>.</summary>
    public const float Ceiling = 1f;

    // Below this the limiter leaves samples alone, so normal levels pass unchanged.
    private const float Knee = 0.8f;

    // Steps like 22050/48000 are not exact in binary; without this slack a clip could end one block late.
    private const double EndSlack = 1e-6;

    /// <summary>
    /// Adds <paramref name="frames"/> output frames of the clip from <paramref name="position"/> (in clip frames)
    /// into <paramref name="mix"/> (interleaved stereo), ramping the gains from (l0, r0) to (l1, r1). With
    /// <paramref name="render"/> false only the position moves. Returns false when a clip without loop ended.
    /// </summary>
    public static bool Mix(AudioClip clip, ref double position, double step, bool loop, Span<float> mix, int frames,
        float l0, float r0, float l1, float r1, bool render)
    {
        int clipFrames = clip.Samples;
        if (!Wrap(ref position, clipFrames, loop)) return false;
        if (!(step > 0.0)) return true;

        var data = clip.Data;
        if (data is StreamedPcm16 stream)
        {
            if (render && !(l0 == 0f && r0 == 0f && l1 == 0f && r1 == 0f)) MixStreamed(stream, clip, position, step, loop, mix, frames, l0, r0, l1, r1);
            // The position moves exactly as a block that is not rendered moves it.
            return MixSamples(default(FloatSamples), clip, ref position, step, loop, mix, 0, frames, frames, l0, r0, l1, r1, render: false);
        }
        if (data is not NativeBuffer<short> pcm)
            return MixSamples(new FloatSamples((float[])data), clip, ref position, step, loop, mix, 0, frames, frames, l0, r0, l1, r1, render);
        bool playing;
        unsafe
        {
            fixed (short* samples = pcm.Span)
                playing = MixSamples(new Pcm16Samples(samples, pcm.Length), clip, ref position, step, loop, mix, 0, frames, frames, l0, r0, l1, r1, render);
        }
        // The samples live as long as their buffer; it must outlast the loop that reads them.
        GC.KeepAlive(pcm);
        return playing;
    }

    /// <summary>A streamed clip mixed page by page: each run of output frames reads inside one page (and its one frame more).</summary>
    private static unsafe void MixStreamed(StreamedPcm16 stream, AudioClip clip, double position, double step, bool loop, Span<float> mix, int frames,
        float l0, float r0, float l1, float r1)
    {
        int clipFrames = clip.Samples, channels = clip.Channels;
        int done = 0;
        while (done < frames)
        {
            int page = (int)position / StreamedPcm16.PageFrames;
            int first = page * StreamedPcm16.PageFrames;
            int end = Math.Min(first + StreamedPcm16.PageFrames, clipFrames);
            var samples = new Pcm16Window(stream.Page(page, loop), first * channels, (end - first + 1) * channels, clipFrames);
            int n = (int)Math.Clamp((long)Math.Ceiling((end - EndSlack - position) / step), 1, frames - done);
            bool playing = MixSamples(samples, clip, ref position, step, loop, mix, done, n, frames, l0, r0, l1, r1, render: true);
            done += n;
            if (!playing) break;
        }
        GC.KeepAlive(stream);
    }

    // Generic over a struct so each sample format gets its own compiled loop, with the read inlined.
    // Mixes output frames [from, from + frames) of a block of rampFrames, over which the gains ramp.
    private static bool MixSamples<TSamples>(TSamples data, AudioClip clip, ref double position, double step, bool loop, Span<float> mix,
        int from, int frames, int rampFrames, float l0, float r0, float l1, float r1, bool render) where TSamples : struct, ISamples
    {
        int clipFrames = clip.Samples;
        bool stereo = clip.Channels == 2;
        float dl = (l1 - l0) / rampFrames, dr = (r1 - r0) / rampFrames;
        bool silent = l0 == 0f && r0 == 0f && l1 == 0f && r1 == 0f;
        int done = 0;
        while (done < frames)
        {
            double remaining = clipFrames - EndSlack - position;
            long untilEnd = (long)Math.Ceiling(remaining / step);
            int n = (int)Math.Clamp(untilEnd, 1, frames - done);
            if (render && !silent)
            {
                int last = clipFrames - 1;
                for (int k = 0; k < n; k++)
                {
                    double p = position + k * step;
                    int i = (int)p;
                    float f = (float)(p - i);
                    if (i > last) { i = last; f = 0f; }
                    int j = i < last ? i + 1 : (loop ? data.WrapFrame : i);
                    int o = (from + done + k) * 2;
                    float gl = l0 + dl * (from + done + k), gr = r0 + dr * (from + done + k);
                    if (stereo)
                    {
                        float a = data[i * 2], b = data[j * 2];
                        float c = data[i * 2 + 1], d = data[j * 2 + 1];
                        mix[o] += (a + (b - a) * f) * gl;
                        mix[o + 1] += (c + (d - c) * f) * gr;
                    }
                    else
                    {
                        float a = data[i], b = data[j];
                        float s = a + (b - a) * f;
                        mix[o] += s * gl;
                        mix[o + 1] += s * gr;
                    }
                }
            }
            position += n * step;
            done += n;
            if (!Wrap(ref position, clipFrames, loop)) return false;
        }
        return true;
    }

    private interface ISamples
    {
        float this[int index] { get; }

        /// <summary>The frame a loop interpolates towards from the clip's last.</summary>
        int WrapFrame { get; }
    }

    private readonly struct FloatSamples(float[] data) : ISamples
    {
        public float this[int index] => data[index];
        public int WrapFrame => 0;
    }

    // × 2^-15 is exact, so a 16-bit sample mixes as the very float a float clip of the same file would hold.
    // Reads the buffer's memory directly, checked like an array (a struct holding a span is not kept in registers).
    private readonly unsafe struct Pcm16Samples(short* data, int length) : ISamples
    {
        public float this[int index]
            => (uint)index < (uint)length ? data[index] * AudioClip.Pcm16Scale : throw new IndexOutOfRangeException();
        public int WrapFrame => 0;
    }

    // One page of a streamed clip, indexed as the whole clip; past the last page the clip's first frame stands at
    // the frame after its end.
    private readonly unsafe struct Pcm16Window(short* page, int firstSample, int length, int clipFrames) : ISamples
    {
        public float this[int index]
            => (uint)(index - firstSample) < (uint)length ? page[index - firstSample] * AudioClip.Pcm16Scale : throw new IndexOutOfRangeException();
        public int WrapFrame => clipFrames;
    }

    /// <summary>Brings a position past the end back into the clip (loop) or reports the end (no loop).</summary>
    private static bool Wrap(ref double position, int clipFrames, bool loop)
    {
        if (position < clipFrames - EndSlack) return true;
        if (!loop) return false;
        position -= clipFrames * Math.Floor((position + EndSlack) / clipFrames);
        if (position < 0.0) position = 0.0;
        return true;
    }

    /// <summary>
    /// Limiter of the final mix. The block's peak decides a gain: a block that would pass the knee is turned down
    /// at once (whole block, so no sample gets past the knee), and the gain recovers smoothly over about 150 ms once
    /// the mix is quiet again. Levels below the knee pass untouched. A soft curve above the knee guards against the
    /// unexpected (it never reaches the ceiling), and NaNs become silence.
    /// </summary>
    public static void Limit(Span<float> mix, float masterGain, ref float limiterGain)
    {
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float a = MathF.Abs(mix[i]);
            if (a > peak) peak = a;
        }
        peak *= masterGain;
        float target = peak > Knee ? Knee / peak : 1f;
        float start = limiterGain;
        float end = target < start ? target : start + (target - start) * ReleasePerBlock(mix.Length / 2);
        if (end > 0.9999f) end = 1f;
        if (end < start) start = end;
        limiterGain = end;

        const float range = Ceiling - Knee;
        int frames = mix.Length / 2;
        float step = frames > 0 ? (end - start) / frames : 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i] * masterGain * (start + step * (i >> 1));
            float a = MathF.Abs(x);
            if (a > Knee) x = MathF.CopySign(Knee + range * 0.999f * MathF.Tanh((a - Knee) / range), x);
            else if (float.IsNaN(x)) x = 0f;
            mix[i] = x;
        }
    }

    // Share of the way back to full gain covered in one block of this many frames (150 ms time constant).
    private static float ReleasePerBlock(int frames) => 1f - MathF.Exp(-frames / (0.15f * AudioSystem.SampleRate));
}
