/*
 * Builds a YamlDotNet node tree by recursive descent over a table of line bounds. TryParse has
 * SplitLines check the text and fill the table, then ReadDocument calls ReadBlock, which picks a
 * sequence, a mapping or a one-line value; nested blocks come back to ReadBlock, and flows recurse
 * through Flow and FlowNode. Block methods tell where they stopped through the field next, while
 * flow and quote methods return a text position. Doubt at any level throws GiveUp, caught in
 * TryParse, so the caller gets a whole tree or none. An instance serves one text.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>Reads the plain subset of YAML our content is written in straight into YamlDotNet nodes, and gives up on anything else.</summary>
/// <remarks>
/// The general parser spends most of a scene's first load on scanning and event plumbing. Content files only use
/// indented mappings and lists, one-line flows and one-line scalars, so those are read here directly. Whatever falls
/// outside (or looks doubtful) makes <see cref="TryParse"/> return false and the caller uses the full parser, which
/// also keeps every error message exactly as the full parser words it.
/// </remarks>
internal sealed partial class FastYamlReader
{
    // Content is read a few times per run, so the tiered JIT would leave these loops in their slow first form;
    // they are compiled optimised from the start instead.

    // Node marks have private setters; bound once so each node costs a plain delegate call.
    private static readonly Action<YamlNode, Mark>? SetStart = Setter(nameof(YamlNode.Start));
    private static readonly Action<YamlNode, Mark>? SetEnd = Setter(nameof(YamlNode.End));

    /// <summary>
    /// Longest key read here, in characters and counting the quotes of a quoted key; a longer one
    /// gives up.
    /// </summary>
    private const int MaxKeyLength = 1000;
    /// <summary>
    /// Deepest nesting read here. Block and flow levels share the count, so it also bounds the
    /// recursion.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// The whole text; positions passed between the methods are indexes into it, not into a line.
    /// </summary>
    private readonly string t;
    /// <summary>
    /// Index of each line's first character. The same slot in ends is the index just past its last
    /// one, without the line break, so an empty line has two equal values.
    /// </summary>
    private readonly List<int> starts = new();
    private readonly List<int> ends = new();
    private int next; // the line to look at after the node just read
    /// <summary>
    /// Levels open now. A throw leaves it raised, which does no harm because the instance is
    /// dropped with it.
    /// </summary>
    private int depth;

    private sealed class GiveUp : Exception;

    private FastYamlReader(string text) => t = text;

    /// <summary>True when the text was read; root is null for a file without content.</summary>
    public static bool TryParse(string text, out YamlNode? root)
    {
        root = null;
        // Without both setters nodes could not carry their positions, so the fast path is off.
        // Past this check the other methods may use SetStart! and SetEnd!.
        if (SetStart is null || SetEnd is null) return false;
        var r = new FastYamlReader(text);
        try
        {
            if (!r.SplitLines()) return false;
            root = r.ReadDocument();
            return true;
        }
        catch (GiveUp) { root = null; return false; }
        catch (ArgumentException) { root = null; return false; } // a duplicate key
    }

    /// <summary>
    /// Binds a property's setter, public or not, as a delegate that takes the node first. A missing
    /// property or setter, or one that takes something other than a Mark, gives null, so a library
    /// of another shape turns the fast path off instead of failing.
    /// </summary>
    private static Action<YamlNode, Mark>? Setter(string name)
    {
        var set = typeof(YamlNode).GetProperty(name, BindingFlags.Instance | BindingFlags.Public)?.GetSetMethod(true);
        if (set is null || set.GetParameters() is not [{ ParameterType: var p }] || p != typeof(Mark)) return null;
        return (Action<YamlNode, Mark>)Delegate.CreateDelegate(typeof(Action<YamlNode, Mark>), set);
    }

    /// <summary>
    /// Must run first, since the other methods index the line table. It refuses tabs, so after it
    /// returns true they can test for ' ' alone when they skip blanks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SplitLines()
    {
        int lineStart = 0;
        for (int i = 0; i < t.Length; i++)
        {
            char c = t[i];
            if (c == '\n')
            {
                // The CR of a CRLF stays out of the line: "a\r\n" gives start 0 and end 1.
                AddLine(lineStart, i > lineStart && t[i - 1] == '\r' ? i - 1 : i);
                lineStart = i + 1;
            }
            else if (c < ' ')
            {
                if (c != '\r' || i + 1 >= t.Length || t[i + 1] != '\n') return false; // tabs, lone CR, control characters
            }
            else if (c >= '\u007f' && (c <= '\u009f' || c is '\u2028' or '\u2029' or '\ufeff' || char.IsSurrogate(c) || c >= '\ufffe'))
            {
                return false;
            }
        }
        // The last line has no LF to close it. Empty text still gets one empty line, which reads
        // as no content.
        AddLine(lineStart, t.Length);
        for (int l = 0; l < starts.Count; l++)
        {
            int s = starts[l], e = ends[l];
            if (s == e) continue;
            char c = t[s];
            // These count only at column 0: '%' can open a directive, and '---' or '...' alone or
            // before a space marks a document boundary. '---x' passes.
            if (c == '%') return false;
            if ((c == '-' || c == '.') && e - s >= 3 && t[s + 1] == c && t[s + 2] == c && (e - s == 3 || t[s + 3] == ' ')) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddLine(int s, int e) { starts.Add(s); ends.Add(e); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlNode? ReadDocument()
    {
        int l = NextContent(0);
        if (l == starts.Count) return null;
        var root = ReadBlock(l, starts[l] + Indent(l));
        // Content left over means the root ended early, for example at a second line indented less
        // than the first; returning the root would silently lose it.
        if (NextContent(next) != starts.Count) throw new GiveUp();
        return root;
    }

    /// <summary>
    /// Leading spaces of line l, which is also the zero-based column of its first other character.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Indent(int l)
    {
        int s = starts[l], e = ends[l], i = s;
        while (i < e && t[i] == ' ') i++;
        return i - s;
    }

    /// <summary>
    /// The first line from l on that holds more than spaces or a comment, or starts.Count when
    /// there is none; callers compare with that before they index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextContent(int l)
    {
        for (; l < starts.Count; l++)
        {
            int i = starts[l], e = ends[l];
            while (i < e && t[i] == ' ') i++;
            if (i < e && t[i] != '#') return l;
        }
        return starts.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mark MarkAt(int l, int p) => new(p, l + 1, p - starts[l] + 1);

    /// <summary>
    /// A '-' opens a list entry only before a space or the line end, so '-5' stays a scalar.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsEntry(int l, int p) => t[p] == '-' && (p + 1 == ends[l] || t[p + 1] == ' ');

    /// <summary>
    /// Reads the node that starts at p and leaves next at the line from which to look on. What is
    /// neither a list entry nor a key must be a complete one-line value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlNode ReadBlock(int l, int p)
    {
        if (++depth > MaxDepth) throw new GiveUp();
        YamlNode node;
        if (IsEntry(l, p)) node = ReadSequence(l, p);
        else if (TryKey(l, p, out var key, out int after)) node = ReadMapping(l, p, key!, after);
        else
        {
            node = ReadInline(l, p);
            next = l + 1;
        }
        depth--;
        return node;
    }

    /// <summary>
    /// The dash's column decides what belongs to the list: another dash at that column is the next
    /// entry, and a smaller column or a line without a dash ends it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlSequenceNode ReadSequence(int l, int p)
    {
        int col = p - starts[l];
        var seq = new YamlSequenceNode { Style = SequenceStyle.Block };
        var mark = MarkAt(l, p);
        SetStart!(seq, mark);
        // Both marks of a list or mapping point at its start; only scalars get an end of their
        // own.
        SetEnd!(seq, mark);
        while (true)
        {
            // The item may begin on the dash's line: in '- a: 1' the nested mapping gets column 2,
            // so a following line indented by 2 adds to it.
            int q = p + 1, e = ends[l];
            while (q < e && t[q] == ' ') q++;
            YamlNode item;
            if (q == e || t[q] == '#')
            {
                int n = NextContent(l + 1);
                if (n < starts.Count && Indent(n) > col) item = ReadBlock(n, starts[n] + Indent(n));
                else
                {
                    // Nothing is indented past the dash, so the item is empty; no nested read ran,
                    // so next is set here.
                    item = Empty(l, p + 1);
                    next = l + 1;
                }
            }
            else item = ReadBlock(l, q);
            seq.Add(item);

            int m = NextContent(next);
            if (m == starts.Count) break;
            int ind = Indent(m);
            // A deeper line the item did not take is a value running on or uneven indentation, and
            // neither is read here.
            if (ind > col) throw new GiveUp();
            if (ind < col || !IsEntry(m, starts[m] + ind)) break;
            l = m;
            p = starts[m] + ind;
        }
        return seq;
    }

    /// <summary>
    /// The caller has already read the first key, and after is the position behind its ':'. Each
    /// round reads one value, then the next key at the same column.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlMappingNode ReadMapping(int l, int p, YamlNode key, int after)
    {
        int col = p - starts[l];
        var map = new YamlMappingNode { Style = MappingStyle.Block };
        var mark = MarkAt(l, p);
        SetStart!(map, mark);
        SetEnd!(map, mark);
        while (true)
        {
            int v = after, e = ends[l];
            while (v < e && t[v] == ' ') v++;
            YamlNode value;
            if (v == e || t[v] == '#')
            {
                int n = NextContent(l + 1);
                // With no further line, -1 fails both tests below and the value is empty.
                int ind = n < starts.Count ? Indent(n) : -1;
                if (ind > col) value = ReadBlock(n, starts[n] + ind);
                else if (ind == col && IsEntry(n, starts[n] + ind))
                {
                    // YAML lets a list stand at its key's own column, as '- a' under 'items:'.
                    // ReadSequence is called directly here, so this level is counted by hand.
                    if (++depth > MaxDepth) throw new GiveUp();
                    value = ReadSequence(n, starts[n] + ind);
                    depth--;
                }
                else
                {
                    value = Empty(l, after);
                    next = l + 1;
                }
            }
            else
            {
                value = ReadInline(l, v);
                next = l + 1;
            }
            map.Add(key, value);

            int m = NextContent(next);
            if (m == starts.Count) break;
            int mi = Indent(m);
            // A smaller column hands the line back to the enclosing level through next, which
            // still points at or before it.
            if (mi < col) break;
            // A deeper line, or one at this column that is no key, cannot belong to the mapping.
            if (mi > col || !TryKey(m, starts[m] + mi, out var k, out after)) throw new GiveUp();
            key = k!;
            l = m;
        }
        return map;
    }

    // The full parser places an empty value right after its ':' or '-'.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlScalarNode Empty(int l, int p)
    {
        var s = new YamlScalarNode(string.Empty) { Style = ScalarStyle.Plain };
        var mark = MarkAt(l, p);
        SetStart!(s, mark);
        SetEnd!(s, mark);
        return s;
    }

    /// <summary>
    /// Here end is the position just past the source text, quotes included, so the marks span what
    /// was written and not the decoded value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlScalarNode Scalar(int l, int p, int end, string value, ScalarStyle style)
    {
        var s = new YamlScalarNode(value) { Style = style };
        SetStart!(s, MarkAt(l, p));
        SetEnd!(s, MarkAt(l, end));
        return s;
    }

    /// <summary>A block key at p: a one-line scalar followed by ':' and a space or the line end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryKey(int l, int p, out YamlNode? key, out int after)
    {
        key = null;
        after = 0;
        int e = ends[l];
        char c = t[p];
        if (c is '"' or '\'')
        {
            // The quoted text may prove to be a value. Then false is returned and ReadInline
            // decodes it again from p.
            int q = c == '"' ? DoubleQuoted(l, p, out var dv) : SingleQuoted(l, p, out dv);
            int r = q;
            while (r < e && t[r] == ' ') r++;
            if (r == e || t[r] != ':') return false;
            if (r + 1 < e && t[r + 1] != ' ') throw new GiveUp();
            if (q - p > MaxKeyLength) throw new GiveUp();
            key = Scalar(l, p, q, dv, c == '"' ? ScalarStyle.DoubleQuoted : ScalarStyle.SingleQuoted);
            after = r + 1;
            return true;
        }
        if (!CanStartPlain(l, p)) return false;
        for (int i = p; i < e; i++)
        {
            c = t[i];
            if (c == ':')
            {
                // So 'a:b' gives up where a block starts, while after a key ReadInline takes it as
                // a value.
                if (i + 1 < e && t[i + 1] != ' ') throw new GiveUp(); // a ':' inside a key
                int end = i;
                while (t[end - 1] == ' ') end--;
                if (end - p > MaxKeyLength) throw new GiveUp();
                key = Scalar(l, p, end, t.Substring(p, end - p), ScalarStyle.Plain);
                after = i + 1;
                return true;
            }
            // A comment begins before any ':' was found, so the line has no key.
            if (c == '#' && t[i - 1] == ' ') return false;
            if (c is '[' or ']' or '{' or '}' or ',') throw new GiveUp();
            if (OddAfterSpace(p, i)) throw new GiveUp();
        }
        return false;
    }

    /// <summary>
    /// False means different things to the callers: TryKey answers that there is no key, while
    /// ReadInline and FlowNode give up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanStartPlain(int l, int p)
    {
        switch (t[p])
        {
            case '-': return p + 1 < ends[l] && t[p + 1] is not (' ' or ',' or '[' or ']' or '{' or '}');
            case '?' or ':' or ',' or '[' or ']' or '{' or '}' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"'
                or '%' or '@' or '`':
                return false;
            default: return true;
        }
    }

    // Inside a plain scalar the full parser may still read these as the start of an alias, tag or other token.
    private bool OddAfterSpace(int p, int i) =>
        i > p && t[i - 1] == ' ' && t[i] is '&' or '*' or '!' or '|' or '>' or '%' or '@' or '`' or '?';

    /// <summary>A value that starts and ends on this line, with only a comment after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YamlNode ReadInline(int l, int p)
    {
        char c = t[p];
        int e = ends[l];
        YamlNode node;
        int q;
        if (c is '[' or '{') q = Flow(l, p, out node);
        else if (c is '"' or '\'')
        {
            q = c == '"' ? DoubleQuoted(l, p, out var v) : SingleQuoted(l, p, out v);
            node = Scalar(l, p, q, v, c == '"' ? ScalarStyle.DoubleQuoted : ScalarStyle.SingleQuoted);
        }
        else
        {
            if (!CanStartPlain(l, p)) throw new GiveUp();
            int i = p;
            for (; i < e; i++)
            {
                c = t[i];
                // This colon would make a second key on the line, as in 'a: b: c'.
                if (c == ':' && (i + 1 == e || t[i + 1] == ' ')) throw new GiveUp();
                // Only a '#' after a space starts a comment; 'a#b' is kept whole.
                if (c == '#' && t[i - 1] == ' ') break;
                if (c is '[' or ']' or '{' or '}' || OddAfterSpace(p, i)) throw new GiveUp();
            }
            int end = i;
            while (t[end - 1] == ' ') end--;
            return Scalar(l, p, end, t.Substring(p, end - p), ScalarStyle.Plain);
        }
        int r = q;
        while (r < e && t[r] == ' ') r++;
        // After a closing quote or bracket only a comment may follow, and it needs a space before
        // it: '[1] # x' passes, '[1]# x' gives up.
        if (r < e && (t[r] != '#' || r == q)) throw new GiveUp();
        return node;
    }

    /// <summary>A one-line flow list or mapping at p; returns the position after its closing bracket.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Flow(int l, int p, out YamlNode node)
    {
        // Counted together with the block levels; each return below lowers it again.
        if (++depth > MaxDepth) throw new GiveUp();
        int e = ends[l];
        var mark = MarkAt(l, p);
        int i = Skip(p + 1, e);
        if (t[p] == '[')
        {
            var seq = new YamlSequenceNode { Style = SequenceStyle.Flow };
            SetStart!(seq, mark);
            SetEnd!(seq, mark);
            node = seq;
            if (i < e && t[i] == ']') { depth--; return i + 1; }
            while (true)
            {
                i = Skip(FlowNode(l, i, false, out var item), e);
                seq.Add(item);
                if (i == e) throw new GiveUp();
                if (t[i] == ']') { depth--; return i + 1; }
                if (t[i] != ',') throw new GiveUp();
                i = Skip(i + 1, e);
                // A comma must be followed by another item on this line, so '[1, ]' gives up.
                if (i == e || t[i] == ']') throw new GiveUp();
            }
        }
        var map = new YamlMappingNode { Style = MappingStyle.Flow };
        SetStart!(map, mark);
        SetEnd!(map, mark);
        node = map;
        if (i < e && t[i] == '}') { depth--; return i + 1; }
        while (true)
        {
            // A list or mapping as a key is left to the full parser.
            if (i == e || t[i] is '[' or '{') throw new GiveUp();
            i = Skip(FlowNode(l, i, true, out var key), e);
            // The separator needs a space after it: '{a: 1}' is read, '{"a":1}' gives up.
            if (i + 1 >= e || t[i] != ':' || t[i + 1] != ' ') throw new GiveUp();
            i = Skip(i + 1, e);
            // An empty value, as in '{a: }', is not read here.
            if (i == e || t[i] is ',' or '}') throw new GiveUp();
            i = Skip(FlowNode(l, i, false, out var value), e);
            map.Add(key, value);
            if (i == e) throw new GiveUp();
            if (t[i] == '}') { depth--; return i + 1; }
            if (t[i] != ',') throw new GiveUp();
            i = Skip(i + 1, e);
            if (i == e || t[i] == '}') throw new GiveUp();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Skip(int i, int e)
    {
        while (i < e && t[i] == ' ') i++;
        return i;
    }

    /// <summary>
    /// Reads one item, key or value and returns the position where it stopped, with blanks not yet
    /// skipped; Flow then checks the sign that follows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FlowNode(int l, int p, bool isKey, out YamlNode node)
    {
        int e = ends[l];
        if (p == e) throw new GiveUp();
        char c = t[p];
        if (c is '[' or '{') return Flow(l, p, out node);
        if (c is '"' or '\'')
        {
            int q = c == '"' ? DoubleQuoted(l, p, out var v) : SingleQuoted(l, p, out v);
            node = Scalar(l, p, q, v, c == '"' ? ScalarStyle.DoubleQuoted : ScalarStyle.SingleQuoted);
            return q;
        }
        if (!CanStartPlain(l, p)) throw new GiveUp();
        int i = p;
        for (; i < e; i++)
        {
            c = t[i];
            if (c is ',' or ']' or '}') break;
            if (c == ':')
            {
                // 'Path:Type' references keep their colon; a colon before a space or a bracket is a key separator.
                char d = i + 1 < e ? t[i + 1] : ' ';
                // At the line end d counts as a space: a key then stops here and Flow gives up for
                // want of a value.
                if (d is not (' ' or ',' or ']' or '}' or '[' or '{')) continue;
                if (isKey && d == ' ') break;
                throw new GiveUp();
            }
            // Unlike in ReadInline, a '#' gives up even inside a word.
            if (c is '[' or '{' or '#' || OddAfterSpace(p, i)) throw new GiveUp();
        }
        // The scalar ends before the blanks, but i stays at the sign that stopped it: '[a , b]'
        // gives 'a' and returns a position at the comma.
        int end = i;
        while (t[end - 1] == ' ') end--;
        node = Scalar(l, p, end, t.Substring(p, end - p), ScalarStyle.Plain);
        return i;
    }
}
