/*
 * Makes a new node on each call; branch nodes start empty and get children through OpenBranch,
 * while waits use the world's game time.
 */
namespace Waketrail.Engine.AI;

/// <summary>Short factory names for building trees: <c>BT.Root().OpenBranch(BT.While(cond).OpenBranch(BT.Wait(1)))</c>.</summary>
public static class BT
{
    public static BTRoot Root() => new();
    public static BTWhile While(Func<bool> condition) => new(condition);
    public static BTWait Wait(float seconds) => new(seconds);
    /// <summary>
    /// Despite the name, a round runs one child picked by weight, not the children in turn.
    /// </summary>
    public static BTRandomChoice RandomSequence(int[] weights) => new(weights);
    public static BTCall Call(Action action) => new(action);
}
