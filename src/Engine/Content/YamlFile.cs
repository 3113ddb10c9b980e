using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>Reads a YAML file into nodes that keep their line and column, turning parser failures into content errors.</summary>
internal static class YamlFile
{
    /// <summary>
    /// Deepest nesting of lists and mappings a content file may have. The shipped files stay below 15; the node
    /// builder recurses once a level, so a limit keeps a file of 40 KB of '[' from overflowing the stack.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>The root node of the file's first document; null for an empty file or when it does not parse.</summary>
    public static YamlNode? Load(string fullPath, ContentReadContext context)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            context.Error(0, 0, $"cannot be read: {ex.Message}");
            return null;
        }
        return Parse(text, context);
    }

    public static YamlNode? Parse(string text, ContentReadContext context)
    {
        var stream = new YamlStream();
        var parser = new GuardedParser(new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException ex)
        {
            var inner = ex.InnerException?.Message;
            var msg = ex.Message;
            if (!string.IsNullOrEmpty(inner) && !msg.Contains(inner, StringComparison.Ordinal)) msg += " " + inner;
            context.Error(Clamp(ex.Start.Line), Clamp(ex.Start.Column), "expected well-formed YAML, found an error: " + Trim(msg));
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // The parser gives no position for a few malformed inputs (an unclosed '[' followed by more keys):
            // the last event it read shows where the structure went wrong.
            var at = parser.LastMark;
            context.Error(Clamp(at.Line), Clamp(at.Column), "expected well-formed YAML, found an unclosed '[' or '{' or another structure error");
            return null;
        }
        return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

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

    /// <summary>
    /// Passes the parser's events to the node builder, refusing nesting deeper than <see cref="MaxDepth"/> and
    /// aliases (content has no use for them, and an alias to an enclosing node makes a cycle that readers walking
    /// the tree would follow for ever); remembers where the last event was, for errors that come without a place.
    /// </summary>
    private sealed class GuardedParser(IParser inner) : IParser
    {
        private int _depth;

        public Mark LastMark { get; private set; } = Mark.Empty;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            var e = inner.Current!;
            LastMark = e.Start;
            switch (e)
            {
                case SequenceStart or MappingStart:
                    if (++_depth > MaxDepth)
                        throw new YamlException(e.Start, e.End, $"the lists and mappings nest deeper than {MaxDepth} levels");
                    break;
                case SequenceEnd or MappingEnd:
                    _depth--;
                    break;
                case AnchorAlias:
                    throw new YamlException(e.Start, e.End, "an alias ('*name'): content files do not use anchors and aliases");
            }
            return true;
        }
    }
}
