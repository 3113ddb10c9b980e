namespace Waketrail.Engine.Animation;

/// <summary>
/// A hook attached to controller states. Each animator makes its own instance per state (so a hook may cache things
/// about its animator). On a change of state the old state's OnStateExit runs, then the new state's OnStateEnter;
/// OnStateUpdate runs after every update that advanced the state. What a hook throws is logged; the animator goes on.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
