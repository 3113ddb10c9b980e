namespace Waketrail.Game.Puzzles;

/// <summary>
/// Plays a sound of the database (by number, as <see cref="GameSound"/>) each time its puzzle step acts, so a
/// tap, a bump, a drag or a mechanism used again answers again; a start the step ignores (asleep, not ready)
/// stays silent. The step is <see cref="step"/>, or the first step on this object when that is not set.
/// </summary>
/// <remarks>
/// A music player switched on by a step plays once only (its start runs once), which left every reusable
/// mechanism mute after its first use; this component is the placed sound of a step.
/// </remarks>
public class StepSound : Behaviour
{
    public PuzzleBase? step;
    public int sound = -1;

    private PuzzleBase? _heard;

    /// <summary>The next sound placed for the same step (the step keeps them as a chain: no list to grow).</summary>
    internal StepSound? NextOnStep;

    /// <summary>The step this sound answers for, once it has been placed.</summary>
    public PuzzleBase? Step => _heard;

    protected override void Awake()
    {
        _heard = step.Exists() ? step : GetComponent<PuzzleBase>();
        if (_heard is null)
        {
            Log.Warning($"StepSound on \"{GameObject.Name}\": no puzzle step to answer for; it stays silent.");
            return;
        }
        _heard.AddSound(this);
    }

    protected override void OnDestroy()
    {
        if (_heard is not null) _heard.RemoveSound(this);
        _heard = null;
    }

    /// <summary>Its step acts: play, unless this component is switched off.</summary>
    /// <remarks>Two starts in one frame (a tap seen as a finger and as the pointer) restart the one channel.</remarks>
    internal void Answer()
    {
        if (IsActiveAndEnabled) GameSound.Play(sound);
    }
}
