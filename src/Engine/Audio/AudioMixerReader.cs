/*
 * Builds an AudioMixer from a parsed YAML tree, in two passes whose order matters: the group tree
 * first, then the exposed parameters, which are resolved against the finished groups. The helpers
 * signal a malformed node by throwing a private exception that carries its position. The
 * node-taking Read catches it, reports it to the content context and returns null, so a half-built
 * mixer never reaches the caller. Other exception types pass through.
 */
using System.Globalization;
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
    /// <summary>
    /// Each list serves both as the check for allowed keys and as the text of the error, so a new
    /// key must be added here as well as read below.
    /// </summary>
    private static readonly string[] TopKeys = ["name", "groups", "exposed"];
    private static readonly string[] GroupKeys = ["name", "volume", "children"];
    private static readonly string[] ExposedKeys = ["name", "group"];

    /// <summary>
    /// The load is evaluated as an argument, so whatever it reports to the context is already there
    /// when the other overload checks for errors.
    /// </summary>
    public static AudioMixer? Read(ResourceRequest request) =>
        Read(YamlFile.Load(request.FilePath, request.Context), request.Context, Path.GetFileNameWithoutExtension(request.FilePath));

    /// <summary>Reads a parsed mixer file; null, with the first problem in the context, when it is not a mixer.</summary>
    public static AudioMixer? Read(YamlNode? rootNode, ContentReadContext context, string name)
    {
        // An earlier error already explains the failure; going on with a null root would add a
        // misleading "file is empty".
        if (context.HasErrors) return null;
        try
        {
            if (rootNode is null) throw new MixerFormatException(1, 1, "the file is empty; expected a mapping with 'groups'");
            if (rootNode is not YamlMappingNode root) throw At(rootNode, "expected a mapping with 'groups' and 'exposed'");

            var mixer = new AudioMixer(name);
            CheckKeys(root, TopKeys);
            // Replaces the name passed in, which for a resource is the file name without its
            // extension.
            if (TryGet(root, "name") is { } nameNode) mixer.Name = Scalar(nameNode, "a mixer name");
            // The cast gives null both for a missing key and for a value that is not a list; the
            // error points at the value if there is one, otherwise at the root mapping.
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
            // The mixer stops at its first problem: later groups would only repeat it.
            context.Error(ex.Line, ex.Column, ex.Message, ex.Suggestion);
            return null;
        }
    }

    /// <summary>
    /// Adds one group and, by recursion, its subtree. A null parent marks the top group.
    /// </summary>
    private static void ReadGroup(AudioMixer mixer, YamlNode node, AudioMixerGroup? parent)
    {
        if (node is not YamlMappingNode map) throw At(node, "expected a group: a mapping with 'name', 'volume' and 'children'");
        CheckKeys(map, GroupKeys);
        var nameNode = TryGet(map, "name") ?? throw At(map, "a group needs a 'name'");
        string name = Scalar(nameNode, "a group name");
        // The slash separates names in a path, so a name containing one would make paths
        // ambiguous.
        if (name.Length == 0 || name.Contains('/')) throw At(nameNode, "a group name must be non-empty and without '/'");
        string path = parent is null ? name : parent.Path + "/" + name;
        // Paths must be unique, names need not be: Master/A/Hit and Master/B/Hit can coexist, but
        // two Hit groups under A are refused.
        foreach (var g in mixer.Groups)
            if (g.Path == path) throw At(nameNode, $"there is already a group '{path}'");
        // Without a 'volume' the group sits at 0 dB, a gain of 10^(0/20) = 1, which leaves the
        // sound unchanged.
        float volume = 0f;
        if (TryGet(map, "volume") is { } volumeNode)
        {
            string s = Scalar(volumeNode, "a level in decibels");
            if (!ValueReader.TryNumber(s, out volume))
                throw At(volumeNode, $"expected a level in decibels, not '{s}'");
            // The group's setter would silently clamp the level; checking here reports it instead.
            // Both ends are allowed: 20 passes, 20.5 is an error.
            if (volume is < AudioMath.SilenceDb or > AudioMath.MaxDb)
                throw At(volumeNode, $"a level must lie between {AudioMath.SilenceDb} and {AudioMath.MaxDb} dB (found {volume})");
        }
        // Must come before the children: they need their parent, and this order keeps the top
        // group at index 0, where the mixer's Master looks for it.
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
        // When several groups match, the first in tree order wins. "BGM" also matches groups below
        // Master/BGM, but a parent precedes its children, so the parameter gets BGM itself. With
        // Master/A/Hit before Master/B/Hit, "Hit" means the one under A; a longer path such as
        // "B/Hit" selects the other.
        if (!mixer.Expose(parameter, matches[0])) throw At(nameNode, $"the parameter '{parameter}' is exposed twice");
    }

    private static void CheckKeys(YamlMappingNode map, string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            // A key that is not a scalar becomes an empty string, which no list allows, so it is
            // reported as unknown.
            string k = key is YamlScalarNode s ? s.Value ?? "" : "";
            if (Array.IndexOf(allowed, k) >= 0) continue;
            throw At(key, $"unknown key '{k}'; expected one of {string.Join(", ", allowed)}", ContentReadContext.Suggest(k, allowed));
        }
    }

    /// <summary>
    /// Works with a fresh node as the key because YamlScalarNode compares by content, not by
    /// reference.
    /// </summary>
    private static YamlNode? TryGet(YamlMappingNode map, string key)
        => map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private static string Scalar(YamlNode node, string what)
        => node is YamlScalarNode s ? s.Value ?? "" : throw At(node, $"expected {what}");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after 'throw' inside
    /// expressions such as '?? throw'.
    /// </summary>
    private static MixerFormatException At(YamlNode node, string message, string? suggestion = null)
        => new(ContentReadContext.Line(node), ContentReadContext.Column(node), message, suggestion);

    private sealed class MixerFormatException(int line, int column, string message, string? suggestion = null) : Exception(message)
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
        public string? Suggestion { get; } = suggestion;
    }
}
