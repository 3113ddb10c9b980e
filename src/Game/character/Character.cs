using QV;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Characters;

/// <summary>
/// A character of a zone, the player or a follower. Turns its input's horizontal move into a speed through the
/// behaviour of the animation state it is in, and hands that speed to its movement controller every physics step.
/// The animator tells it, through <see cref="CharacterBehaviourTransition"/> hooks, which state is current. It can be
/// forced into a state for a while (<see cref="GoToState"/>), and it starts as a sleeper until an awake character
/// touches its "Sleeper" area or it receives "AwakeFromSleep".
/// </summary>
public sealed partial class Character : Behaviour
{
    public const string sleeperPostfix = "_sleeper";
    public const string BehaviourPathFormat = "DataAssets/Behaviour/{0}_{1}";

    internal static readonly int SpeedHash = Animator.StringToHash("Speed");
    internal static readonly int IsSleeperHash = Animator.StringToHash("IsSleeper");
    internal static readonly int IsLockHash = Animator.StringToHash("IsLock");
    internal static readonly int IsHangHash = Animator.StringToHash("IsHang");

    /// <summary>Key under which the lock of <see cref="GoToState"/> runs with the routine manager.</summary>
    public const int LockRoutineKey = 0;

    public string characterID = string.Empty;
    public CharacterState currentState = CharacterState.Idle;
    internal Dictionary<int, CharacterBehaviour>? behaviours;
    internal int currentHash;

    /// <summary>Every character starts as a sleeper; a template may start awake.</summary>
    public bool isSleeper = true;

    public Animator? animator;
    public Rigidbody2D? rigidbody;
    public CharacterController2D? controller;
    internal BaseInput? input;
    public bool isPlayer;
    internal float currentSpeed;
    internal float requestedDuration;

    /// <summary>Seconds a jump pressed in the air is kept, so that it still happens when the character lands.</summary>
    public const float JumpBufferSeconds = 0.1f;

    // Seconds left of the last jump press that could not take off yet.
    private float _jumpBuffer;

    /// <summary>The behaviour of the state entered last, or none.</summary>
    public CharacterBehaviour? CurrentBehaviour =>
        behaviours is not null && behaviours.TryGetValue(currentHash, out var b) ? b : null;

    public Rigidbody2D? RigidBody => rigidbody;
    public bool IsPlayer => isPlayer;

    /// <summary>The input component added at set-up.</summary>
    public BaseInput? CharacterInput => input;

    /// <summary>The speed last computed by the current behaviour.</summary>
    public float CurrentSpeed => currentSpeed;

    /// <summary>Behaviour key of the last entered state that has a behaviour.</summary>
    public int CurrentHash => currentHash;

    /// <summary>The behaviours by key (state name hash), or none before set-up.</summary>
    public IReadOnlyDictionary<int, CharacterBehaviour>? Behaviours => behaviours;

    /// <summary>Set-up when a zone is prepared: the input component first, then the behaviours.</summary>
    public void PreEnter(InputManager? inputManager)
    {
        PreEnter_Input(inputManager);
        PreEnter_CharacterController();
    }

    private void PreEnter_Input(InputManager? inputManager)
    {
        if (input.Exists()) return;
        if (isPlayer)
        {
            var playerInput = GameObject.AddComponent<PlayerInput>();
            input = playerInput;
            inputManager ??= GameFallbacks.FindInputManager();
            if (inputManager.Exists()) inputManager.SetPlayerInput(playerInput);
            else Log.Warning($"Character '{characterID}': no input manager to hand the player's input to.");
        }
        else
        {
            input = GameObject.AddComponent<AIInput>();
        }
        input.PreEnter(characterID, UpdateSpeed);
    }

    private void PreEnter_CharacterController()
    {
        behaviours = new Dictionary<int, CharacterBehaviour>();
        var resources = World.Resources;
        AnimatorOverrideController? overrides = null;
        if (animator.Exists())
            overrides = new AnimatorOverrideController(animator.RuntimeAnimatorController) { Name = characterID + "_controller" };

        for (var state = CharacterState.Idle; state <= CharacterState.Pick; state++)
        {
            string path = BehaviourPath(characterID, state);
            // A character has only the states it has data for; the others are not worth a warning each.
            if (!resources.Exists(typeof(CharacterBehaviourData), path)) continue;
            var data = resources.Load<CharacterBehaviourData>(path);
            if (data is null) continue;

            PrefetchFrames(data.motion);
            if (data.isSleeper) PrefetchFrames(data.sleeperMotion);
            int key = StateNames.Hash(state);
            if (!behaviours.ContainsKey(key))
            {
                behaviours.Add(key, new CharacterBehaviour(characterID, state, false, data));
                if (overrides is not null && data.motion is not null) overrides[StateNames.Name(state)] = data.motion;
            }
            if (data.isSleeper)
            {
                int sleeperKey = StateNames.SleeperHash(state);
                if (!behaviours.ContainsKey(sleeperKey))
                {
                    behaviours.Add(sleeperKey, new CharacterBehaviour(characterID, state, true, data));
                    if (overrides is not null && data.sleeperMotion is not null) overrides[StateNames.SleeperName(state)] = data.sleeperMotion;
                }
            }
        }

        if (animator.Exists())
        {
            animator.RuntimeAnimatorController = overrides;
            animator.SetBool(IsSleeperHash, isSleeper);
        }
        if (_framesAhead.Count > 0 && IsActiveAndEnabled) StartCoroutine(MakeFramesAhead());
    }

    // Frames of the states' clips whose sprites are still to be made ahead of their first showing.
    private readonly List<string> _framesAhead = new();
    private static readonly WaitForSeconds FramesAheadDelay = new(1f);

    /// <summary>
    /// The sprites of the prefetched frames are made a second into the zone, one a frame, once their images have
    /// long been decoded: a state first played minutes in (a companion's first flight) then makes nothing in
    /// that frame of play.
    /// </summary>
    private IEnumerator MakeFramesAhead()
    {
        yield return FramesAheadDelay;
        var resources = World.Resources;
        for (int i = 0; i < _framesAhead.Count; i++)
        {
            var key = _framesAhead[i];
            if (resources.Exists(typeof(Waketrail.Engine.Rendering.Sprite), key)) resources.Load<Waketrail.Engine.Rendering.Sprite>(key);
            yield return null;
        }
        _framesAhead.Clear();
    }

    /// <summary>
    /// The frames of a state's clip start decoding on worker threads now: the scene does not name them (the behaviour
    /// data does), and a state first played in the middle of play, such as a woken companion's run, decoded its
    /// images on the main thread in that frame.
    /// </summary>
    private void PrefetchFrames(Waketrail.Engine.Animation.AnimationClip? clip)
    {
        if (clip is null) return;
        foreach (var track in clip.SpriteTracks)
        {
            World.Resources.Prefetch(typeof(Waketrail.Engine.Rendering.Texture), track.Frames);
            _framesAhead.AddRange(track.Frames);
        }
    }

    /// <summary>The resource path of a character's behaviour data for a state.</summary>
    public static string BehaviourPath(string characterID, CharacterState state) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, BehaviourPathFormat, characterID, state);

    /// <summary>The input's callback: the current behaviour turns the new move into the speed.</summary>
    private void UpdateSpeed(float horizontalMove)
    {
        if (behaviours is null || !behaviours.TryGetValue(currentHash, out var behaviour)) return;
        currentSpeed = behaviour.GetSpeed(horizontalMove);
        if (animator.Exists()) animator.SetFloat(SpeedHash, MathF.Abs(currentSpeed));
    }

    protected override void FixedUpdate()
    {
        if (!controller.Exists()) return;
        if (_jumpBuffer > 0f)
        {
            _jumpBuffer -= Time.FixedDeltaTime;
            if (TryJump()) return;
        }
        controller.Move(currentSpeed * Time.FixedDeltaTime, false, false);
    }

    /// <summary>The behaviour key of a state: its name hash, or its sleeper name's while a sleeper.</summary>
    private int GetBehaviourHash(CharacterState state) => isSleeper ? StateNames.SleeperHash(state) : StateNames.Hash(state);

    /// <summary>
    /// Plays the state at once and holds "IsLock" true for <paramref name="duration"/> seconds; a non-looping state
    /// then plays in that time. Nothing happens for a state without behaviour or one that is not lockable.
    /// </summary>
    public void GoToState(CharacterState state, float duration)
    {
        if (state == CharacterState.None) return;
        int key = GetBehaviourHash(state);
        if (behaviours is null || !behaviours.TryGetValue(key, out var behaviour)) return;
        if (behaviour.Data is { isLockable: false }) return;
        if (animator.Exists()) animator.Play(key, 0, 0f);
        requestedDuration = duration;
        CoManager.Stop(this, LockRoutineKey);
        CoManager.Run(this, AnimLockByDuration(duration), LockRoutineKey);
    }

    /// <summary>
    /// The lock: "IsLock" true, <paramref name="duration"/> seconds, then false. Every jump and landing starts one,
    /// so the character keeps one lock routine and one wait per duration and restarts them; the old lock has been
    /// stopped before, and a stopped routine never steps again.
    /// </summary>
    private IEnumerator AnimLockByDuration(float duration)
    {
        _lock ??= new LockRoutine(this);
        if (!_waits.TryGetValue(duration, out var wait)) _waits.Add(duration, wait = new WaitForSeconds(duration));
        _lock.Restart(wait);
        return _lock;
    }

    private LockRoutine? _lock;
    private readonly Dictionary<float, WaitForSeconds> _waits = new();

    private sealed class LockRoutine(Character character) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Restart(WaitForSeconds wait)
        {
            _step = 0;
            Current = wait;
        }

        public bool MoveNext()
        {
            var animator = character.animator;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    if (animator.Exists()) animator.SetBool(IsLockHash, true);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    if (animator.Exists()) animator.SetBool(IsLockHash, false);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A state hook reports an entered state: its behaviour becomes current, with the playback speed for it.</summary>
    public void OnStateEnter(AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (behaviours is null || !behaviours.TryGetValue(stateInfo.ShortNameHash, out var behaviour)) return;
        if (animator.Exists())
        {
            if (requestedDuration == 0f || stateInfo.Loop)
            {
                animator.Speed = 1f;
            }
            else
            {
                // A forced state plays its clips in the requested time; a state without a clip keeps normal speed.
                int clips = animator.GetCurrentAnimatorClipInfoCount(0);
                animator.Speed = clips > 0 ? clips / requestedDuration : 1f;
            }
        }
        // The duration belongs to the forced state alone, so a looping one consumes it too: a later non-looping state
        // entered by its own transitions must not play at the forced speed.
        requestedDuration = 0f;
        currentHash = stateInfo.ShortNameHash;
        currentState = behaviour.State;
        // The new state decides how the move steers: a key held through a state that is not playable (a greeting)
        // steers again the moment a playable one follows, without waiting for the key to change.
        if (input.Exists()) UpdateSpeed(input.HorizontalMove);
        behaviour.OnStateEnter(stateInfo);
    }

    /// <summary>A state hook reports a left state.</summary>
    public void OnStateExit(AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (behaviours is null || !behaviours.TryGetValue(stateInfo.ShortNameHash, out var behaviour)) return;
        behaviour.OnStateExit(stateInfo);
    }

    /// <summary>The movement controller's landing event: a landable state lands, or hangs while "IsHang" is set.</summary>
    public void OnLand()
    {
        if (CurrentBehaviour?.Data is not { isLandable: true }) return;
        bool hang = animator.Exists() && animator.GetBool(IsHangHash);
        GoToState(hang ? CharacterState.Idle_Hang : CharacterState.Land, 0f);
        // Companions land as often as the player; one soft step is enough to hear.
        if (isPlayer) GameSound.Play(GameSound.Land);
    }

    /// <summary>The movement controller's take-off event: a flyable state flies.</summary>
    public void OnFly()
    {
        if (CurrentBehaviour?.Data is not { isFlyable: true }) return;
        GoToState(CharacterState.Fly, 0f);
    }

    /// <summary>
    /// The jump, for a control to bind: it takes off at once on the ground or just after walking off a ledge;
    /// pressed in the air it is kept for <see cref="JumpBufferSeconds"/> and happens on landing.
    /// </summary>
    public void TestJump()
    {
        if (TryJump()) return;
        // The controller sees a landing in its check after this character's step, so the press is kept one step
        // longer than the buffer: a press the buffer's time before touching down still jumps.
        _jumpBuffer = JumpBufferSeconds + Time.FixedDeltaTime;
    }

    private bool TryJump()
    {
        if (!controller.Exists() || !controller.CanJump) return false;
        _jumpBuffer = 0f;
        GoToState(CharacterState.Jump, 0.4f);
        controller.Move(currentSpeed * Time.FixedDeltaTime, false, true);
        Log.Info("Du Jump!");
        return true;
    }

    public bool IsSleeper() => isSleeper;

    /// <summary>Characters never die; the follower AI's loop runs as long as this holds.</summary>
    public new bool IsAlive() => true;

    /// <summary>Sets a bool animation parameter; other kinds are not supported and warn.</summary>
    public void SetParameter<T>(string parameter, T value)
    {
        if (!animator.Exists()) return;
        if (value is bool flag)
        {
            animator.SetBool(parameter, flag);
            return;
        }
        Log.Warning("Character::SetParameter Type is not Implemented, " + (value?.GetType() ?? typeof(T)).Name);
    }
}
