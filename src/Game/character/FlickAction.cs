using QV;

namespace Waketrail.Game.Characters;

/// <summary>
/// A quick upward flick of the held mouse button or finger raises an event (the player's jump, for those who play
/// with the mouse or a touch screen alone): the pointer rises at least <see cref="flickPixels"/> reference pixels
/// within <see cref="flickSeconds"/>. One flick raises it once; a slow drag never does. Nothing happens while a
/// scene change runs or while play stands still.
/// </summary>
public sealed class FlickAction : Behaviour
{
    public float flickPixels = 60f;
    public float flickSeconds = 0.25f;
    public GameEvent onFlick = new();

    // The pointer's height over the last moments of the hold, oldest overwritten first.
    private const int Capacity = 64;
    private readonly float[] _times = new float[Capacity];
    private readonly float[] _heights = new float[Capacity];
    private int _count;
    private int _next;
    private float _clock;

    protected override void Update()
    {
        _clock += Time.UnscaledDeltaTime;
        if (!Input.GetMouseButton(0) || !InputManager.PlayControlsAllowed)
        {
            _count = 0;
            return;
        }
        float y = Input.MousePosition.Y;   // reference pixels, y grows downward
        Remember(y);
        float lowest = y;
        for (int i = 0; i < _count; i++)
            if (_clock - _times[i] <= flickSeconds + 1e-4f) lowest = MathF.Max(lowest, _heights[i]);
        if (lowest - y < flickPixels) return;
        onFlick.Invoke();
        // The next flick starts from here: going on upward in the same stroke is not a second one.
        _count = 0;
        Remember(y);
    }

    private void Remember(float y)
    {
        if (_count == 0) _next = 0;
        _times[_next] = _clock;
        _heights[_next] = y;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
    }
}
