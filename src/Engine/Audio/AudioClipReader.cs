using Waketrail.Engine.Content;

namespace Waketrail.Engine.Audio;

/// <summary>Turns .wav and .ogg resources into clips; an unreadable file gives null and one warning naming it.</summary>
internal static class AudioClipReader
{
    public static readonly string[] Extensions = [".wav", ".ogg"];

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
                WavDecoder.TryDecode(request.ReadBytes(), name, out clip, out error);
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
