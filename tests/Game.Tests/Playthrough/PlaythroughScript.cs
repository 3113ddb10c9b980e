using System.Globalization;

namespace Waketrail.Game.Tests.Playthrough;

/// <summary>
/// One playthrough script of tools/scripts/playthrough/ with its header: "# zone: ZoneNN" (the scene started
/// beside the boot scene; none for a run from boot), "# checkpoint: K" (the stored check point to start from;
/// 0 or none = the spawn point) and "# expect: ZoneMM" (the scene whose Enter line proves the exit was reached).
/// </summary>
public sealed record PlaythroughScript(string Path, string? Zone, int CheckPoint, string Expect)
{
    public static string Folder { get; } = System.IO.Path.Combine(ShippedContent.Root, "..", "tools", "scripts", "playthrough");

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The zone number stored with a check point ("Zone03" is 3, "Zone99" is 99).</summary>
    public int ZoneNumber => Zone is { Length: >= 6 } z && int.TryParse(z.AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Every script of the folder, by name (none when the folder does not exist yet).</summary>
    public static IReadOnlyList<string> All() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*.txt").Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>Reads a script's header; a script without "# expect:" is a mistake and fails its test.</summary>
    public static PlaythroughScript Read(string name)
    {
        var path = System.IO.Path.Combine(Folder, name);
        string? zone = null, expect = null;
        int checkPoint = 0;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            var body = line.TrimStart('#').Trim();
            int colon = body.IndexOf(':');
            if (colon <= 0) continue;
            var key = body[..colon].Trim();
            var value = body[(colon + 1)..].Trim();
            switch (key)
            {
                case "zone": zone = value; break;
                case "expect": expect = value; break;
                case "checkpoint":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out checkPoint))
                        throw new FormatException($"{name}: \"# checkpoint:\" needs a whole number, found \"{value}\"");
                    break;
            }
        }
        if (string.IsNullOrEmpty(expect)) throw new FormatException($"{name}: the header has no \"# expect: <scene>\" line");
        return new PlaythroughScript(path, zone, checkPoint, expect);
    }
}
