using Waketrail.Engine.Animation;

namespace Waketrail.Game.Characters;

/// <summary>
/// The state hook on every animation state of a character: tells the <see cref="Character"/> on the animator's object
/// which state was entered or left, so the character knows its current behaviour from the animator itself.
/// </summary>
public sealed class CharacterBehaviourTransition : StateMachineBehaviour
{
    public Character? character;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (LazyCache(animator)) character!.OnStateEnter(stateInfo, layerIndex);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (LazyCache(animator)) character!.OnStateExit(stateInfo, layerIndex);
    }

    /// <summary>Finds the character on the animator's object the first time; true when there is one.</summary>
    public bool LazyCache(Animator animator)
    {
        if (!character.Exists()) character = animator.GetComponent<Character>();
        return character.Exists();
    }
}
