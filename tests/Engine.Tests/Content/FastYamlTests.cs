/*
 * Holds the fast YAML reader to the behaviour of YamlDotNet, the full parser. The fast reader
 * covers only a subset and may give up, but a text it accepts must produce the same tree, down to
 * positions, styles and tags. Trees are compared as text made by Dump, so a mismatch can be read
 * from the failure message. The inputs are the repository's own YAML files, hand-picked snippets
 * on both sides of the subset's border, and randomly damaged pieces of the real files.
 */
using System.Text;
using Waketrail.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Tests.Content;

public sealed class FastYamlTests
{
    private static string RepoRoot()
    {
        // The tests run from a build output folder, so the root is found by climbing until the
        // solution file appears. If it never does, dir ends as null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Waketrail.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    private static List<string> ContentPaths()
    {
        var root = RepoRoot();
        var paths = new List<string>();
        foreach (var folder in new[] { "content", "tests/Engine.Tests/Fixtures", "tests/Game.Tests/Fixtures" })
        {
            var full = Path.Combine(root, folder);
            // A folder that does not exist is skipped, so it adds no cases instead of failing the
            // listing.
            if (!Directory.Exists(full)) continue;
            // Sorting matters beyond tidy test names: the random test picks files by index from a
            // fixed seed, so a file order that varied between machines would give different texts.
            foreach (var f in Directory.EnumerateFiles(full, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                paths.Add(Path.GetRelativePath(root, f));
        }
        return paths;
    }

    public static TheoryData<string> ContentFiles() => new(ContentPaths());

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Shipped_and_fixture_files_read_the_same(string relative)
    {
        var text = File.ReadAllText(Path.Combine(RepoRoot(), relative));
        // Whether the fast reader took the file is ignored here, since giving up is allowed; the
        // next test demands it for the scenes.
        AssertSameOrGivesUp(text, out _);
    }

    [Fact]
    public void Shipped_content_takes_the_fast_path()
    {
        // The speed-up only matters if real scenes stay inside the subset.
        var scenes = Directory.EnumerateFiles(Path.Combine(RepoRoot(), "content", "Scenes"), "*.yaml", SearchOption.AllDirectories).ToList();
        // Without this check an empty folder would pass, as there would be nothing to refuse.
        Assert.NotEmpty(scenes);
        var refused = scenes.Where(f => !FastYamlReader.TryParse(File.ReadAllText(f), out _)).ToList();
        // Comparing joined names with an empty string, and not a count with zero, puts the refused
        // files into the failure message.
        Assert.Equal(string.Empty, string.Join(", ", refused.Select(Path.GetFileName)));
    }

    [Theory]
    [InlineData("a: 1\nb: two\n")]
    [InlineData("name: 'it''s here'\nother: \"tab\\there \\\"q\\\" back\\\\slash \\x41\\u00e9\\0\\a\\b\\v\\f\\r\\e\\ \\n\"\n")]
    [InlineData("a: 'has # hash'\nb: \"x: y\"\nc: 'x: y # z'\nd: a#b\n")]
    [InlineData("colour: \"#FF8800\"\nother: '#00ff00aa'\n")]
    [InlineData("n: -3.5\ne: 1.5e-3\nf: -2E+10\ng: .5\nh: -.inf\n")]
    [InlineData("Base Layer: x\n\"quoted key\": 1\n'single key' : 2\nkey with  spaces  : y   \n")]
    [InlineData("a:\nb: ~\nc: null\nd:   # nothing\ne: ''\nf: \"\"\n")]
    [InlineData("# top\n\n  # indented comment\na: 1 # after\n# between\nb:\n  # inside\n  c: 2\n\n# end")]
    [InlineData("list: [1, 2, [3, 4], {a: b, 'c': \"d\"}, []]\nmap: {x: [1, {y: z}], w: {}}\n")]
    [InlineData("pos: [ -1.5 , 2 ,3 ]  # spaced\nflow: {a: 1,b: 2}\n")]
    [InlineData("items:\n- a\n- b: 1\n  c: 2\n-\n- - x\n  - y\n- [1, 2]\nnext: 3\n")]
    [InlineData("items:\n  - name: Body\n    children:\n      - name: Foot\n        layer: 3\n  - name: Hat\n")]
    [InlineData("- 1\n- two\n- 'three'\n")]
    [InlineData("just a scalar\n")]
    [InlineData("'quoted root'")]
    [InlineData("[1, 2]\n")]
    [InlineData("a:\n  b:\n    c:\n  d: 1\ne:\n")]
    [InlineData("a:\n  - 1\n  -   # empty with comment\n  - 3\n")]
    [InlineData("time: 12:30\nurl: http://example.com/a?b=c\nhello: Hello, world!\n")]
    [InlineData("text: \"안녕하세요\"\nplain: 한국어 텍스트\n")]
    [InlineData("a: 1\r\nb:\r\n  - x\r\n")]
    [InlineData("-1: negative key\n0.5: float key\ntrue: yes\n")]
    [InlineData("quote: it's \"fine\"\nstar: a*b&c!d\n")]
    [InlineData("")]
    [InlineData("# only a comment\n")]
    [InlineData("a: 'x'   \nb: \"y\"  # c\n")]
    [InlineData("refs: [/A:Type, /B/c:Text]\none: {x: /P:Q, y: a:b:c}\n")]
    [InlineData("a: {}\nb: []\nc: [{}]\n")]
    public void Snippets_read_the_same(string text)
    {
        // The helper compares nothing when the reader gives up, so the check of taken is what
        // stops a refused snippet from passing unnoticed.
        AssertSameOrGivesUp(text, out bool taken);
        Assert.True(taken, "the fast reader refused a snippet inside its subset");
    }

    /// <summary>
    /// The list mixes valid YAML the reader does not cover, such as anchors, tags, block scalars
    /// and document markers, with broken YAML such as a repeated key or an unclosed list. The
    /// reader need not tell them apart: it refuses both and leaves the verdict to the full parser.
    /// </summary>
    [Theory]
    [InlineData("a:\tb\n")]
    [InlineData("a: &x 1\nb: *x\n")]
    [InlineData("a: !tag 1\n")]
    [InlineData("a: |\n  text\n")]
    [InlineData("a: >\n  text\n")]
    [InlineData("a: one\n  two\n")]
    [InlineData("a: 'one\n  two'\n")]
    [InlineData("a: \"one\\\n  two\"\n")]
    [InlineData("%YAML 1.2\n---\na: 1\n")]
    [InlineData("---\na: 1\n")]
    [InlineData("a: 1\n...\n")]
    [InlineData("a: 1\na: 2\n")]
    [InlineData("? a\n: b\n")]
    [InlineData("a: [1, 2\nb: 3\n")]
    [InlineData("a: [1,\n  2]\n")]
    [InlineData("a: b: c\n")]
    [InlineData("a: 1\n b: 2\n")]
    [InlineData("a: 'x' y\n")]
    [InlineData("a: \"\\q\"\n")]
    [InlineData("a: - b\n")]
    [InlineData("a: [1, 2,]\n")]
    [InlineData("a: {b}\n")]
    [InlineData("a: [b:, c]\n")]
    [InlineData("a: [b: c]\n")]
    [InlineData("- a\nb: 1\n")]
    [InlineData("a: [-, 2]\n")]
    [InlineData("a *: true\n")]
    [InlineData("a: b &c\n")]
    public void Outside_the_subset_the_fast_reader_gives_up(string text)
    {
        // An empty text also gives a null root, but with true, so callers must go by the return
        // value and not by the root.
        Assert.False(FastYamlReader.TryParse(text, out var root));
        Assert.Null(root);
    }

    [Theory]
    [InlineData("a: [1, 2\nb: 3\n")]
    [InlineData("a: 1\na: 2\n")]
    [InlineData("a: b: c\n")]
    [InlineData("a: 'x' y\n")]
    public void Errors_still_come_from_the_full_parser(string text)
    {
        // These texts are refused by the fast reader in the test above, so YamlFile.Parse has to
        // turn to the full parser, return null and fill the diagnostics.
        var fast = new ContentDiagnostics("x.yaml");
        Assert.Null(YamlFile.Parse(text, fast));
        Assert.NotEmpty(fast.Errors);
    }

    [Fact]
    public void Damaged_content_is_never_read_differently()
    {
        // Small random edits of real files: whatever the fast reader still accepts, the full parser must read
        // the same way, and never reject.
        var root = RepoRoot();
        var files = ContentPaths().Select(f => File.ReadAllText(Path.Combine(root, f))).ToList();
        // Spaces and line breaks appear several times so that they are drawn more often;
        // indentation and line structure are where two readers can easily differ.
        const string alphabet = "   :-#'\"[]{},\n\n  \\ax1&*!|>?%.~";
        // The fixed seed makes a failing text come up again on the next run, as long as the
        // content files stay the same.
        var rng = new Random(7);
        for (int n = 0; n < 4000; n++)
        {
            var lines = files[rng.Next(files.Count)].Split('\n');
            int first = rng.Next(lines.Length);
            // Takes 1 to 6 lines from a random start, clipped at the end of the file: with 10
            // lines and a start at index 8, at most 2 are taken. Starting in mid-file often gives
            // text whose first line is already indented.
            var sb = new StringBuilder(string.Join('\n', lines, first, Math.Min(lines.Length - first, 1 + rng.Next(6))));
            // Makes 0 to 3 edits, and stops early once removals have emptied the text, because
            // there is then no character left to replace.
            for (int m = rng.Next(4); m > 0 && sb.Length > 0; m--)
            {
                int pos = rng.Next(sb.Length);
                char c = alphabet[rng.Next(alphabet.Length)];
                switch (rng.Next(3))
                {
                    case 0: sb.Insert(pos, c); break;
                    case 1: sb.Remove(pos, 1); break;
                    default: sb[pos] = c; break;
                }
            }
            var text = sb.ToString();
            // Giving up is a correct answer for damaged text, so only accepted texts go on to the
            // comparison.
            if (!FastYamlReader.TryParse(text, out var fast)) continue;
            string expected;
            try
            {
                var stream = new YamlStream();
                stream.Load(new StringReader(text));
                expected = Dump(stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode);
            }
            catch (Exception ex) { expected = "full parser: " + ex.Message; }
            Assert.True(expected == Dump(fast), $"read differently:\n{text}\n-- full:\n{expected}\n-- fast:\n{Dump(fast)}");
        }
    }

    private static void AssertSameOrGivesUp(string text, out bool taken)
    {
        // The result goes out to the caller, who decides whether giving up is acceptable for this
        // text.
        taken = FastYamlReader.TryParse(text, out var fast);
        if (!taken) return;
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        // Text with no content, such as a lone comment, loads as zero documents; that is treated
        // as a null root, which the fast reader must give as well.
        var expected = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        Assert.Equal(Dump(expected), Dump(fast));
    }

    // A text picture of the tree with every property the readers look at, so a mismatch shows where it is.
    private static string Dump(YamlNode? node)
    {
        var sb = new StringBuilder();
        Write(node, 0, sb);
        return sb.ToString();
    }

    private static void Write(YamlNode? node, int depth, StringBuilder sb)
    {
        sb.Append(' ', depth * 2);
        if (node is null) { sb.Append("(none)\n"); return; }
        // The start position is part of the picture because content errors name a line and column;
        // a tree with the right values but shifted positions would send an author to the wrong
        // place.
        sb.Append($"{node.Start.Line}:{node.Start.Column} tag={node.Tag} anchor={node.Anchor} ");
        switch (node)
        {
            case YamlScalarNode s:
                sb.Append($"scalar {s.Style} [{Escape(s.Value)}]\n");
                break;
            case YamlSequenceNode q:
                sb.Append($"sequence {q.Style} {q.Children.Count}\n");
                foreach (var c in q.Children) Write(c, depth + 1, sb);
                break;
            case YamlMappingNode m:
                sb.Append($"mapping {m.Style} {m.Children.Count}\n");
                // Pairs are written in the order they are enumerated, so a different key order
                // counts as a mismatch. The value is indented one step deeper than its key, which
                // keeps the two apart in the output.
                foreach (var (k, v) in m.Children)
                {
                    Write(k, depth + 1, sb);
                    Write(v, depth + 2, sb);
                }
                break;
            default:
                sb.Append(node.GetType().Name).Append('\n');
                break;
        }
    }

    private static string Escape(string? s) =>
        s is null ? "(null)" : string.Concat(s.Select(c => c < ' ' || c > '~' ? $"\\u{(int)c:x4}" : c.ToString()));
}
