namespace Waketrail.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups under one top group, and exposed parameters that name group levels in
/// decibels so game code can set them by name.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly List<string> _exposedNames = new();

    internal AudioMixer(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>Every group, top group first, in tree order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The top group (usually "Master").</summary>
    public AudioMixerGroup? Master => _groups.Count > 0 ? _groups[0] : null;

    /// <summary>Names of the exposed parameters, in content order.</summary>
    public IReadOnlyList<string> ExposedParameterNames => _exposedNames;

    internal AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, float volumeDb)
    {
        var group = new AudioMixerGroup(this, name, parent, volumeDb);
        _groups.Add(group);
        return group;
    }

    internal bool Expose(string parameter, AudioMixerGroup group)
    {
        if (!_exposed.TryAdd(parameter, group)) return false;
        _exposedNames.Add(parameter);
        return true;
    }

    /// <summary>
    /// Groups whose path is <paramref name="subPath"/>, ends with "/subPath", or lies below it, in tree order
    /// ("Master" gives every group; "BGM" gives Master/BGM and what is under it).
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        if (string.IsNullOrEmpty(subPath)) return found.ToArray();
        string trimmed = subPath.Trim('/');
        foreach (var g in _groups)
        {
            for (var a = g; a is not null; a = a.Parent)
            {
                if (a.Path == trimmed || a.Path.EndsWith("/" + trimmed, StringComparison.Ordinal))
                {
                    found.Add(g);
                    break;
                }
            }
        }
        return found.ToArray();
    }

    /// <summary>Sets an exposed level in decibels (clamped to -80..20); false when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !_exposed.TryGetValue(name, out var group)) return false;
        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed level in decibels; false (and 0) when no parameter has that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is not null && _exposed.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Puts an exposed level back to the value the content gave it; false when no parameter has that name.</summary>
    public bool ClearFloat(string name)
    {
        if (name is null || !_exposed.TryGetValue(name, out var group)) return false;
        group.VolumeDb = group.DefaultVolumeDb;
        return true;
    }

    public override string ToString() => $"{Name} ({_groups.Count} groups)";
}
