/*
 * Turns a text script into input events and plays them back into a world's raw input state, frame
 * by frame. TryParse goes through the text line by line, splits a line into words with their
 * columns, and stops at the first wrong word with an error; if no line fails, it builds the player
 * from the collected events. The constructor sorts the events by frame, and Poll relies on that
 * order: it moves a cursor forward and applies what is due up to the given frame, so frame numbers
 * are expected to rise from call to call. Key and gamepad events go straight to the input state,
 * pointer events go through a position and held flag kept here, and pause, resume and quit act on
 * the world itself.
 */
using System.Globalization;
using System.Numerics;

namespace Waketrail.Engine.Input;

/// <summary>
/// Input played from a script, one event a line: "&lt;frame&gt; key down|up &lt;Key&gt;",
/// "&lt;frame&gt; pointer down|move &lt;x&gt; &lt;y&gt;", "&lt;frame&gt; pointer up", "&lt;frame&gt; pause|resume|quit";
/// '#' starts a comment. Coordinates are reference-screen pixels.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly ScriptedInputEvent[] _events;
    /// <summary>
    /// Index of the first event not yet applied. It never moves back, so an instance plays its
    /// script once; a second run needs a new instance.
    /// </summary>
    private int _next;
    /// <summary>
    /// The pointer as the script last left it. SetPointer takes position and held flag together,
    /// but "pointer move" says nothing about the button and "pointer up" gives no position, so the
    /// missing half comes from here.
    /// </summary>
    private Vector2 _pointer;
    private bool _pointerHeld;

    /// <summary>
    /// Accepts events in any frame order. The sort is required because Poll stops at the first
    /// event that lies in the future: an unsorted later event would hold back earlier ones behind
    /// it.
    /// </summary>
    public ScriptedInput(IEnumerable<ScriptedInputEvent> events)
    {
        // Stable by frame, so events of one frame keep their line order.
        _events = events.OrderBy(e => e.Frame).ToArray();
    }

    public IReadOnlyList<ScriptedInputEvent> Events => _events;

    /// <summary>Pointer coordinates beyond this many reference pixels from the screen are refused as typing errors.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>
    /// Parses a script; on failure <paramref name="error"/> is "file:line:column: expected ..., found ..." with
    /// line and column counted from 1, the column at the word that is wrong.
    /// </summary>
    public static bool TryParse(string text, string fileName, out ScriptedInput? script, out string? error)
    {
        var events = new List<ScriptedInputEvent>();
        script = null;
        error = null;
        // A byte order mark is not white space to Split, so it would stick to the first word and
        // make the frame number, or a leading comment line, fail to parse.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        // Windows line endings need no extra care: the '\r' left at a line's end counts as white
        // space and Split drops it.
        var lines = text.Split('\n');
        var words = new List<(string Text, int Column)>();
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            // The comment sign cuts the line wherever it stands, even inside a word: "5 quit#end"
            // is read as "5 quit". Lines left without words are skipped but still counted in
            // lineNo.
            int hash = line.IndexOf('#');
            Split(hash >= 0 ? line[..hash] : line, words);
            if (words.Count == 0) continue;
            string Fail(int word, string expected)
            {
                // A missing word is reported just past the last one. For "12 key" the third word
                // is missing: "key" starts at column 4 and has 3 letters, so the column is 7. The
                // last word exists because empty lines were skipped above.
                int column = word < words.Count ? words[word].Column : (words[^1].Column + words[^1].Text.Length);
                return $"{fileName}:{lineNo}:{column}: expected {expected}, found \"{Printable(line.Trim())}\"";
            }
            string W(int n) => words[n].Text;

            // NumberStyles.None takes digits alone, so "-1" and "+5" are refused, as is a number
            // too large for an int.
            if (!int.TryParse(W(0), NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                error = Fail(0, "a frame number (0 or more) first");
                return false;
            }
            if (words.Count < 2)
            {
                error = Fail(1, "an event after the frame number (key, pointer, pause, resume or quit)");
                return false;
            }
            switch (W(1))
            {
                case "key":
                    // The word count is tested before W reads the word, here and in the checks
                    // below; the other way round, a short line would throw instead of giving an
                    // error.
                    if (words.Count < 3 || (W(2) != "down" && W(2) != "up"))
                    {
                        error = Fail(2, "\"key down <Key>\" or \"key up <Key>\"");
                        return false;
                    }
                    if (words.Count < 4 || !TryKey(W(3), out var key))
                    {
                        error = Fail(3, words.Count < 4
                            ? "a key name such as Left, Right, Space, Escape or A"
                            : $"a key name such as Left, Right, Space, Escape or A (unknown key \"{Printable(W(3))}\")");
                        return false;
                    }
                    if (words.Count > 4)
                    {
                        error = Fail(4, "the end of the line after the key");
                        return false;
                    }
                    events.Add(new ScriptedInputEvent(frame, W(2) == "down" ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp, key, Line: lineNo));
                    break;
                case "pointer":
                    if (words.Count >= 3 && W(2) == "up")
                    {
                        if (words.Count > 3)
                        {
                            error = Fail(3, "the end of the line after \"pointer up\"");
                            return false;
                        }
                        events.Add(new ScriptedInputEvent(frame, ScriptedInputKind.PointerUp, Line: lineNo));
                        break;
                    }
                    if (words.Count < 3 || (W(2) != "down" && W(2) != "move"))
                    {
                        error = Fail(2, "\"pointer down <x> <y>\", \"pointer move <x> <y>\" or \"pointer up\"");
                        return false;
                    }
                    float x = 0, y = 0;
                    // The loop variable is the word's index: 3 is x, 4 is y. "3 pointer down 10"
                    // passes x, then fails at index 4 and asks for y at column 18.
                    for (int c = 3; c <= 4; c++)
                    {
                        if (words.Count <= c || !TryCoordinate(W(c), out float v))
                        {
                            error = Fail(c, $"a finite {(c == 3 ? "x" : "y")} coordinate in reference pixels (within ±{MaxCoordinate:0})");
                            return false;
                        }
                        if (c == 3) x = v; else y = v;
                    }
                    if (words.Count > 5)
                    {
                        error = Fail(5, "the end of the line after the coordinates");
                        return false;
                    }
                    events.Add(new ScriptedInputEvent(frame, W(2) == "down" ? ScriptedInputKind.PointerDown : ScriptedInputKind.PointerMove, Position: new Vector2(x, y), Line: lineNo));
                    break;
                case "pause" or "resume" or "quit":
                    if (words.Count > 2)
                    {
                        error = Fail(2, $"the end of the line after \"{W(1)}\"");
                        return false;
                    }
                    var kind = W(1) switch { "pause" => ScriptedInputKind.Pause, "resume" => ScriptedInputKind.Resume, _ => ScriptedInputKind.Quit };
                    events.Add(new ScriptedInputEvent(frame, kind, Line: lineNo));
                    break;
                case "pad":
                    // W and Fail are handed over so that TryPad reads this line's words and
                    // reports columns in the same way. It adds the event itself and sets error to
                    // null on success.
                    if (!TryPad(frame, lineNo, words.Count, W, Fail, events, out error)) return false;
                    break;
                default:
                    error = Fail(1, "key, pointer, pad, pause, resume or quit after the frame number");
                    return false;
            }
        }
        // Reached when no line failed, so a failed parse leaves script null and drops the events
        // gathered so far. A text without events still succeeds and gives a player that does
        // nothing.
        script = new ScriptedInput(events);
        return true;
    }

    /// <summary>"pad down &lt;Button&gt;", "pad up &lt;Button&gt;" or "pad stick &lt;x&gt;" (the gamepad's horizontal, −1..1).</summary>
    private static bool TryPad(int frame, int lineNo, int count, Func<int, string> w, Func<int, string, string> fail,
        List<ScriptedInputEvent> events, out string? error)
    {
        error = null;
        if (count >= 3 && w(2) == "stick")
        {
            // TryCoordinate has to come before the range test: it refuses NaN, which would slip
            // through "greater than 1".
            if (count < 4 || !TryCoordinate(w(3), out float value) || Math.Abs(value) > 1f)
            {
                error = fail(3, "the stick's horizontal value, from -1 to 1");
                return false;
            }
            if (count > 4) { error = fail(4, "the end of the line after the stick's value"); return false; }
            // The stick's value travels in Position.X, where Poll reads it back; Y is unused.
            events.Add(new ScriptedInputEvent(frame, ScriptedInputKind.PadStick, Position: new Vector2(value, 0f), Line: lineNo));
            return true;
        }
        if (count < 3 || (w(2) != "down" && w(2) != "up"))
        {
            error = fail(2, "\"pad down <Button>\", \"pad up <Button>\" or \"pad stick <x>\"");
            return false;
        }
        if (count < 4 || !TryButton(w(3), out var button))
        {
            // GetNames orders by value, so cutting the first and last name leaves out None and
            // Count. A new button must stay between those two.
            error = fail(3, $"a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>()[1..^1])})");
            return false;
        }
        if (count > 4) { error = fail(4, "the end of the line after the button"); return false; }
        events.Add(new ScriptedInputEvent(frame, w(2) == "down" ? ScriptedInputKind.PadDown : ScriptedInputKind.PadUp, Line: lineNo, Button: button));
        return true;
    }

    /// <summary>Splits a line at white space, keeping each word's column (from 1).</summary>
    private static void Split(string line, List<(string Text, int Column)> into)
    {
        into.Clear();
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            // At trailing white space the second loop does not advance, so start equals i and no
            // empty word is added. "5  quit" gives "5" at column 1 and "quit" at column 4.
            if (i > start) into.Add((line[start..i], start + 1));
        }
    }

    /// <summary>
    /// One key or button by its exact name, not its placeholders. Enum parsing alone would also take "A,B" (the two
    /// values or-ed, another key), numbers and names with blanks.
    /// </summary>
    private static bool TryExactName<T>(string name, T none, T count, out T value) where T : struct, Enum
    {
        value = none;
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        foreach (char ch in name)
            if (!char.IsAsciiLetterOrDigit(ch)) return false;
        // Case matters, so "space" is not Space. "Count" parses as a defined value, and it is the
        // comparisons with the placeholders that refuse it. The value is meaningful only when the
        // result is true.
        return Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value)
            && !EqualityComparer<T>.Default.Equals(value, none) && !EqualityComparer<T>.Default.Equals(value, count);
    }

    private static bool TryKey(string name, out Key key) => TryExactName(name, Key.None, Key.Count, out key);

    private static bool TryButton(string name, out GamepadButton button) =>
        TryExactName(name, GamepadButton.None, GamepadButton.Count, out button);

    /// <summary>
    /// The exponent form must stay allowed: InputRecorder writes round-trip figures, which can look
    /// like "1E-05". The limit applies to the magnitude, so negative coordinates pass too.
    /// </summary>
    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && Math.Abs(value) <= MaxCoordinate;

    // Control characters in a message would break the one-line report.
    private static string Printable(string text)
    {
        // Cutting first bounds the message: a text of 200 characters becomes 83, dots included.
        if (text.Length > 80) text = text[..80] + "...";
        foreach (char ch in text)
            if (char.IsControl(ch)) return string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
        return text;
    }

    public void Poll(World world, int frame)
    {
        var state = world.Input;
        // Using "at or before" lets skipped frames catch up: if polls go from frame 3 to 6, the
        // events of 4, 5 and 6 are applied in order. A key's down and up on the same frame leave
        // it released when Poll returns, so a press needs its up on a later frame to be seen.
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case ScriptedInputKind.KeyDown: state.SetKey(e.Key, true); break;
                case ScriptedInputKind.KeyUp: state.SetKey(e.Key, false); break;
                case ScriptedInputKind.PointerDown: _pointer = e.Position; _pointerHeld = true; break;
                case ScriptedInputKind.PointerMove: _pointer = e.Position; break;
                case ScriptedInputKind.PointerUp: _pointerHeld = false; break;
                case ScriptedInputKind.Pause: world.SetApplicationPause(true); break;
                case ScriptedInputKind.Resume: world.SetApplicationPause(false); break;
                case ScriptedInputKind.Quit: world.RequestQuit(); break;
                case ScriptedInputKind.PadDown: state.SetGamepadButton(e.Button, true); break;
                case ScriptedInputKind.PadUp: state.SetGamepadButton(e.Button, false); break;
                case ScriptedInputKind.PadStick: state.SetGamepadHorizontal(e.Position.X); break;
            }
            // Other events leave the pointer state alone. A release is sent at the last scripted
            // position, or at the origin if the script gave none.
            if (e.Kind is ScriptedInputKind.PointerDown or ScriptedInputKind.PointerMove or ScriptedInputKind.PointerUp)
                state.SetPointer(_pointer, _pointerHeld);
        }
    }
}
