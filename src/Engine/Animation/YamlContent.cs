/*
 * Wraps the parsed YAML of one request in typed readers that collect problems instead of throwing
 * at the first. Open supplies the root mapping, the readers pull values out of it, and Finish
 * decides whether the built asset is handed out. A reader that rejects a value records an error in
 * the shared Context and returns null, an empty list or a fallback, so reading can go on and
 * report further mistakes. Finish sees only the errors recorded so far, so it belongs after the
 * last read.
 */
using System.Globalization;
using Waketrail.Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Reading one animation content file strictly: every problem goes into the request's reading context (unknown
/// keys name the closest valid ones), and the asset is refused when there is any.
/// </summary>
internal sealed class YamlContent
{
    private YamlContent(ResourceRequest request) => Request = request;

    public ResourceRequest Request { get; }

    public ContentReadContext Context => Request.Context;

    /// <summary>Parses the file; the root is null (with an error) when it is not a YAML mapping.</summary>
    public static YamlContent Open(ResourceRequest request, out YamlMappingNode? root)
    {
        var yc = new YamlContent(request);
        root = null;
        var node = request.ReadYaml();
        // Errors already in the context end the work here, so a failed read is not also reported
        // as an empty file.
        if (request.Context.HasErrors) return yc;
        if (node is null) yc.Context.Error(1, 1, "the file is empty; expected a mapping");
        else if (node is YamlMappingNode map) root = map;
        else yc.Error(node, "expected a mapping at the top of the file");
        return yc;
    }

    /// <summary>The asset only when the file had no errors.</summary>
    public T? Finish<T>(T? asset) where T : class => Context.HasErrors ? null : asset;

    public void Error(YamlNode node, string message, string? suggestion = null) => Context.Error(node, message, suggestion);

    /// <summary>Reports keys that are not in <paramref name="allowed"/>, with the closest valid name.</summary>
    public void CheckKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            // A key that is itself a list or mapping has no text and is checked as the empty name.
            string name = (key as YamlScalarNode)?.Value ?? string.Empty;
            if (Array.IndexOf(allowed, name) >= 0) continue;
            Error(key, $"unknown key '{name}' in {what}; expected one of {string.Join(", ", allowed)}", ContentReadContext.Suggest(name, allowed));
        }
    }

    /// <summary>
    /// Scalar nodes compare by content, so a fresh node finds the key. Null means the key is
    /// absent; a key written without a value still returns a node, which IsNull recognises.
    /// </summary>
    public YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    public YamlMappingNode? Mapping(YamlNode node, string what)
    {
        if (node is YamlMappingNode m) return m;
        Error(node, $"expected a mapping for {what}");
        return null;
    }

    /// <summary>The items of a sequence; a missing key gives none.</summary>
    public IReadOnlyList<YamlNode> Items(YamlMappingNode map, string key)
    {
        var node = Get(map, key);
        // A key with a null value counts as an empty list, without an error.
        if (node is null || IsNull(node)) return Array.Empty<YamlNode>();
        if (node is YamlSequenceNode seq) return seq.Children.ToArray();
        Error(node, $"expected a list for '{key}'");
        return Array.Empty<YamlNode>();
    }

    /// <summary>
    /// Quoting decides: a plain ~ or null is a null value, while "null" in quotes is ordinary text,
    /// and so is a quoted empty string.
    /// </summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: not (ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) } s
        && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    /// <summary>
    /// Null comes back silently only for an optional key that is absent or null. A missing required
    /// key is reported at the mapping, as it has no node of its own; a quoted empty string
    /// satisfies even a required key.
    /// </summary>
    public string? Text(YamlMappingNode map, string key, bool required, string what)
    {
        var node = Get(map, key);
        if (node is null)
        {
            if (required) Error(map, $"{what} needs '{key}'");
            return null;
        }
        if (node is YamlScalarNode s && !IsNull(node)) return s.Value ?? string.Empty;
        if (IsNull(node) && !required) return null;
        Error(node, $"expected a text for '{key}'");
        return null;
    }

    /// <summary>
    /// Only an absent key gives the fallback silently; a value that is no number gives it along
    /// with an error.
    /// </summary>
    public float Number(YamlMappingNode map, string key, float fallback)
    {
        var node = Get(map, key);
        return node is null ? fallback : Number(node, key, fallback);
    }

    public float Number(YamlNode node, string what, float fallback)
    {
        if (node is YamlScalarNode { Value: { } text } && ValueReader.TryNumber(text, out float f)) return f;
        Error(node, $"expected a number for '{what}'");
        return fallback;
    }

    public int Integer(YamlNode node, string what)
    {
        // The invariant culture keeps the result independent of the machine's settings. A sign is
        // accepted, but 1.5, 1,000 and values beyond the int range are errors.
        if (node is YamlScalarNode s && int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        Error(node, $"expected a whole number for '{what}'");
        return 0;
    }

    public bool Flag(YamlMappingNode map, string key, bool fallback)
    {
        var node = Get(map, key);
        if (node is null) return fallback;
        if (node is YamlScalarNode s)
        {
            // Only these spellings count, so YES or on is an error; quoting is not looked at, so
            // "true" in quotes also passes.
            switch (s.Value)
            {
                case "true" or "True" or "TRUE" or "yes": return true;
                case "false" or "False" or "FALSE" or "no": return false;
            }
        }
        Error(node, $"expected true or false for '{key}'");
        return fallback;
    }

    public TEnum Choice<TEnum>(YamlMappingNode map, string key, TEnum fallback) where TEnum : struct, Enum
    {
        var node = Get(map, key);
        return node is null ? fallback : Choice(node, key, fallback);
    }

    public TEnum Choice<TEnum>(YamlNode node, string what, TEnum fallback) where TEnum : struct, Enum
    {
        string text = (node as YamlScalarNode)?.Value ?? string.Empty;
        // The framework's generic enum helpers are compiled on first use for each enum (milliseconds of a first
        // load); these are not.
        var names = Enum.GetNames(typeof(TEnum));
        // Matching against the names ignores case but refuses numbers, which Enum.Parse alone
        // would accept: a value of 1 is reported as invalid.
        foreach (var name in names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return (TEnum)Enum.Parse(typeof(TEnum), name);
        Error(node, $"'{text}' is not a valid {what}; expected one of {string.Join(", ", names)}", ContentReadContext.Suggest(text, names));
        return fallback;
    }
}
