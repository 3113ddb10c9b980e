using System.Text.RegularExpressions;

namespace Waketrail.Game.Tests.Content;

/// <summary>
/// The designer's "Make a zone" recipe (docs/content-format.md) names objects, tags, components, fields and files
/// in backticks; a designer copies them into a scene, so each must be one the code and the shipped content really
/// use. `ZoneNN` (and `cpK`) stand for any zone and check point and are read as Zone02 and cp1.
/// </summary>
public sealed partial class ZoneRecipeNamesTests
{
    private static readonly string Repo = Path.GetDirectoryName(ShippedContent.Root)!;

    private static readonly string[] Extensions = [".cs", ".yaml", ".xml", ".py", ".txt", ".wav", ".md"];

    [Fact]
    public void Every_name_the_recipe_quotes_exists_in_the_code_or_the_shipped_content()
    {
        var tokens = RecipeTokens();
        Assert.True(tokens.Count > 50, $"only {tokens.Count} names found: is the \"## Make a zone\" section still there?");

        var corpus = Corpus();
        var words = new HashSet<string>(Identifier().Matches(corpus).Select(m => m.Value), StringComparer.Ordinal);
        var missing = tokens.Where(t => !Exists(Substitute(t), corpus, words)).ToList();

        Assert.True(missing.Count == 0, "names in the recipe that nothing uses: " + string.Join(", ", missing));
    }

    private static bool Exists(string token, string corpus, HashSet<string> words)
    {
        bool snippet = token.IndexOfAny([':', '[', '{', '<', '(', ' ']) >= 0;
        if (!snippet && token.Contains('/')) return PathExists(token.TrimEnd('/'));
        if (!snippet && Extensions.Contains(Path.GetExtension(token))) return FileNamed(token);
        if (!snippet && DottedName().IsMatch(token)) return token.Split('.').All(words.Contains);
        if (!snippet) return Written(corpus, token);   // an option such as --watch
        // A plain name with spaces ("Main Camera") must appear as written; a snippet, every name in it.
        if (SpacedName().IsMatch(token)) return Written(corpus, token);
        return Identifier().Matches(token).Where(m => m.Length > 1).All(m => words.Contains(m.Value));
    }

    /// <summary>The text stands in the corpus as a whole: "Main Cam" is not found in "Main Camera".</summary>
    private static bool Written(string corpus, string text) =>
        Regex.IsMatch(corpus, @"(?<![\w-])" + Regex.Escape(text) + @"(?![\w-])");

    private static bool PathExists(string path) =>
        File.Exists(Path.Combine(Repo, path)) || Directory.Exists(Path.Combine(Repo, path))
        || File.Exists(Path.Combine(ShippedContent.Root, path + ".yaml"))
        || Directory.Exists(Path.Combine(ShippedContent.Root, path));

    private static bool FileNamed(string name) =>
        SourceFiles(Repo, "*" + Path.GetExtension(name)).Any(f => Path.GetFileName(f) == name);

    private static string Substitute(string token) =>
        token.Replace("ZoneNN", "Zone02", StringComparison.Ordinal)
             .Replace("zoneNN", "zone02", StringComparison.Ordinal)
             .Replace("cpK", "cp1", StringComparison.Ordinal);

    private static List<string> RecipeTokens()
    {
        var doc = File.ReadAllText(Path.Combine(Repo, "docs", "content-format.md")).Replace("\r\n", "\n");
        int start = doc.IndexOf("\n## Make a zone\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/content-format.md has no \"## Make a zone\" section");
        int end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var section = doc[start..(end < 0 ? doc.Length : end)];
        section = FencedBlock().Replace(section, "");
        return InlineCode().Matches(section).Select(m => m.Groups[1].Value).Distinct().ToList();
    }

    // The game's code, its content, its tools and the zone tests' helpers: where a name of the recipe must be in use.
    private static string Corpus()
    {
        var text = new System.Text.StringBuilder();
        foreach (var (dir, pattern) in new[] { ("src", "*.cs"), ("content", "*.yaml"), ("content", "*.xml"), ("tools", "*.cs"), ("tools", "*.py"), ("tests", "*.cs") })
            foreach (var file in SourceFiles(Path.Combine(Repo, dir), pattern).Where(f => Path.GetFileName(f) != nameof(ZoneRecipeNamesTests) + ".cs"))
                text.Append(File.ReadAllText(file)).Append('\n');
        return text.ToString();
    }

    private static IEnumerable<string> SourceFiles(string root, string pattern) =>
        Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}.git{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    [GeneratedRegex("```.*?```", RegexOptions.Singleline)]
    private static partial Regex FencedBlock();

    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex InlineCode();

    [GeneratedRegex("[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Identifier();

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*(\\.[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex DottedName();

    [GeneratedRegex("^[A-Za-z]+( [A-Za-z]+)+$")]
    private static partial Regex SpacedName();
}
