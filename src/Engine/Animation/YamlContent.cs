using System.Globalization;
using Waketrail.Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Reading one animation content file strictly: every problem is collected as "file:line:column: message" (unknown
/// keys name the closest valid ones), and the asset is refused when there is any.
/// </summary>
internal sealed class YamlContent
{
    private readonly string _file;

    private YamlContent(ResourceRequest request)
    {
        Request = request;
        string root = request.World.Resources.ContentRoot;
        _file = Path.GetRelativePath(root, request.FilePath).Replace('\\', '/');
    }

    public ResourceRequest Request { get; }

    public List<string> Errors { get; } = new();

    /// <summary>Parses the file; null (with errors) when it is not a YAML mapping.</summary>
    public static YamlContent Open(ResourceRequest request, out YamlMappingNode? root)
    {
        var yc = new YamlContent(request);
        root = null;
        try
        {
            var stream = new YamlStream();
            using (var reader = new StringReader(request.ReadText())) stream.Load(reader);
            if (stream.Documents.Count == 0) yc.Errors.Add($"{yc._file}:1:1: the file is empty; expected a mapping.");
            else if (stream.Documents[0].RootNode is YamlMappingNode map) root = map;
            else yc.Error(stream.Documents[0].RootNode, "expected a mapping at the top of the file");
        }
        catch (YamlException ex)
        {
            yc.Errors.Add($"{yc._file}:{ex.Start.Line}:{ex.Start.Column}: {ex.Message}");
        }
        catch (InvalidOperationException ex)
        {
            yc.Errors.Add($"{yc._file}:1:1: malformed YAML: {ex.Message}");
        }
        return yc;
    }

    /// <summary>Logs the errors; returns the asset only when there were none.</summary>
    public T? Finish<T>(T? asset) where T : class
    {
        if (Errors.Count == 0) return asset;
        foreach (var e in Errors) Request.World.Log.Error(e);
        return null;
    }

    public void Error(YamlNode node, string message) => Errors.Add($"{_file}:{node.Start.Line}:{node.Start.Column}: {message}.");

    /// <summary>Reports keys that are not in <paramref name="allowed"/>, with the closest valid name.</summary>
    public void CheckKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            string name = (key as YamlScalarNode)?.Value ?? string.Empty;
            if (Array.IndexOf(allowed, name) >= 0) continue;
            string closest = Closest(name, allowed);
            Error(key, $"unknown key '{name}' in {what}; expected one of {string.Join(", ", allowed)}{(closest.Length > 0 ? $" (did you mean '{closest}'?)" : string.Empty)}");
        }
    }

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
        if (node is null || IsNull(node)) return Array.Empty<YamlNode>();
        if (node is YamlSequenceNode seq) return seq.Children.ToArray();
        Error(node, $"expected a list for '{key}'");
        return Array.Empty<YamlNode>();
    }

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: not (ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) } s
        && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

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

    public float Number(YamlMappingNode map, string key, float fallback)
    {
        var node = Get(map, key);
        return node is null ? fallback : Number(node, key, fallback);
    }

    public float Number(YamlNode node, string what, float fallback)
    {
        if (node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        Error(node, $"expected a number for '{what}'");
        return fallback;
    }

    public int Integer(YamlNode node, string what)
    {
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
        foreach (var name in Enum.GetNames<TEnum>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<TEnum>(name);
        var names = Enum.GetNames<TEnum>();
        string closest = Closest(text, names);
        Error(node, $"'{text}' is not a valid {what}; expected one of {string.Join(", ", names)}{(closest.Length > 0 ? $" (did you mean '{closest}'?)" : string.Empty)}");
        return fallback;
    }

    /// <summary>The valid name nearest to <paramref name="name"/> by edit distance, if it is reasonably near.</summary>
    public static string Closest(string name, IEnumerable<string> candidates)
    {
        string best = string.Empty;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return bestDistance <= Math.Max(2, name.Length / 3) ? best : string.Empty;
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
