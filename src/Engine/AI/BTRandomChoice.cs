namespace Waketrail.Engine.AI;

/// <summary>
/// Runs one child chosen by weight (a missing weight counts 1). The chosen child is ticked until it stops running;
/// then the next child is chosen and the finished child's result is reported. Choosing draws r uniformly from
/// 0 to S_last − 1 over the running sums S of the weights and takes the first child with r ≤ S_i, so with weights
/// 1 and 6 the first child has 2 chances in 7.
/// </summary>
public sealed class BTRandomChoice : BTBranch
{
    private readonly int[] _weights;
    private readonly Func<int, int, int> _range;
    private int[] _sums = Array.Empty<int>();
    private int _chosen = -1;

    /// <param name="weights">One weight per child.</param>
    /// <param name="range">An integer in [min, max); the current world's random source when none is given.</param>
    public BTRandomChoice(int[] weights, Func<int, int, int>? range = null)
    {
        _weights = weights;
        _range = range ?? (static (min, max) => World.Current.Random.Range(min, max));
    }

    /// <summary>Index of the child that runs next, or −1 before the first choice.</summary>
    public int Chosen => _chosen;

    public override BTState Tick()
    {
        if (Children.Count == 0) return BTState.Failure;
        if (_chosen < 0) Choose();
        var result = Children[_chosen].Tick();
        if (result == BTState.Running) return BTState.Running;
        Choose();
        return result;
    }

    public override void ResetChildren()
    {
        base.ResetChildren();
        _chosen = -1;
    }

    private void Choose()
    {
        if (_sums.Length != Children.Count)
        {
            _sums = new int[Children.Count];
            int sum = 0;
            for (int i = 0; i < _sums.Length; i++)
            {
                sum += i < _weights.Length ? _weights[i] : 1;
                _sums[i] = sum;
            }
        }
        int r = _range(0, _sums[^1]);
        _chosen = _sums.Length - 1;
        for (int i = 0; i < _sums.Length; i++)
        {
            if (r > _sums[i]) continue;
            _chosen = i;
            break;
        }
        ActiveChild = _chosen;
    }
}
