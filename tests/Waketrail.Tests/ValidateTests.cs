/*
 * Runs the validate command over a private copy of the content folder, first untouched and then
 * with faults planted in it. Append, Write and Replace each damage one file and return the
 * "file:line" where the fault should be reported. The main test compares those places with the
 * printed problems, using Place, FileOf and Line to take each problem's location apart. Because
 * the constructor makes a fresh copy for each test, planted faults never reach the other test or
 * the source folder.
 */
namespace Waketrail.Tests;

/// <summary><c>waketrail validate</c> over a copy of the shipped content with one fault planted in each kind of file.</summary>
[Collection(nameof(GameProcess))]
public sealed class ValidateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wt-validate-" + Guid.NewGuid().ToString("N"));

    public ValidateTests()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        // Folders come first because File.Copy does not create them. Making the first subfolder
        // also creates the root above it.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, Path.Combine(_root, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void The_shipped_content_is_clean()
    {
        var (status, output, errors) = GameRun.InProcess("validate", "--content", _root);
        Assert.Equal(0, status);
        Assert.Equal(string.Empty, errors);
        Assert.StartsWith("content ok: ", output);
    }

    [Fact]
    public void One_fault_in_each_kind_is_listed_once_each_in_file_and_line_order_and_the_exit_status_is_1()
    {
        // A fault per kind, each at the end of its file (or in a new file), so its line is known.
        string[] planted =
        [
            Append("Scenes/Zone02.yaml", "- name: Stray\n  positon: [1, 2]\n", lineOfFault: 2),
            Append("Templates/Player.yaml", "colour: red\n"),
            Append("DataAssets/AIBrain/Follower.asset.yaml", "teleportDistanse: 3\n"),
            Append("Animations/UI/title.anim.yaml", "lenght: 2\n"),
            Write("Animations/UI/Menu.controller.yaml", "layers:\n  - states:\n      - { name: shown, clip: Animations/UI/titel }\n", line: 3),
            Write("Animations/Player/Hero.overrideController.yaml", "controller: Animations/Player/Player\noverrides:\n  nothing_like_it: Animations/UI/title\n", line: 3),
            Append("AudioMixer.yaml", "exposd: []\n"),
            Replace("Data/soundData.xml", "<pitch>1</pitch>", "<pitch>NaN</pitch>"),
            Write("Table/Item.csv", "ID,Name,ID\n", line: 1),
            Append("ProjectSettings.yaml", "gravty: [0, -9.81]\n"),
        ];

        // Building the array has already run the helpers, so all ten faults are on disk before
        // validation starts.
        var (status, output, errors) = GameRun.InProcess("validate", "--content", _root);

        Assert.Equal(1, status);
        Assert.Equal(string.Empty, output);
        // The last line is the summary, and each line before it is one problem in the form
        // "file:line:column: message".
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("waketrail: ", lines[^1]);
        var problems = lines[..^1];
        // Every planted fault once, each relative to the content root with its line ...
        var places = problems.Select(p => Place(p[..p.IndexOf(": ", StringComparison.Ordinal)])).ToList();
        foreach (var fault in planted) Assert.True(places.Count(p => p == fault) == 1, $"{fault} in:\n{errors}");
        // ... and besides them only the places that name a broken file, giving its first problem.
        foreach (var p in problems.Where((_, i) => !planted.Contains(places[i])))
            Assert.Matches(@"expected an? \w+ that loads, found '[^']+', which has 1 problem\(s\), first \S+:\d+:\d+: ", p);
        Assert.Equal(problems.OrderBy(FileOf, StringComparer.Ordinal).ThenBy(Line), problems);
    }

    /// <summary>
    /// Paths are relative to the content root and have no drive letter, so the first colon ends the
    /// path.
    /// </summary>
    private static string FileOf(string problem) => problem[..problem.IndexOf(':')];

    private static int Line(string problem) => int.Parse(problem.Split(':')[1]);

    // "file:line:column" → "file:line"
    private static string Place(string where) => where[..where.LastIndexOf(':')];

    private string Append(string file, string text, int lineOfFault = 1)
    {
        var path = Path.Combine(_root, file);
        var old = System.IO.File.ReadAllText(path);
        if (!old.EndsWith('\n')) old += "\n";
        System.IO.File.WriteAllText(path, old + text);
        return $"{file}:{old.Count(c => c == '\n') + lineOfFault}";
    }

    /// <summary>
    /// Creates the file or overwrites it whole, so the caller can count the faulty line from 1
    /// within the text it passes.
    /// </summary>
    private string Write(string file, string text, int line)
    {
        var path = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return $"{file}:{line}";
    }

    /// <summary>
    /// Swaps only the first match, so exactly one fault is planted even if the text recurs. If
    /// nothing matches, the index is -1 and the slice throws, so the test cannot carry on without
    /// its fault.
    /// </summary>
    private string Replace(string file, string what, string with)
    {
        var path = Path.Combine(_root, file);
        var text = System.IO.File.ReadAllText(path);
        int at = text.IndexOf(what, StringComparison.Ordinal);
        System.IO.File.WriteAllText(path, text[..at] + with + text[(at + what.Length)..]);
        return $"{file}:{text[..at].Count(c => c == '\n') + 1}";
    }
}
