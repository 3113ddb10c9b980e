using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>Reads a YAML file into nodes that keep their line and column, turning parser failures into content errors.</summary>
internal static class YamlFile
{
    /// <summary>The root node of the file's first document; null for an empty file or when it does not parse.</summary>
    public static YamlNode? Load(string fullPath, ContentDiagnostics diag)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            diag.Add(null, $"cannot be read: {ex.Message}");
            return null;
        }
        return Parse(text, diag);
    }

    public static YamlNode? Parse(string text, ContentDiagnostics diag)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException ex)
        {
            var inner = ex.InnerException?.Message;
            var msg = ex.Message;
            if (!string.IsNullOrEmpty(inner) && !msg.Contains(inner, StringComparison.Ordinal)) msg += " " + inner;
            diag.Add((int)ex.Start.Line, (int)ex.Start.Column, "expected well-formed YAML, found an error: " + Trim(msg));
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // The parser gives no position for a few malformed inputs (an unclosed '[' followed by more keys).
            diag.Add(null, "expected well-formed YAML, found an unclosed '[' or '{' or another structure error");
            return null;
        }
        return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
    }

    // The parser prefixes its messages with the position; ours already carry it.
    private static string Trim(string message)
    {
        int i = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith("(Line", StringComparison.Ordinal) && i > 0 ? message[(i + 3)..] : message;
    }

    /// <summary>How a node looks to a designer, for "found ..." in messages.</summary>
    public static string Describe(YamlNode? node) => node switch
    {
        null => "nothing",
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{Shorten(s.Value ?? string.Empty)}'",
        YamlSequenceNode { Children.Count: 0 } => "an empty list",
        YamlSequenceNode seq => seq.Children.Count == 1 ? "a list of 1 item" : $"a list of {seq.Children.Count} items",
        YamlMappingNode => "a mapping",
        _ => "something else",
    };

    /// <summary>True for an empty value, '~' or an unquoted 'null'.</summary>
    public static bool IsNull(YamlNode? node) =>
        node is null || (node is YamlScalarNode s && s.Style is ScalarStyle.Plain or ScalarStyle.Any
            && (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL"));

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";
}
