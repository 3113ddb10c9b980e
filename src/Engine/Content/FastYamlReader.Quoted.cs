/*
 * Decodes single- and double-quoted scalars for the key, inline value and flow code. SingleQuoted
 * and DoubleQuoted take the position of the opening quote, look no further than the line's end,
 * and return the position just after the closing quote, where the caller goes on. Both copy text
 * in runs: a StringBuilder is made only once an escape appears, so a string without one costs a
 * single Substring. What they refuse throws GiveUp, which TryParse turns into false.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Waketrail.Engine.Content;

// Quoted scalars, kept to one line: a quote that runs on, or an escape the full parser treats specially, gives up.
internal sealed partial class FastYamlReader
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SingleQuoted(int l, int p, out string value)
    {
        int e = ends[l];
        int i = p + 1;
        StringBuilder? sb = null;
        int run = i;
        while (true)
        {
            if (i >= e) throw new GiveUp(); // runs onto the next line
            if (t[i] == '\'')
            {
                if (i + 1 < e && t[i + 1] == '\'')
                {
                    sb ??= new StringBuilder();
                    // Takes the run with the first of the two quotes and skips the second: 'it''s'
                    // gives it's.
                    sb.Append(t, run, i + 1 - run);
                    i += 2;
                    run = i;
                    continue;
                }
                break;
            }
            i++;
        }
        value = sb is null ? t.Substring(run, i - run) : sb.Append(t, run, i - run).ToString();
        return i + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int DoubleQuoted(int l, int p, out string value)
    {
        int e = ends[l];
        int i = p + 1;
        StringBuilder? sb = null;
        int run = i;
        while (true)
        {
            if (i >= e) throw new GiveUp();
            char c = t[i];
            if (c == '"') break;
            if (c != '\\') { i++; continue; }
            sb ??= new StringBuilder();
            sb.Append(t, run, i - run);
            if (i + 1 >= e) throw new GiveUp(); // an escaped line break
            char x = t[i + 1];
            // Now i is past the escape letter, so Hex starts at the first digit and the x and u
            // cases step over the digits: \x41 gives 4 * 16 + 1 = 65, 'A'.
            i += 2;
            switch (x)
            {
                case '0': sb.Append('\0'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'v': sb.Append('\v'); break;
                case 'f': sb.Append('\f'); break;
                case 'r': sb.Append('\r'); break;
                case 'e': sb.Append('\x1b'); break;
                case ' ': sb.Append(' '); break;
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case 'x': sb.Append((char)Hex(i, 2, e)); i += 2; break;
                case 'u': sb.Append((char)Hex(i, 4, e)); i += 4; break;
                default: throw new GiveUp(); // rarer escapes are left to the full parser
            }
            run = i;
        }
        value = sb is null ? t.Substring(run, i - run) : sb.Append(t, run, i - run).ToString();
        return i + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Hex(int i, int digits, int e)
    {
        // The digit count is fixed: in "\x4" the closing quote falls among the digits, HexDigit
        // gives -1 and the read gives up.
        if (i + digits > e) throw new GiveUp();
        int v = 0;
        for (int k = 0; k < digits; k++)
        {
            int d = HexDigit(t[i + k]);
            if (d < 0) throw new GiveUp();
            v = v * 16 + d;
        }
        // Surrogate halves are refused, as SplitLines refuses them in raw text. Four digits reach
        // 0xFFFF at most, so the callers' casts to char lose nothing.
        if (v is >= 0xD800 and <= 0xDFFF) throw new GiveUp();
        return v;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
