using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Characters;

/// <summary>
/// Shows a character ducking while its movement controller keeps it crouched under a low ceiling (and slowed), so
/// the player sees why it slows down. The controller's crouch event switches it; after the animator has set its
/// frame, the crouch frame takes its place, and the animator's frame comes back when the crouch ends.
/// </summary>
public sealed class CrouchPose : Behaviour
{
    public SpriteRenderer? target;
    public Sprite? crouchSprite;

    /// <summary>The frame for a sleeping character; without it sleepers duck with <see cref="crouchSprite"/>.</summary>
    public Sprite? sleeperCrouchSprite;

    private bool _crouching;
    private Sprite? _animated;
    private Character? _character;

    /// <summary>The controller's crouch event: true while ducked under a ceiling.</summary>
    public void OnCrouch(bool crouching) => _crouching = crouching;

    /// <summary>True while the crouch frame is shown.</summary>
    public bool IsShown => target.Exists() && target.Sprite is not null && (target.Sprite == crouchSprite || target.Sprite == sleeperCrouchSprite);

    protected override void Awake() => _character = GetComponent<Character>();

    protected override void LateUpdate()
    {
        if (!target.Exists()) return;
        var pose = _character.Exists() && _character.IsSleeper() && sleeperCrouchSprite is not null ? sleeperCrouchSprite : crouchSprite;
        if (_crouching && pose is not null)
        {
            if (target.Sprite == pose) return;
            if (!IsShown) _animated = target.Sprite;   // the animator's latest frame, to give back later
            target.Sprite = pose;
        }
        else if (IsShown)
        {
            target.Sprite = _animated;
        }
    }
}
