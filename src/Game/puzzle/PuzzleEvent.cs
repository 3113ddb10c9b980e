using QV;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// An object that waits for the player to come near, then plays "Go" and homes in on the player; touching the
/// player it vanishes in a "StarPopup" and wakes the player.
/// </summary>
public class PuzzleEvent : Behaviour
{
    /// <summary>What the object does once the player is near.</summary>
    public enum EventType
    {
        None = 0,
        HeadingToPlayer = 1,
    }

    public const string GoTrigger = "Go";
    public const string EffectName = "StarPopup";

    [ContentField] private EventType eventType = EventType.HeadingToPlayer;
    [ContentField] private Animator? animator = null;
    [ContentField] private float detectionRange = 10f;
    [ContentField] private float breakingTime = 1f;
    private bool bTriggerged;
    private Character? player;

    /// <summary>True once the homing has started (it happens once).</summary>
    public bool Triggered => bTriggerged;

    internal EventType Kind { get => eventType; set => eventType = value; }
    internal Animator? EventAnimator { get => animator; set => animator = value; }
    internal float DetectionRange { get => detectionRange; set => detectionRange = value; }
    internal float BreakingTime { get => breakingTime; set => breakingTime = value; }

    protected override void Update()
    {
        if (bTriggerged || eventType != EventType.HeadingToPlayer) return;
        if (!player.Exists()) player = GameObject.FindWithTag(TriggerPlayer.PlayerTag)?.GetComponent<Character>();
        if (!player.Exists()) return;
        if (Vector3.Distance(player.Transform.Position, Transform.Position) >= detectionRange) return;
        if (animator.Exists()) animator.SetTrigger(GoTrigger);
        bTriggerged = true;
        StartCoroutine(HeadingToPlayer());
    }

    private IEnumerator HeadingToPlayer()
    {
        float elapsed = 0f;
        var from = Transform.Position;
        while (elapsed < breakingTime)
        {
            elapsed += Time.DeltaTime;
            if (!player.Exists()) yield break;
            float k = breakingTime > 0f ? Math.Clamp(elapsed / breakingTime, 0f, 1f) : 1f;
            // Towards where the player is now, so a moving player is still reached at the end of the flight.
            Transform.Position = Vector3.Lerp(from, player.Transform.Position, k);
            yield return null;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.Collider);

    private void Touch(Collider2D other)
    {
        var cause = other.GameObject;
        // Contacts of one physics step arrive together: a second collider of the player must not pop it twice.
        if (!GameObject.ActiveSelf || !cause.CompareTag(TriggerPlayer.PlayerTag)) return;
        GameObject.SetActive(false);
        var effects = EffectManager.Instance;
        if (effects.Exists()) effects.OnEffect(EffectName, Transform.Position);
        GameSound.Play(GameSound.Homing);
        cause.SendMessage(Character.AwakeMessage);
    }
}
