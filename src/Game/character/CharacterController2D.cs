using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Characters;

/// <summary>
/// Moves a character's 2D body sideways, makes it jump, keeps it crouched under a low ceiling, turns it to
/// face its direction of travel, and tells when it lands on or leaves the ground. Knows nothing of input or
/// animation: the character calls <see cref="Move"/> every physics step with a move already scaled by the
/// step length.
/// </summary>
public class CharacterController2D : Behaviour
{
    /// <summary>An event whose listeners take one bool.</summary>
    public class BoolEvent : GameEvent<bool> { }

    [ContentField] internal float m_JumpForce = 400f;
    [ContentField] internal float m_CrouchSpeed = .36f;
    [ContentField] internal float m_MovementSmoothing = .05f;
    [ContentField] internal bool m_AirControl = false;
    [ContentField] internal int m_WhatIsGround;
    [ContentField] internal Transform? m_GroundCheck;
    [ContentField] internal Transform? m_CeilingCheck;
    [ContentField] internal Collider2D? m_CrouchDisableCollider;

    internal const float k_GroundedRadius = .2f;
    internal bool m_Grounded;
    internal const float k_CeilingRadius = .2f;
    internal Rigidbody2D? m_Rigidbody2D;
    internal bool m_FacingRight = true;
    internal Vector3 m_Velocity = Vector3.Zero;

    /// <summary>Seconds after walking off a ledge in which a jump still takes off: six frames at 60 frames a second.</summary>
    public const float k_CoyoteTime = 0.1f;

    // Seconds since the ground check last found ground; a jump puts it out of the coyote time's reach.
    internal float m_AirTime = float.MaxValue;

    // A jump's take-off: until the body is clear of the ground or stops rising, the ground it leaves is no landing.
    internal bool m_TakingOff;

    // A jump's rise, from take-off until the body stops rising (then the take-off event is raised) or lands.
    internal bool m_Rising;

    // The jump's force acts in the physics step after the jump, so the first check after it sees no rise yet.
    private bool m_JumpForcePending;

    /// <summary>Raised on landing.</summary>
    public GameEvent? OnLandEvent;

    /// <summary>Raised with true when crouching starts and false when it ends.</summary>
    public BoolEvent? OnCrouchEvent;

    internal bool m_wasCrouching = false;

    /// <summary>Raised on leaving the ground (by jumping, falling or being carried off).</summary>
    public GameEvent? OnFlyEvent;

    // Reused by every ground check, so the per-step query allocates nothing.
    private readonly List<Collider2D> _groundHits = new();

    // Physics steps seen, and the steps of the last ground and ceiling checks: a check may be left out only when
    // the one before was made in the step just before (the body has not been anywhere else in between).
    private int _step;
    private int _groundAt = int.MinValue;
    private int _ceilingAt = int.MinValue;
    private bool _ceilingBlocked;

    protected override void Awake()
    {
        m_Rigidbody2D = GetComponent<Rigidbody2D>();
        OnLandEvent ??= new GameEvent();
        OnCrouchEvent ??= new BoolEvent();
        OnFlyEvent ??= new GameEvent();
    }

    protected override void OnDisable()
    {
        // Steps pass uncounted while switched off: the next checks are made afresh.
        _groundAt = _ceilingAt = int.MinValue;
    }

    protected override void Start()
    {
        // Without both check points the character can neither land nor duck; the content must provide them.
        if (m_GroundCheck is null || m_CeilingCheck is null)
            Log.Error($"CharacterController2D on '{GameObject.Path}' needs m_GroundCheck and m_CeilingCheck.");
    }

    /// <summary>
    /// True when a jump would take off now: on the ground, or within <see cref="k_CoyoteTime"/> of walking off it
    /// (not after a jump).
    /// </summary>
    /// <remarks>
    /// The air time counts from the last check that found ground, up to a step before the feet left it. A body that is
    /// carried (kinematic, riding a platform's motion) does not jump: no force would move it.
    /// </remarks>
    public bool CanJump =>
        m_Rigidbody2D is not { IsKinematic: true } && (m_Grounded || m_AirTime <= k_CoyoteTime + Time.FixedDeltaTime + 1e-4f);

    /// <summary>True from a jump until the body stops rising or lands.</summary>
    public bool IsRising => m_Rising;

    protected override void FixedUpdate()
    {
        bool wasGrounded = m_Grounded;
        m_Grounded = false;
        if (m_GroundCheck is null) return;

        bool rising = m_JumpForcePending || (m_Rigidbody2D is not null && m_Rigidbody2D.Velocity.Y > 0f);
        m_JumpForcePending = false;

        bool found = false;
        if (!rising && _groundAt == _step - 1 && m_Rigidbody2D is { IsAtRest: true })
        {
            // Asleep where it stood at the last check: the ground found then is still there (anything changing
            // around the body wakes it first), so the query is left out. Sleepers rest like this for minutes.
            found = m_Grounded = wasGrounded;
        }
        else
        {
            // Each ground collider found raises the landing event, so two overlapping ones raise it twice. The
            // ground a jump takes off from is not a landing: the jump would end in the step it began, never seen.
            Physics2D.OverlapCircleAll(ToPlane(m_GroundCheck.Position), k_GroundedRadius, _groundHits, m_WhatIsGround);
            for (int i = 0; i < _groundHits.Count; i++)
            {
                if (_groundHits[i].GameObject == GameObject) continue;
                found = true;
                if (m_TakingOff && rising) continue;
                m_Grounded = true;
                if (!wasGrounded) OnLandEvent?.Invoke();
            }
            _groundHits.Clear();
        }
        _groundAt = _step++;
        if (!found || !rising) m_TakingOff = false;

        if (m_Grounded)
        {
            m_AirTime = 0f;
            m_Rising = false;
        }
        else
        {
            m_AirTime += Time.FixedDeltaTime;
        }

        if (wasGrounded && !m_Grounded) OnFlyEvent?.Invoke();
        // The top of a jump: from here the character falls, which is flying as much as walking off a ledge is.
        if (m_Rising && !rising)
        {
            m_Rising = false;
            OnFlyEvent?.Invoke();
        }
    }

    /// <summary>One step of control: a horizontal move (already scaled by the step length), crouch and jump requests.</summary>
    public void Move(float move, bool crouch, bool jump)
    {
        // Standing up under a ceiling is not possible. In the air without air control the crouch is not used,
        // and a body asleep where the last check was made still has the same ceiling above it.
        if (!crouch && m_CeilingCheck is not null && (m_Grounded || m_AirControl))
        {
            if (_ceilingAt < _step - 1 || m_Rigidbody2D is not { IsAtRest: true })
                _ceilingBlocked = Physics2D.OverlapCircle(ToPlane(m_CeilingCheck.Position), k_CeilingRadius, m_WhatIsGround) is not null;
            _ceilingAt = _step;
            if (_ceilingBlocked) crouch = true;
        }

        if (m_Grounded || m_AirControl)
        {
            if (crouch)
            {
                if (!m_wasCrouching)
                {
                    m_wasCrouching = true;
                    OnCrouchEvent?.Invoke(true);
                }
                move *= m_CrouchSpeed;
                if (m_CrouchDisableCollider is not null) m_CrouchDisableCollider.Enabled = false;
            }
            else
            {
                if (m_CrouchDisableCollider is not null) m_CrouchDisableCollider.Enabled = true;
                if (m_wasCrouching)
                {
                    m_wasCrouching = false;
                    OnCrouchEvent?.Invoke(false);
                }
            }

            if (m_Rigidbody2D is not null)
            {
                var velocity = m_Rigidbody2D.Velocity;
                var targetVelocity = new Vector3(move * 10f, velocity.Y, 0f);
                var smoothed = Mathf.SmoothDamp(new Vector3(velocity, 0f), targetVelocity, ref m_Velocity, m_MovementSmoothing);
                m_Rigidbody2D.Velocity = new Vector2(smoothed.X, smoothed.Y);
            }

            // A move of exactly zero keeps the facing.
            if (move > 0 && !m_FacingRight) Flip();
            else if (move < 0 && m_FacingRight) Flip();
        }

        // A jump takes off from the ground or just after walking off it; in the air it is ignored.
        if (jump && CanJump)
        {
            m_Grounded = false;
            m_AirTime = float.MaxValue;
            m_TakingOff = true;
            m_Rising = true;
            m_JumpForcePending = true;
            if (m_Rigidbody2D is not null)
            {
                // A late jump starts from a standstill, not from the fall it interrupts.
                var velocity = m_Rigidbody2D.Velocity;
                if (velocity.Y < 0f) m_Rigidbody2D.Velocity = new Vector2(velocity.X, 0f);
                m_Rigidbody2D.AddForce(new Vector2(0f, m_JumpForce));
            }
            GameSound.Play(GameSound.Jump);
        }
    }

    /// <summary>Turns the character round: the sprite and all children mirror.</summary>
    public void Flip()
    {
        m_FacingRight = !m_FacingRight;
        var scale = Transform.LocalScale;
        scale.X *= -1;
        Transform.LocalScale = scale;
    }

    /// <summary>Kept for animation events that name it; does nothing.</summary>
    public void OnWalk(int walkIndex) { }

    private static Vector2 ToPlane(Vector3 p) => new(p.X, p.Y);
}
