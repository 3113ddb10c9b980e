using System.Globalization;
using QV;
using Waketrail.Engine.Audio;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Game.Sounds;

/// <summary>
/// Reads a zone ahead while the one before it is played, and with it the music that zone's music players start:
/// once the zone file is parsed, those pieces decode on workers. A piece of music is megabytes of samples; read
/// on the main thread when the zone starts it, it would hold that frame for many milliseconds.
/// </summary>
public sealed class MusicReadAhead
{
    private readonly List<Task<int[]>> _pending = new();

    /// <summary>Reads the scene ahead, and once it is parsed, names its music to <see cref="Poll"/>.</summary>
    public void Prepare(World world, string sceneName)
    {
        var reading = world.Scenes.PrepareScene(sceneName);
        if (reading.IsCompleted && reading.Result is null) return;
        _pending.Add(reading.ContinueWith(
            static t => t.IsCompletedSuccessfully && t.Result is { } root ? MusicOf(root) : [], TaskScheduler.Default));
    }

    /// <summary>
    /// On the main thread, each frame: starts decoding the music of the zones whose files are parsed by now. The
    /// loader's decode ahead is main-thread work to start; when the zone's music plays, it takes the result up.
    /// </summary>
    public void Poll()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var task = _pending[i];
            if (!task.IsCompleted) continue;
            _pending.RemoveAt(i);
            if (!task.IsCompletedSuccessfully || task.Result.Length == 0) continue;
            var clips = DataManager.Sound().soundClips;
            var paths = new List<string>();
            foreach (int index in task.Result)
                if ((uint)index < (uint)clips.Length && clips[index] is { } clip) paths.Add(clip.clipPath + clip.clipName);
            Resources.Prefetch<AudioClip>(paths);
        }
    }

    /// <summary>
    /// The sound database numbers of the music that the music players in a parsed scene file start (a player
    /// inside a template is not seen: the zones name theirs in the scene). Safe on any thread.
    /// </summary>
    public static int[] MusicOf(YamlNode root)
    {
        var found = new List<int>();
        Visit(root, found);
        return found.ToArray();
    }

    private static void Visit(YamlNode node, List<int> found)
    {
        switch (node)
        {
            case YamlSequenceNode sequence:
                foreach (var child in sequence.Children) Visit(child, found);
                break;
            case YamlMappingNode mapping:
                foreach (var (key, value) in mapping.Children)
                {
                    if (key is YamlScalarNode { Value: nameof(BGMSoundPlayer) } && value is YamlMappingNode fields)
                    {
                        if (Started(fields) is int index && !found.Contains(index)) found.Add(index);
                    }
                    else Visit(value, found);
                }
                break;
        }
    }

    // The fields' defaults are the player's own: PLAY of entry 0.
    private static int? Started(YamlMappingNode fields)
    {
        var playType = MusicPlayType.PLAY;
        int index = 0;
        foreach (var (key, value) in fields.Children)
        {
            if (key is not YamlScalarNode { Value: { } name } || value is not YamlScalarNode { Value: { } text }) continue;
            if (name == nameof(BGMSoundPlayer.playType) && !Enum.TryParse(text, out playType)) return null;
            if (name == nameof(BGMSoundPlayer.musicClip_Index1)
                && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return null;
        }
        return playType is MusicPlayType.PLAY or MusicPlayType.PLAY_ONESHOT or MusicPlayType.FADE_IN or MusicPlayType.FADE_TO
            ? index : null;
    }
}
