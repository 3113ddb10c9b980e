/*
 * Feeds arbitrary text to the input script parser and checks whichever way it goes. A refusal must
 * carry a well-formed position, while an accepted script is played frame by frame in a headless
 * world of its own, so nothing pressed by one input carries over to the next.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Waketrail.Engine;
using Waketrail.Engine.Input;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>
/// The input script reader over any text: read, or refused with one line "file:line:column: expected ..." whose
/// position lies inside the text; a script that reads plays through a world with a finite pointer.
/// </summary>
public sealed partial class InputScriptTarget : IFuzzTarget
{
    [GeneratedRegex(@"^fuzz\.txt:(\d+):(\d+): expected ")]
    private static partial Regex ErrorShape();

    public string Name => "input-script";

    public IReadOnlyList<string> SeedPatterns => ["../tools/scripts/*.txt", "../tools/scripts/playthrough/*.txt"];

    public void Run(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        if (!ScriptedInput.TryParse(text, "fuzz.txt", out var script, out var error))
        {
            var m = ErrorShape().Match(error ?? "");
            if (!m.Success || error!.Contains('\n')) throw new ReaderFaultException("not one line with file:line:column: " + error);
            int line = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // The line may be at most the number of pieces between newlines, so "a\nb" allows 1
            // and 2; the column is only checked to be at least 1.
            if (line < 1 || line > text.Split('\n').Length || int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) < 1)
                throw new ReaderFaultException("a position outside the text: " + error);
            return;
        }
        using var world = new World(new WorldOptions { ContentRoot = Scratch.Root, Headless = true });
        world.InputSource = script;
        int last = 0;
        foreach (var e in script!.Events) last = Math.Max(last, e.Frame);
        // Frame numbers come from the input, so the cap keeps a script with an event at frame
        // 1000000 to 121 frames.
        for (int frame = 0; frame <= Math.Min(last, 120) && !world.QuitRequested; frame++)
        {
            world.Frame(1f / 60f);
            // One check covers both coordinates, because a NaN or infinity in either makes the sum
            // non-finite.
            Scratch.RequireFinite(world.Input.PointerPosition.X + world.Input.PointerPosition.Y, "the pointer");
        }
    }
}
