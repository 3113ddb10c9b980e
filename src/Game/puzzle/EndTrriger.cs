using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// A zone's exit: the player, in the required sleep state and (when asked) at the required check point, walking
/// in loads the next scene and fades the screen out.
/// </summary>
public class EndTrriger : Behaviour
{
    public string _nextSceneName = string.Empty;
    public bool _isSleeper;
    public int _checkPointID;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.Collider);

    private void Touch(Collider2D other)
    {
        var character = other.GameObject.GetComponent<Character>();
        if (!character.Exists() || !character.IsPlayer) return;
        if (character.IsSleeper() != _isSleeper) return;
        // Without a current level there is no saved check point to compare with; the condition is skipped.
        if (_checkPointID != 0 && LevelManager.CurLevel.Exists() && User.GetPlayData()._triggerIndex != _checkPointID) return;
        PassCondition();
    }

    /// <summary>Time the screen takes to come back when the next scene cannot be loaded.</summary>
    public const float FadeBackSeconds = 0.5f;

    /// <summary>
    /// Opens the exit: the next scene loads while the screen fades to black. Nothing is saved here. When the scene
    /// change is refused or fails (the loader logs why), the screen fades back in and play goes on in this zone.
    /// </summary>
    public void PassCondition()
    {
        QVMain.LoadScene(_nextSceneName, null);
        QVUI.FadeTo(1f, 2f);
        StartCoroutine(FadeBackUnlessLeft());
    }

    // A change that succeeds unloads this zone, and this routine ends with the exit; one that is refused or fails
    // leaves the exit alive once the loader is idle again.
    private IEnumerator FadeBackUnlessLeft()
    {
        while (QVMain.IsChangingScene) yield return null;
        QVUI.FadeTo(0f, FadeBackSeconds);
    }
}
