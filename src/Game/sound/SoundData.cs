namespace Waketrail.Game.Sounds;

/// <summary>
/// The sound database: every sound the audio manager can play by number, read from the XML text resource
/// "Data/soundData". The editing operations and the writer exist for building that file.
/// </summary>
public partial class SoundData : BaseData
{
    public const string SOUND = "sound";
    public const string CLIP = "clip";
    public const string LOOPS = "loops";
    public const string MAXVOL = "maxvol";
    public const string PITCH = "pitch";
    public const string DOPPLERLEVEL = "dopplerLevel";
    public const string ROLLOFFMODE = "rolloffmode";
    public const string MINDISTANCE = "mindistance";
    public const string MAXDISTANCE = "maxdistance";
    public const string SPATIALBLEND = "spatialBlend";
    public const string LOOP = "loop";
    public const string CLIPPATH = "clipPath";
    public const string CLIPNAME = "clipName";
    public const string CHECKTIMECOUNT = "checktimecount";
    public const string CHECKTIME = "checktime";
    public const string SETTIMECOUNT = "settimecount";
    public const string SETTIME = "settime";
    public const string TYPE = "type";

    /// <summary>Folder of the written file, below the persistent data folder.</summary>
    public const string dataDirectory = "/Scripts/Sound/Data/";

    /// <summary>Entry i pairs with <see cref="BaseData.names"/>[i].</summary>
    public SoundClip[] soundClips = [];

    /// <summary>Default clip folder kept with the database for the editor.</summary>
    public string clipPath = "GameResources/Sound/";

    private string xmlFilePath = string.Empty;
    private string xmlFileName = "soundData.xml";
    private string dataPath = "Data/soundData";

    /// <summary>Where <see cref="SaveData"/> writes (the file's full path).</summary>
    public string SaveFilePath => Path.Combine(WriteFolder(), xmlFileName);

    /// <summary>Appends an entry; its channel kind follows from <paramref name="_clipPath"/>.</summary>
    public void AddSound(string _name, string _clipPath, string _clipName)
    {
        var entry = new SoundClip(_clipPath, _clipName);
        if (names is null)
        {
            names = [_name];
            soundClips = [entry];
            return;
        }
        names = [.. names, _name];
        soundClips = [.. soundClips, entry];
        entry.realID = soundClips.Length - 1;
    }

    /// <summary>Removes entry <paramref name="_index"/>; the last removal leaves no names at all.</summary>
    public override void RemoveData(int _index)
    {
        if (names is null || (uint)_index >= (uint)names.Length) return;
        names = Without(names, _index);
        if ((uint)_index < (uint)soundClips.Length) soundClips = Without(soundClips, _index);
        if (names.Length == 0) names = null;
    }

    private static T[] Without<T>(T[] values, int index)
    {
        var rest = new T[values.Length - 1];
        Array.Copy(values, 0, rest, 0, index);
        Array.Copy(values, index + 1, rest, index, values.Length - index - 1);
        return rest;
    }

    /// <summary>Releases every entry's clip and empties the database.</summary>
    public void ClearData()
    {
        foreach (var entry in soundClips)
        {
            if (entry is null) continue;
            entry.GetClip();
            entry.ReleaseClip();
        }
        soundClips = [];
        names = null;
    }

    /// <summary>
    /// A new entry copied from entry <paramref name="_index"/> with its own loop position and fade state, its clip
    /// loaded; none outside the database. Every playback by number gets one, so two never share a fade.
    /// </summary>
    public SoundClip? GetCopy(int _index)
    {
        if (_index < 0 || _index >= soundClips.Length || soundClips[_index] is not { } source) return null;
        var copy = new SoundClip
        {
            realID = _index,
            playType = source.playType,
            clipPath = source.clipPath,
            clipName = source.clipName,
            maxVolume = source.maxVolume,
            pitch = source.pitch,
            dopplerLevel = source.dopplerLevel,
            audioRolloffMode = source.audioRolloffMode,
            minDistance = source.minDistance,
            maxDistance = source.maxDistance,
            spatialBlend = source.spatialBlend,
            isLoop = source.isLoop,
            checkTime = (float[])source.checkTime.Clone(),
            setTime = (float[])source.setTime.Clone(),
        };
        copy.PreEnter();
        return copy;
    }

    /// <summary>Appends a duplicate of entry <paramref name="_index"/> under the same name.</summary>
    public override void CopyData(int _index)
    {
        if (names is null || (uint)_index >= (uint)names.Length) return;
        var copy = GetCopy(_index);
        if (copy is null) return;
        copy.realID = names.Length;
        names = [.. names, names[_index]];
        soundClips = [.. soundClips, copy];
    }
}
