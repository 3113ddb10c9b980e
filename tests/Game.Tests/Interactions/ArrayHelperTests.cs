/*
 * Checks that ArrayHelper builds new arrays and leaves the ones it was given as they were,
 * including for null input and indexes out of range. The world is there for its in-memory log,
 * where the warning about a bad index shows up.
 */
using QV;

namespace Waketrail.Game.Tests.Interactions;

[Collection(nameof(GameStatics))]
public sealed class ArrayHelperTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Add_appends_to_a_new_array_and_a_missing_array_counts_as_empty()
    {
        int[] source = [1, 2];
        Assert.Equal([1, 2, 3], ArrayHelper.Add(3, source));
        Assert.Equal([1, 2], source);
        Assert.Equal([9], ArrayHelper.Add(9, (int[]?)null));
        Assert.Equal(["a", "b"], ArrayHelper.Add("b", new[] { "a" }));
    }

    [Theory]
    [InlineData(0, new[] { 20, 30 })]
    [InlineData(1, new[] { 10, 30 })]
    [InlineData(2, new[] { 10, 20 })]
    [InlineData(3, new[] { 10, 20, 30 })]
    [InlineData(-1, new[] { 10, 20, 30 })]
    public void Remove_drops_one_index_and_an_index_outside_keeps_a_copy(int index, int[] expected)
    {
        int[] source = [10, 20, 30];
        var result = ArrayHelper.Remove(index, source);
        Assert.Equal(expected, result);
        Assert.NotSame(source, result);
        Assert.Equal([10, 20, 30], source);
        // Only -1 and 3 fall outside the three valid indexes, so these two must log a warning and
        // 0 to 2 must not.
        Assert.Equal(index is < 0 or > 2, _w.LogSink.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Create_Copy_Merge_and_Remove_by_index_list()
    {
        Assert.Equal([0.5f, 0.5f, 0.5f], ArrayHelper.Create(3, 0.5f));
        Assert.Empty(ArrayHelper.Create(0, 1));
        Assert.Null(ArrayHelper.Copy((string[]?)null));
        string[] s = ["x"];
        Assert.NotSame(s, ArrayHelper.Copy(s));
        Assert.Equal(s, ArrayHelper.Copy(s));

        Vector3[] list = [Vector3.UnitX, Vector3.UnitY];
        // The second argument comes first in the result, as with Add.
        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], ArrayHelper.Merge([Vector3.UnitZ], list));
        Vector3[] four = [new(0), new(1), new(2), new(3)];
        // The indexes need no ascending order: 2 and 0 are removed, 9 matches nothing, and the
        // elements at 1 and 3 stay.
        Assert.Equal([new Vector3(1), new Vector3(3)], ArrayHelper.Remove(four, [2, 0, 9]));
    }
}
