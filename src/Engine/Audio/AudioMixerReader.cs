using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Audio;

/// <summary>
/// Reads a mixer file:
/// <code>
/// groups:
///   - name: Master
///     volume: 0            # decibels
///     children:
///       - name: BGM
/// exposed:
///   - name: Volume_BGM
///     group: BGM           # a group name or path
/// </code>
/// Every error names the file, line and column; a bad file gives no mixer.
/// </summary>
internal static class AudioMixerReader
{
    private static readonly string[] TopKeys = ["name", "groups", "exposed"];
    private static readonly string[] GroupKeys = ["name", "volume", "children"];
    private static readonly string[] ExposedKeys = ["name", "group"];

    public static AudioMixer? Read(ResourceRequest request)
    {
        string text;
        try { text = request.ReadText(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            request.World.Log.Warning($"Audio mixer \"{request.ResourcePath}\" could not be read: {ex.Message}");
            return null;
        }
        var mixer = Parse(text, request.FilePath, Path.GetFileNameWithoutExtension(request.FilePath), out var error);
        if (mixer is null) request.World.Log.Error(error!);
        return mixer;
    }

    /// <summary>Parses mixer text; on failure returns null and an error "file:line:column: what".</summary>
    public static AudioMixer? Parse(string text, string file, string name, out string? error)
    {
        error = null;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count == 0) throw new MixerFormatException(1, 1, "the file is empty; expected a mapping with 'groups'");
            if (stream.Documents[0].RootNode is not YamlMappingNode root)
                throw At(stream.Documents[0].RootNode, "expected a mapping with 'groups' and 'exposed'");

            var mixer = new AudioMixer(name);
            CheckKeys(root, TopKeys);
            if (TryGet(root, "name") is { } nameNode) mixer.Name = Scalar(nameNode, "a mixer name");
            var groups = TryGet(root, "groups") as YamlSequenceNode ?? throw At(TryGet(root, "groups") ?? root, "expected 'groups': a list with one top group");
            if (groups.Children.Count != 1) throw At(groups, $"expected exactly one top group (found {groups.Children.Count})");
            ReadGroup(mixer, groups.Children[0], null);

            if (TryGet(root, "exposed") is { } exposedNode)
            {
                if (exposedNode is not YamlSequenceNode exposed) throw At(exposedNode, "expected 'exposed': a list of parameters");
                foreach (var item in exposed.Children) ReadExposed(mixer, item);
            }
            return mixer;
        }
        catch (MixerFormatException ex)
        {
            error = $"{file}:{ex.Line}:{ex.Column}: {ex.Message}";
        }
        catch (YamlException ex)
        {
            error = $"{file}:{ex.Start.Line}:{ex.Start.Column}: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // One malformed flow collection makes YamlDotNet throw without a position.
            error = $"{file}:1:1: malformed YAML ({ex.Message})";
        }
        return null;
    }

    private static void ReadGroup(AudioMixer mixer, YamlNode node, AudioMixerGroup? parent)
    {
        if (node is not YamlMappingNode map) throw At(node, "expected a group: a mapping with 'name', 'volume' and 'children'");
        CheckKeys(map, GroupKeys);
        var nameNode = TryGet(map, "name") ?? throw At(map, "a group needs a 'name'");
        string name = Scalar(nameNode, "a group name");
        if (name.Length == 0 || name.Contains('/')) throw At(nameNode, "a group name must be non-empty and without '/'");
        string path = parent is null ? name : parent.Path + "/" + name;
        foreach (var g in mixer.Groups)
            if (g.Path == path) throw At(nameNode, $"there is already a group '{path}'");
        float volume = 0f;
        if (TryGet(map, "volume") is { } volumeNode)
        {
            string s = Scalar(volumeNode, "a level in decibels");
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out volume) || !float.IsFinite(volume))
                throw At(volumeNode, $"expected a level in decibels, not '{s}'");
            if (volume is < AudioMath.SilenceDb or > AudioMath.MaxDb)
                throw At(volumeNode, $"a level must lie between {AudioMath.SilenceDb} and {AudioMath.MaxDb} dB (found {volume})");
        }
        var group = mixer.AddGroup(name, parent, volume);
        if (TryGet(map, "children") is { } childrenNode)
        {
            if (childrenNode is not YamlSequenceNode children) throw At(childrenNode, "expected 'children': a list of groups");
            foreach (var child in children.Children) ReadGroup(mixer, child, group);
        }
    }

    private static void ReadExposed(AudioMixer mixer, YamlNode node)
    {
        if (node is not YamlMappingNode map) throw At(node, "expected an exposed parameter: a mapping with 'name' and 'group'");
        CheckKeys(map, ExposedKeys);
        var nameNode = TryGet(map, "name") ?? throw At(map, "an exposed parameter needs a 'name'");
        var groupNode = TryGet(map, "group") ?? throw At(map, "an exposed parameter needs a 'group'");
        string parameter = Scalar(nameNode, "a parameter name");
        string groupName = Scalar(groupNode, "a group name or path");
        var matches = mixer.FindMatchingGroups(groupName);
        if (matches.Length == 0)
        {
            var names = string.Join(", ", mixer.Groups.Select(g => g.Path));
            throw At(groupNode, $"no group '{groupName}'; the groups are {names}");
        }
        if (!mixer.Expose(parameter, matches[0])) throw At(nameNode, $"the parameter '{parameter}' is exposed twice");
    }

    private static void CheckKeys(YamlMappingNode map, string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            string k = key is YamlScalarNode s ? s.Value ?? "" : "";
            if (Array.IndexOf(allowed, k) >= 0) continue;
            throw At(key, $"unknown key '{k}'; expected {Closest(k, allowed)}");
        }
    }

    private static string Closest(string key, string[] allowed)
    {
        string best = allowed[0];
        int bestDistance = int.MaxValue;
        foreach (var a in allowed)
        {
            int d = Distance(key.ToLowerInvariant(), a);
            if (d < bestDistance) { bestDistance = d; best = a; }
        }
        return bestDistance <= 2 ? $"'{best}' (one of {string.Join(", ", allowed)})" : $"one of {string.Join(", ", allowed)}";
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (a[i - 1] == b[j - 1] ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }

    private static YamlNode? TryGet(YamlMappingNode map, string key)
        => map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private static string Scalar(YamlNode node, string what)
        => node is YamlScalarNode s ? s.Value ?? "" : throw At(node, $"expected {what}");

    private static MixerFormatException At(YamlNode node, string message)
        => new((int)node.Start.Line, (int)node.Start.Column, message);

    private sealed class MixerFormatException(int line, int column, string message) : Exception(message)
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
    }
}
