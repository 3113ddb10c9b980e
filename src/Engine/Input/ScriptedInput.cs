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
    private int _next;
    private Vector2 _pointer;
    private bool _pointerHeld;

    public ScriptedInput(IEnumerable<ScriptedInputEvent> events)
    {
        // Stable by frame, so events of one frame keep their line order.
        _events = events.OrderBy(e => e.Frame).ToArray();
    }

    public IReadOnlyList<ScriptedInputEvent> Events => _events;

    /// <summary>Parses a script; on failure <paramref name="error"/> names the file, the line and what was expected.</summary>
    public static bool TryParse(string text, string fileName, out ScriptedInput? script, out string? error)
    {
        var events = new List<ScriptedInputEvent>();
        script = null;
        error = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string Fail(string expected) => $"{fileName}:{lineNo}: expected {expected}, found \"{lines[i].Trim()}\"";

            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                error = Fail("a frame number (0 or more) first");
                return false;
            }
            if (parts.Length < 2)
            {
                error = Fail("an event after the frame number (key, pointer, pause, resume or quit)");
                return false;
            }
            switch (parts[1])
            {
                case "key":
                    if (parts.Length != 4 || (parts[2] != "down" && parts[2] != "up"))
                    {
                        error = Fail("\"key down <Key>\" or \"key up <Key>\"");
                        return false;
                    }
                    if (!Enum.TryParse<Key>(parts[3], ignoreCase: false, out var key) || key is Key.None or Key.Count || int.TryParse(parts[3], out _))
                    {
                        error = Fail($"a key name such as Left, Right, Space, Escape or A (unknown key \"{parts[3]}\")");
                        return false;
                    }
                    events.Add(new ScriptedInputEvent(frame, parts[2] == "down" ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp, key, Line: lineNo));
                    break;
                case "pointer":
                    if (parts.Length >= 3 && parts[2] == "up" && parts.Length == 3)
                    {
                        events.Add(new ScriptedInputEvent(frame, ScriptedInputKind.PointerUp, Line: lineNo));
                        break;
                    }
                    if (parts.Length != 5 || (parts[2] != "down" && parts[2] != "move")
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                    {
                        error = Fail("\"pointer down <x> <y>\", \"pointer move <x> <y>\" or \"pointer up\"");
                        return false;
                    }
                    events.Add(new ScriptedInputEvent(frame, parts[2] == "down" ? ScriptedInputKind.PointerDown : ScriptedInputKind.PointerMove, Position: new Vector2(x, y), Line: lineNo));
                    break;
                case "pause" or "resume" or "quit" when parts.Length == 2:
                    var kind = parts[1] switch { "pause" => ScriptedInputKind.Pause, "resume" => ScriptedInputKind.Resume, _ => ScriptedInputKind.Quit };
                    events.Add(new ScriptedInputEvent(frame, kind, Line: lineNo));
                    break;
                default:
                    error = Fail("key, pointer, pause, resume or quit after the frame number");
                    return false;
            }
        }
        script = new ScriptedInput(events);
        return true;
    }

    public void Poll(World world, int frame)
    {
        var state = world.Input;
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
            }
            if (e.Kind is ScriptedInputKind.PointerDown or ScriptedInputKind.PointerMove or ScriptedInputKind.PointerUp)
                state.SetPointer(_pointer, _pointerHeld);
        }
    }
}
