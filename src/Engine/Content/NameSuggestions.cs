namespace Waketrail.Engine.Content;

/// <summary>Finds the valid names closest to a misspelt one; content readers reach it through <see cref="ContentReadContext.Suggest"/>.</summary>
internal static class NameSuggestions
{
    /// <summary>Up to <paramref name="max"/> names within a small edit distance, closest first.</summary>
    public static List<string> Nearest(string given, IEnumerable<string> candidates, int max = 3)
    {
        var lower = given.ToLowerInvariant();
        int limit = Math.Max(2, given.Length / 3);
        var scored = new List<(string Name, int Score)>();
        var containing = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in candidates)
        {
            if (string.IsNullOrEmpty(c) || c == given || !seen.Add(c)) continue;
            var cl = c.ToLowerInvariant();
            int d = Distance(lower, cl);
            if (d <= limit) scored.Add((c, d));
            else if (lower.Length >= 3 && (cl.Contains(lower, StringComparison.Ordinal) || lower.Contains(cl, StringComparison.Ordinal)))
                containing.Add(c);
        }
        // A name that contains what was typed (or the other way round) is a likely intent when nothing is close in edits.
        if (scored.Count == 0) foreach (var c in containing) scored.Add((c, limit + 1));
        scored.Sort((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : string.CompareOrdinal(a.Name, b.Name));
        var result = new List<string>(Math.Min(max, scored.Count));
        for (int i = 0; i < scored.Count && result.Count < max; i++) result.Add(scored[i].Name);
        return result;
    }

    /// <summary>Edit distance where swapping two neighbouring letters counts as one edit ("Idel" → "Idle").</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int v = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) v = Math.Min(v, d[i - 2, j - 2] + 1);
                d[i, j] = v;
            }
        }
        return d[a.Length, b.Length];
    }
}
