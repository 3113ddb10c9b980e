using Waketrail.Engine.Content;

namespace Waketrail.Engine.Audio;

/// <summary>Turns .wav and .ogg resources into clips; an unreadable file gives null and one warning naming it.</summary>
internal static class AudioClipReader
{
    public static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>The clip of a file, decoded on a worker; null when it cannot be read (the main thread then reports it).</summary>
    public static AudioClip? DecodeAhead(string file, string resourcePath) => Decode(file, out _);

    public static AudioClip? Read(ResourceRequest request)
    {
        var clip = Decode(request.FilePath, out var error);
        if (clip is null) request.Context.Error(0, 0, $"expected an audio clip, found a file that does not decode: {error}");
        return clip;
    }

    /// <summary>Decodes a file by its extension; null with the reason when it cannot be read or does not decode.</summary>
    private static AudioClip? Decode(string file, out string? error)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        AudioClip? clip;
        try
        {
            if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var stream = File.OpenRead(file);
                OggDecoder.TryDecode(stream, name, out clip, out error);
            }
            else
            {
                WavDecoder.TryDecodeFile(file, name, out clip, out error);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            clip = null;
            error = ex.Message;
        }
        return clip;
    }
}
