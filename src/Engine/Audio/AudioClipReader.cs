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
        if (clip is null)
            request.World.Log.Warning($"Audio clip \"{request.ResourcePath}\" could not be read ({request.FilePath}): {error}");
        return clip;
    }
}
