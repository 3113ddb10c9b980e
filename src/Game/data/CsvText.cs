using System.Text;
using nietras.SeparatedValues;

namespace Tinderbox;

/// <summary>RFC 4180 CSV text: rows of fields in, rows of fields out; an empty line is a row with no fields.</summary>
internal static class CsvText
{
    /// <summary>
    /// Parses the text into rows. Sep splits the records; it keeps raw fields (no unescaping) so each field can be
    /// checked here, because Sep silently swallows the rest of a file after a stray quote.
    /// </summary>
    public static bool TryParse(string text, ContentReadContext context, out List<string[]> rows)
    {
        rows = new List<string[]>();
        int line = 1;
        using var reader = Sep.Reader(o => o with
        {
            Sep = new Sep(','),
            HasHeader = false,
            Unescape = false,
            DisableColCountCheck = true,
        }).FromText(text);
        foreach (var row in reader)
        {
            var span = row.Span;
            if (span.Length == 0)
            {
                rows.Add(Array.Empty<string>());
                line++;
                continue;
            }
            var fields = new string[row.ColCount];
            for (int i = 0; i < fields.Length; i++)
            {
                if (!TryUnquote(row[i].Span, out fields[i]))
                {
                    context.Error(line, FieldColumn(span, i), $"malformed CSV field {i + 1} (stray or unclosed double quote)");
                    rows.Clear();
                    return false;
                }
            }
            rows.Add(fields);
            line += 1 + LineBreaks(span);
        }
        return true;
    }

    /// <summary>Line breaks inside a record (in quoted fields): "\r\n", "\r" and "\n" each count once, as the reader splits lines.</summary>
    internal static int LineBreaks(ReadOnlySpan<char> text)
    {
        int breaks = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') breaks++;
            else if (text[i] == '\r')
            {
                breaks++;
                if (i + 1 < text.Length && text[i + 1] == '\n') i++;
            }
        }
        return breaks;
    }

    /// <summary>The 1-based column where field <paramref name="field"/> of a raw record starts (commas inside quotes do not count).</summary>
    internal static int FieldColumn(ReadOnlySpan<char> raw, int field)
    {
        bool quoted = false;
        int seen = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (seen == field) return i + 1;
            char c = raw[i];
            if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) seen++;
        }
        return raw.Length + 1;
    }

    /// <summary>The text of the rows, one line each, fields quoted only where RFC 4180 needs it.</summary>
    /// <remarks>Written here rather than with Sep's writer: rows may differ in length, which that writer refuses.</remarks>
    public static string Write(IEnumerable<IReadOnlyList<string>> rows)
    {
        var sb = new StringBuilder();
        foreach (var row in rows)
        {
            // A row of one empty field is written "" : a bare empty line reads back as a row without fields.
            if (row.Count == 1 && string.IsNullOrEmpty(row[0])) sb.Append("\"\"");
            else
            {
                for (int i = 0; i < row.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    AppendField(sb, row[i] ?? string.Empty);
                }
            }
            sb.Append("\r\n");
        }
        return sb.ToString();
    }

    private static void AppendField(StringBuilder sb, string field)
    {
        if (field.AsSpan().IndexOfAny(",\"\r\n") < 0)
        {
            sb.Append(field);
            return;
        }
        sb.Append('"').Append(field.Replace("\"", "\"\"")).Append('"');
    }

    private static bool TryUnquote(ReadOnlySpan<char> raw, out string field)
    {
        field = string.Empty;
        if (raw.Length == 0 || raw[0] != '"')
        {
            if (raw.Contains('"')) return false;
            field = raw.ToString();
            return true;
        }
        if (raw.Length < 2 || raw[^1] != '"') return false;
        var inner = raw[1..^1];
        var sb = new StringBuilder(inner.Length);
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (c == '"')
            {
                if (i + 1 >= inner.Length || inner[i + 1] != '"') return false;
                i++;
            }
            sb.Append(c);
        }
        field = sb.ToString();
        return true;
    }
}
