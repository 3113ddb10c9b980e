using QV;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Characters;

/// <summary>
/// A burnable non-player character. The player, a follower or a burning "Spreadable" neighbour sets it on fire:
/// it turns the burning colour, plays "Burn", stops colliding, flies in a curve to the star point and, after
/// <see cref="burningAnimationTime"/>, vanishes in an "Explosion", leaving it <see cref="State.Ash"/>.
/// </summary>
public class NPC : Behaviour
{
    /// <summary>Where an NPC is on its way from standing to ash.</summary>
    public enum State
    {
        Default = 0,
        Burning = 1,
        Ash = 2,
    }

    public const string BurnTrigger = "Burn";
    public const string ExplosionEffect = "Explosion";
    public const string SpreadableTag = "Spreadable";
    private const string PlayerTag = "Player";
    private const string FollowerTag = "Follower";

    // Sideways reach of the flight's bend, and its vertical choices (−1 … 2).
    private const float SideReach = 30f;
    private const int LowestRise = -1;
    private const int HighestRiseExclusive = 3;

    public bool isBurnable = true;
    public GameManager? gameManager;
    public Animator? animator;
    public SpriteRenderer? spriteRenderer;
    public Transform? starPoint;
    public State state = State.Default;
    public float burningAnimationTime = 3f;
    public Color burningColor = new(1f, 0f, 0f, 1f);

    // Kept between the routine's steps.
    private float _elapsed;
    private Vector3 _start;
    private Vector3 _middle;

    /// <summary>How far the NPC has burnt.</summary>
    public State InteractableState => state;

    protected override void Start()
    {
        // The game manager stands only in the older front end's scenes; without it there is nothing to warn about.
        gameManager = GameObject.FindObjectOfType<GameManager>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        var cameras = CameraManager.Instance;
        starPoint = cameras.Exists() ? cameras.starPoint : null;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnGeneralTriggerHandle(other);

    // A contact that began before the neighbour caught fire must still pass the fire on once it does.
    protected override void OnTriggerStay2D(Collider2D other) => OnGeneralTriggerHandle(other);

    private void OnGeneralTriggerHandle(Collider2D other)
    {
        if (state != State.Default || !isBurnable || !Ignites(other)) return;
        state = State.Burning;
        GameSound.Play(GameSound.Burn);
        if (animator.Exists()) animator.SetTrigger(BurnTrigger);
        PassFireOn();
        StartCoroutine(Burning());
    }

    /// <summary>
    /// A spreadable NPC that catches fire hands it on to the NPCs it touches now. Their own check of a lasting
    /// contact would come in the next physics step, but by then this NPC's colliders are off and the contact is
    /// over, so a neighbour whose callbacks of this step came first would never catch fire.
    /// </summary>
    private void PassFireOn()
    {
        if (!GameObject.CompareTag(SpreadableTag)) return;
        var own = GetComponents<Collider2D>();
        foreach (var neighbour in GameObject.FindObjectsOfType<NPC>())
        {
            if (neighbour == this || neighbour.state != State.Default) continue;
            var theirs = neighbour.GetComponents<Collider2D>();
            foreach (var mine in own)
            {
                if (!mine.Enabled || !Touches(mine, theirs)) continue;
                neighbour.OnGeneralTriggerHandle(mine);
                break;
            }
        }
    }

    // The neighbour's own rule only hears of trigger contacts: one of the two colliders must be a trigger.
    private static bool Touches(Collider2D mine, Collider2D[] theirs)
    {
        foreach (var c in theirs)
            if (c.Enabled && (mine.IsTrigger || c.IsTrigger) && mine.IsTouching(c)) return true;
        return false;
    }

    private static bool Ignites(Collider2D other)
    {
        if (!other.Exists()) return false;
        var go = other.GameObject;
        if (go.CompareTag(PlayerTag) || go.CompareTag(FollowerTag)) return true;
        if (!go.CompareTag(SpreadableTag)) return false;
        var neighbour = go.GetComponent<NPC>();
        return neighbour.Exists() && neighbour.state == State.Burning;
    }

    private IEnumerator Burning()
    {
        _elapsed = 0f;
        if (spriteRenderer.Exists()) spriteRenderer.Color = burningColor;
        _start = Transform.Position;
        float r = GameRandom.Value;
        int k = GameRandom.Range(LowestRise, HighestRiseExclusive);
        _middle = _start + new Vector3(r < 0.5f ? SideReach : -SideReach, k, 0f);

        var colliders = GetComponents<Collider2D>();
        for (int i = 0; i < colliders.Length; i++) colliders[i].Enabled = false;
        var body = GetComponent<Rigidbody2D>();
        if (body.Exists()) body.Simulated = false;

        // Without a star point the NPC cannot fly; it burns where it stands and still turns to ash on time,
        // rather than burning for ever.
        // The zone's star point is found with the zone's camera, which may happen after this NPC's first frame.
        if (!starPoint.Exists()) starPoint = CameraManager.Instance?.starPoint;
        bool canFly = starPoint.Exists();
        if (!canFly) Log.Warning("NPC \"" + Name + "\": the camera manager has no star point to fly to.");

        while (_elapsed < burningAnimationTime)
        {
            if (canFly && starPoint.Exists())
            {
                float u = Math.Clamp(_elapsed / burningAnimationTime * 3f, 0f, 1f);
                var bend = Vector3.Lerp(_middle, starPoint.Position, u);
                Transform.Position = Vector3.Lerp(_start, bend, u);
            }
            float step = Time.DeltaTime;
            _elapsed += step;
            yield return new WaitForSeconds(step);
        }

        state = State.Ash;
        GameObject.SetActive(false);
        EffectManager.Instance?.OnEffect(ExplosionEffect, Transform.Position);
    }
}
