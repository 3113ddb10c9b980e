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
        decreaseMoveRoutine = StartFade();
    }

    private void StopFade()
    {
        if (decreaseMoveRoutine is null) return;
        _fade?.Stop();
        decreaseMoveRoutine = null;
    }

    // A finger reports every frame it touches, and each report restarts the fade. Rather than a new routine each
    // frame, one routine runs every fade of this input: a restart takes the fade back to the state a fresh routine
    // has after its first step, and between fades the routine waits without stepping.
    private FadeOut? _fade;
    private Coroutine? _fadeRoutine;

    private Coroutine StartFade()
    {
        _fade ??= new FadeOut(this);
        bool fresh = _fadeRoutine is null || _fadeRoutine.IsDone;
        _fade.Restart(fresh);
        if (fresh) _fadeRoutine = StartCoroutine(_fade);
        if (!_fade.Fading) decreaseMoveRoutine = null;
        return _fadeRoutine!;
    }

    /// <summary>
    /// The fade as steps: the move eases towards 0 over <see cref="stopTime"/>, one step a frame, each step waiting
    /// the frame's length in game seconds, exactly as a routine that yields that wait would.
    /// </summary>
    private sealed class FadeOut(PlayerInput input) : IEnumerator
    {
        private readonly Wait _wait = new();
        private float _t;
        private double _resumeAt;
        private bool _skipFirst;

        public bool Fading { get; private set; }

        // The wait is an object of its own: an enumerator yielded would run nested.
        public object? Current => _wait;

        private bool KeepWaiting => !Fading || input.World.Time.GameTime < _resumeAt;

        private sealed class Wait : IWaitInstruction
        {
            public FadeOut? Fade;
            public bool KeepWaiting => Fade!.KeepWaiting;
        }

        /// <summary>The fade's first step: the move is left as it is and the next step waits one frame's time.</summary>
        public void Restart(bool fresh)
        {
            _wait.Fade = this;
            _t = 0f;
            Fading = true;
            // A fresh routine's first step runs inside its start, and this one already did it.
            _skipFirst = fresh;
            Step();
        }

        public void Stop() => Fading = false;

        public bool MoveNext()
        {
            if (_skipFirst)
            {
                _skipFirst = false;
                return true;
            }
            if (Fading) Step();
            return true;
        }

        private void Step()
        {
            if (!(_t < input.stopTime))
            {
                Fading = false;
                input.decreaseMoveRoutine = null;
                return;
            }
            input.HorizontalMove = Lerp(input.HorizontalMove, 0f, _t / input.stopTime);
            float step = Time.DeltaTime;
            _t += step;
            _resumeAt = input.World.Time.GameTime + step;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
