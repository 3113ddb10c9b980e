using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Waketrail.Engine.Physics2D;

/// <summary>
/// The physics library's broad phase with its pair step done here, as the library does it: each proxy moved since
/// the last step queried against the tree with its fat box, a pair for every other proxy found (smaller id first),
/// the pairs sorted in the library's order (by second proxy, then first) and handed on once each. The library sorts
/// them with the runtime's default sort for its pair type, which in a build compiled ahead always allocates a
/// delegate (every step a body leaves its margin); this sorts through a kept comparison and allocates nothing
/// once its buffer has grown to the most pairs a step finds.
/// </summary>
internal sealed class PairSortingBroadPhase : DynamicTreeBroadPhase, IBroadPhase, IBroadPhase<FixtureProxy>
{
    private const int NullProxy = -1;

    private readonly record struct ProxyPair(int A, int B);

    private static readonly Comparison<ProxyPair> s_order = static (x, y) =>
        x.B != y.B ? x.B.CompareTo(y.B) : x.A.CompareTo(y.A);

    private readonly BroadPhaseQueryCallback _onOverlap;
    private ProxyPair[] _pairs = new ProxyPair[16];
    private int _pairCount;
    private int _queryProxy;

    public PairSortingBroadPhase() => _onOverlap = OnOverlap;

    // The library's method is not virtual: the world calls it through the interface, which this class takes anew.
    public new void UpdatePairs(BroadphaseDelegate callback)
    {
        ref int moveCount = ref Library<FixtureProxy>.MoveCount(this);
        int[] moves = Library<FixtureProxy>.MoveBuffer(this);
        var tree = Library<FixtureProxy>.Tree(this);
        _pairCount = 0;
        for (int j = 0; j < moveCount; j++)
        {
            _queryProxy = moves[j];
            if (_queryProxy == NullProxy) continue;
            tree.GetFatAABB(_queryProxy, out var fat);
            tree.Query(_onOverlap, ref fat);
        }
        moveCount = 0;
        var pairs = _pairs.AsSpan(0, _pairCount);
        pairs.Sort(s_order);
        for (int i = 0; i < pairs.Length;)
        {
            var pair = pairs[i];
            callback(pair.A, pair.B);
            for (i++; i < pairs.Length && pairs[i] == pair; i++) { }
        }
    }

    private bool OnOverlap(int proxyId)
    {
        if (proxyId == _queryProxy) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = new ProxyPair(Math.Min(proxyId, _queryProxy), Math.Max(proxyId, _queryProxy));
        return true;
    }

    // The library's state, reached by name; declared over the broad phase's type parameter, as its fields are.
    private static class Library<TNode> where TNode : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
        public static extern ref int MoveCount(DynamicTreeBroadPhase<TNode> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveBuffer")]
        public static extern ref int[] MoveBuffer(DynamicTreeBroadPhase<TNode> broadPhase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
        public static extern ref DynamicTree<TNode> Tree(DynamicTreeBroadPhase<TNode> broadPhase);
    }
}
