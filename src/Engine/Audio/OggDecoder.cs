using NVorbis;

namespace Waketrail.Engine.Audio;

/// <summary>Reads Ogg Vorbis files (mono or stereo) fully into memory through NVorbis, once their pages are checked whole.</summary>
public static class OggDecoder
{
    private const int MaxFrames = 48000 * 60 * 20;

    // Room made at first for at most this many frames a byte of file: more than the lowest Vorbis rates pack
    // (silence packs more; the room then grows as it decodes).
    private const int FramesPerByte = 64;

    /// <summary>Decodes a whole stream; on failure <paramref name="clip"/> is null and <paramref name="error"/> says why.</summary>
    public static bool TryDecode(Stream stream, string name, out AudioClip? clip, out string? error)
    {
        clip = null;
        error = null;
        try
        {
            var file = new MemoryStream(stream.CanSeek ? (int)Math.Min(stream.Length - stream.Position, Array.MaxLength) : 0);
            stream.CopyTo(file);
            if (!OggPages.Check(file.GetBuffer().AsSpan(0, (int)file.Length), out var damage))
            {
                error = $"not a readable Ogg Vorbis stream ({damage})";
                return false;
            }
            file.Position = 0;
            using var reader = new VorbisReader(file, false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is < 1 or > 2) { error = $"{channels} channels (only mono and stereo are played)"; return false; }
            if (rate is < 1000 or > 384000) { error = $"sample rate {rate} Hz is out of range"; return false; }

            // The header's total may be missing or wrong for damaged files, so read until the stream ends; room is
            // made for no more than the file could plausibly hold (a last page claiming an hour made 460 MB of room
            // for a few kilobytes), and grows as samples come.
            long expected = reader.TotalSamples;
            long plausible = Math.Max(rate, file.Length * FramesPerByte);
            int capacity = (int)Math.Clamp(expected > 0 ? Math.Min(expected, plausible) : rate, 1, MaxFrames) * channels;
            var data = new float[capacity];
            int filled = 0;
            while (true)
            {
                if (filled == data.Length)
                {
                    if (data.Length >= MaxFrames * channels) break;
                    Array.Resize(ref data, Math.Min(data.Length * 2, MaxFrames * channels));
                }
                int read = reader.ReadSamples(data, filled, data.Length - filled);
                if (read <= 0) break;
                filled += read;
            }
            filled -= filled % channels;
            if (filled == 0) { error = "the stream holds no samples"; return false; }
            if (filled != data.Length) Array.Resize(ref data, filled);
            for (int i = 0; i < data.Length; i++)
                if (!float.IsFinite(data[i])) data[i] = 0f;
            clip = AudioClip.FromInterleaved(name, data, channels, rate);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // NVorbis reports damaged streams with several exception kinds; all of them mean "not readable".
            error = $"not a readable Ogg Vorbis stream ({ex.Message})";
            return false;
        }
    }
}
