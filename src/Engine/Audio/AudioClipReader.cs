using Waketrail.Engine.Content;

namespace Waketrail.Engine.Audio;

/// <summary>Turns .wav and .ogg resources into clips; an unreadable file gives null and one warning naming it.</summary>
internal static class AudioClipReader
{
    public static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>The clip of a file, decoded on a worker; null when it cannot be read (the main thread then reports it).</summary>
    public static AudioClip? DecodeAhead(string file, string resourcePath)
    {
        try
        {
            string name = Path.GetFileNameWithoutExtension(file);
            AudioClip? clip;
            if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var stream = File.OpenRead(file);
                OggDecoder.TryDecode(stream, name, out clip, out _);
            }
            else
            {
                WavDecoder.TryDecodeFile(file, name, out clip, out _);
            }
            return clip;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    public static AudioClip? Read(ResourceRequest request)
    {
        string name = Path.GetFileNameWithoutExtension(request.FilePath);
        AudioClip? clip;
        string? error;
        try
        {
            if (request.FilePath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var stream = request.Open();
                OggDecoder.TryDecode(stream, name, out clip, out error);
            }
            else
            {
                WavDecoder.TryDecodeFile(request.FilePath, name, out clip, out error);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            clip = null;
            error = ex.Message;
        }
        if (clip is null) request.Context.Error(0, 0, $"expected an audio clip, found a file that does not decode: {error}");
        return clip;
    }
}
