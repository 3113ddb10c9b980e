/*
 * Turns the command line into one options object that GameLauncher later reads. Parse walks the
 * arguments once from left to right; its local functions Value and Text take an option's value and
 * move the index past it, and TryWhole checks numbers. The first bad argument ends the parse with
 * null and a message. An option given twice keeps its last value. A nullable property left at null
 * means the option was not given, and its reader picks the default.
 */
namespace Waketrail;

/// <summary>What the command line asked for.</summary>
internal sealed class GameOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public int Seed { get; set; }
    /// <summary>
    /// Tells "--seed 0" from no seed at all, since both leave Seed at 0.
    /// </summary>
    public bool SeedGiven { get; set; }
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    public string? LogFile { get; set; }
    /// <summary>
    /// Setting this or RecordFile makes CreateWorld ask for a repeatable world, and either way a
    /// windowed run given this file steps by HeadlessHost.FrameSeconds instead of real time.
    /// </summary>
    public string? InputFile { get; set; }
    public string? Scene { get; set; }
    /// <summary>
    /// Has a default, so Boot can rely on a boot scene name, while a null Scene means nothing is
    /// opened beside it.
    /// </summary>
    public string BootScene { get; set; } = QV.QVMain.MainSceneName;
    public bool TestFlow { get; set; }
    /// <summary>
    /// Set together with ScreenshotPath by --screenshot; null becomes frame -1 in a windowed run.
    /// </summary>
    public int? ScreenshotFrame { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Stats { get; set; }
    public string? DumpFile { get; set; }
    public bool Validate { get; set; }
    public bool Help { get; set; }
    public bool DebugOverlay { get; set; }
    public bool Watch { get; set; }
    public string? RecordFile { get; set; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so no text line may be
    /// indented less than they are.
    /// </summary>
    public const string Usage = """
        usage: waketrail [options]
               waketrail validate [--content DIR]
          --headless          no window, no audio device; each frame advances game time by 1/60 s
          --frames N          quit after N frames
          --seed N            seed of the game's random source
          --data-dir DIR      folder for saved preferences and persistent data
          --content DIR       content root (default: the content shipped with the game)
          --log FILE          also write every log line to FILE ("-" = standard output)
          --input FILE        play scripted input
          --scene NAME        start with scene NAME already loaded beside the boot scene
          --boot-scene NAME   load scene NAME first instead of QVMain (LegacyMain: the older front end)
          --test-flow         start the test flow
          --screenshot F:PNG  windowed: save frame F as a PNG
          --stats             at exit print frame count, update and draw time and bytes allocated per frame
          --dump FILE         at quit write the loaded scenes as JSON
          --debug-overlay     start with the debug overlay shown (F3 toggles it)
          --watch             reload the content whenever a file under the content folder changes (F5 reloads at once)
          --record FILE       write what the player does as an input script (replay: --input FILE --seed N)
        """;

    /// <summary>
    /// Parses the arguments; on failure returns null and sets <paramref name="error"/>. Values may not be empty,
    /// and numbers are plain decimal digits (an optional '-' for the seed) that fit a 32-bit integer.
    /// </summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument whatever it looks like, so "--seed -5" works and "--log
            // --stats" names a file "--stats". Advancing i keeps the loop from reading the value
            // as an option; at the end of the arguments it gives null.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // A value that is missing or empty (--log "") is a usage error, never a file named "".
            bool Text(out string? value, string need, out string? why)
            {
                value = Value();
                why = string.IsNullOrEmpty(value) ? $"{a} needs {need}" : null;
                return why is null;
            }
            string? text;
            switch (a)
            {
                // Counts only as the first argument; "--stats validate" falls through to the
                // unknown option error.
                case "validate" when i == 0: o.Validate = true; break;
                case "--headless": o.Headless = true; break;
                case "--test-flow": o.TestFlow = true; break;
                case "--stats": o.Stats = true; break;
                case "--debug-overlay": o.DebugOverlay = true; break;
                case "--watch": o.Watch = true; break;
                // Text writes straight to the caller's error: null on success, so a good value
                // leaves no message behind.
                case "--record": if (!Text(out text, "a file", out error)) return null; o.RecordFile = text; break;
                // Parsing goes on after this, so a bad argument further along still fails.
                case "-h" or "--help": o.Help = true; break;
                case "--frames":
                    if (!TryWhole(Value(), allowNegative: false, out int frames)) { error = "--frames needs a whole number of frames (0 or more)"; return null; }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!TryWhole(Value(), allowNegative: true, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    o.SeedGiven = true;
                    break;
                case "--data-dir": if (!Text(out text, "a folder", out error)) return null; o.DataDir = text; break;
                case "--content": if (!Text(out text, "a folder", out error)) return null; o.ContentDir = text; break;
                case "--log": if (!Text(out text, "a file (or - for standard output)", out error)) return null; o.LogFile = text; break;
                case "--input": if (!Text(out text, "a file", out error)) return null; o.InputFile = text; break;
                case "--scene": if (!Text(out text, "a scene name", out error)) return null; o.Scene = text; break;
                case "--boot-scene": if (!Text(out text, "a scene name", out error)) return null; o.BootScene = text!; break;
                case "--dump": if (!Text(out text, "a file", out error)) return null; o.DumpFile = text; break;
                case "--screenshot":
                    var spec = Value();
                    int colon = spec?.IndexOf(':') ?? -1;
                    // Splits at the first colon: "120:shot.png" gives colon 3, frame 120 and path
                    // "shot.png", and later colons stay in the path. The test for colon <= 0 must
                    // come before the slice, because a spec without a colon gives -1, which is no
                    // valid range end. The last test rejects an empty path.
                    if (spec is null || colon <= 0 || !TryWhole(spec[..colon], allowNegative: false, out int shotFrame) || colon == spec.Length - 1)
                    {
                        error = "--screenshot needs FRAME:FILE.png, for example 120:shot.png";
                        return null;
                    }
                    o.ScreenshotFrame = shotFrame;
                    o.ScreenshotPath = spec[(colon + 1)..];
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        return o;
    }

    /// <summary>Decimal digits only (no blanks, '+', exponent, NaN or thousands separators) that fit an int.</summary>
    private static bool TryWhole(string? text, bool allowNegative, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var style = allowNegative ? System.Globalization.NumberStyles.AllowLeadingSign : System.Globalization.NumberStyles.None;
        // AllowLeadingSign would also accept '+', so it is ruled out by hand; the empty check
        // above makes text[0] valid. Overflow, such as 2147483648, makes TryParse return false.
        if (text[0] == '+') return false;
        return int.TryParse(text, style, System.Globalization.CultureInfo.InvariantCulture, out value) && (allowNegative || value >= 0);
    }
}
