using QV;

namespace Waketrail.Game.Characters;

/// <summary>
/// The player's input: the raw "Horizontal" key axis while touch is off; with touch on, the horizontal world distance
/// from the player to the finger, which fades out over <see cref="stopTime"/> once the finger stops reporting.
/// </summary>
public sealed class PlayerInput : BaseInput
{
    private bool _isTouchOn;

    /// <summary>Seconds over which the move fades out after the finger is lifted.</summary>
    public float stopTime = 1f;

    internal Coroutine? decreaseMoveRoutine;

    /// <summary>Touch (true) or the key axis (false) steers; set by the input manager.</summary>
    public bool IsTouchOn
    {
        get => _isTouchOn;
        set
        {
            if (_isTouchOn == value) return;
            _isTouchOn = value;
            // Keys take over at once when touch goes off: a fade still running would fight the axis.
            if (!value) StopFade();
        }
    }

    protected override void Update()
    {
        if (InputManager.useInput && !IsTouchOn) HorizontalMove = Input.GetAxisRaw(InputState.HorizontalAxis);
    }

    /// <summary>A finger's direction from the player (world units): its x becomes the move, then fades out.</summary>
    public void AddDirection(Vector3 dir)
    {
        if (!IsTouchOn) return;
        // The older front end's in-game menu freezes touch steering.
        if (Main.CurState == Main.State.GameMenu) return;
        HorizontalMove = dir.X;
        StopFade();
        decreaseMoveRoutine = StartCoroutine(SlowdownHorizontalMove());
    }

    private void StopFade()
    {
        if (decreaseMoveRoutine is null) return;
        StopCoroutine(decreaseMoveRoutine);
        decreaseMoveRoutine = null;
    }

    private IEnumerator SlowdownHorizontalMove()
    {
        float t = 0f;
        while (t < stopTime)
        {
            HorizontalMove = Lerp(HorizontalMove, 0f, t / stopTime);
            float step = Time.DeltaTime;
            t += step;
            yield return new WaitForSeconds(step);
        }
        decreaseMoveRoutine = null;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
