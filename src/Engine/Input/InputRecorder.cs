using System.Globalization;
using System.Numerics;

namespace Waketrail.Engine.Input;

/// <summary>
/// Writes what the player does, frame by frame, as an input script that <see cref="ScriptedInput"/> plays back:
/// it polls the real source, then writes each change of the keys, the gamepad and the primary pointer that this frame sees,
/// the application pausing and resuming, and at the end the quit. The first line is a comment naming the seed,
/// so the run can be replayed with the same random source. Lines are flushed as they are written, so a run that
/// ends badly still leaves its input behind.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private float _stick;
    private bool _pointerHeld;
    private Vector2 _pointer = new(float.NaN, float.NaN);
    private bool _paused;
    private int _lastFrame = -1;
    private bool _finished;

    /// <param name="writer">Where the script goes; the recorder owns it.</param>
    /// <param name="source">The input to record.</param>
    /// <param name="seed">The run's seed, named in the first line.</param>
    /// <param name="commandLine">The recorded run's options, noted in a second comment line, so a replay can start the same way.</param>
    public InputRecorder(TextWriter writer, IInputSource? source, int seed, string? commandLine = null)
    {
        _writer = writer;
        Source = source;
        _writer.WriteLine($"# waketrail input recording, seed {seed.ToString(CultureInfo.InvariantCulture)}: replay with --input FILE --seed {seed.ToString(CultureInfo.InvariantCulture)}");
        if (!string.IsNullOrWhiteSpace(commandLine)) _writer.WriteLine("# recorded with: " + commandLine.ReplaceLineEndings(" "));
        _writer.Flush();
    }

    /// <summary>The source whose input is recorded (the devices); none records only pauses and the quit.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The seed named in a recording's first comment line, if it has one.</summary>
    public static int? ReadSeed(string script)
    {
        int end = script.IndexOf('\n');
        var first = end < 0 ? script : script[..end];
        const string marker = "seed ";
        int at = first.IndexOf(marker, StringComparison.Ordinal);
        if (!first.TrimStart().StartsWith('#') || at < 0) return null;
        int start = at + marker.Length, stop = start;
        while (stop < first.Length && (char.IsDigit(first[stop]) || (stop == start && first[stop] == '-'))) stop++;
        return int.TryParse(first.AsSpan(start, stop - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? seed : null;
    }

    public void Poll(World world, int frame)
    {
        Source?.Poll(world, frame);
        if (_finished) return;
        _lastFrame = frame;
        var input = world.Input;
        bool paused = world.Settings.IsPaused;
        if (paused != _paused)
        {
            _paused = paused;
            Write(frame, paused ? "pause" : "resume");
        }
        for (int k = 1; k < _keys.Length; k++)
        {
            bool held = input.GetRawKey((Key)k);
            if (held == _keys[k]) continue;
            _keys[k] = held;
            Write(frame, held ? "key down " : "key up ", ((Key)k).ToString());
        }
        for (int b = 1; b < _buttons.Length; b++)
        {
            bool held = input.GetRawGamepadButton((GamepadButton)b);
            if (held == _buttons[b]) continue;
            _buttons[b] = held;
            Write(frame, held ? "pad down " : "pad up ", ((GamepadButton)b).ToString());
        }
        float stick = input.RawGamepadHorizontal;
        if (stick != _stick)
        {
            _stick = stick;
            Write(frame, "pad stick ", stick.ToString("R", CultureInfo.InvariantCulture));
        }
        var position = input.RawPointerPosition;
        bool pointerHeld = input.RawPointerHeld;
        // Before the first report the pointer stands at the origin, as in a replay.
        bool moved = float.IsNaN(_pointer.X) ? position != Vector2.Zero : position != _pointer;
        if (pointerHeld && !_pointerHeld) WritePointer(frame, "pointer down ", position);
        else if (moved) WritePointer(frame, "pointer move ", position);
        if (!pointerHeld && _pointerHeld) Write(frame, "pointer up");
        _pointer = position;
        _pointerHeld = pointerHeld;
    }

    /// <summary>Writes the quit at the last frame played (or frame 0) and stops recording.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        Write(Math.Max(0, _lastFrame), "quit");
    }

    private void WritePointer(int frame, string what, Vector2 p)
    {
        // Round-trip figures: a replay must put the pointer exactly where it was.
        _writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.Write(what);
        _writer.Write(p.X.ToString("R", CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.WriteLine(p.Y.ToString("R", CultureInfo.InvariantCulture));
        _writer.Flush();
    }

    private void Write(int frame, string what, string? more = null)
    {
        _writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.Write(what);
        if (more is not null) _writer.Write(more);
        _writer.WriteLine();
        _writer.Flush();
    }

    public void Dispose()
    {
        Finish();
        _writer.Dispose();
    }
}
