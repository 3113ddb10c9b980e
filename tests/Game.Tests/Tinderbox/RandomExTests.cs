/*
 * Tests random picking and shuffling, partly by exact results and partly by counts over many
 * draws. Creating a GameTestWorld restarts the random sequence, which the repeat test depends on.
 */
using Tinderbox;

namespace Waketrail.Game.Tests.Tinderbox;

[Collection(nameof(GameStatics))]
public sealed class RandomExTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void RangeOfOneElementIsThatElement()
    {
        Assert.Equal("only", RandomEx.Range(new[] { "only" }));
        Assert.Equal(4, RandomEx.Range(new List<int> { 4 }));
    }

    [Fact]
    public void RangeReachesEveryElement()
    {
        var seen = new HashSet<int>();
        var items = new List<int> { 1, 2, 3 };
        // With three elements, the chance that 200 fair draws miss one of them is far below one in
        // a billion.
        for (int i = 0; i < 200; i++) seen.Add(RandomEx.Range(items));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }

    [Fact]
    public void ShuffleOfTwoSwapsAboutHalfTheTime()
    {
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var list = new List<int> { 0, 1 };
            RandomEx.Shuffle(list);
            if (list[0] == 1) swapped++;
        }
        // A fair shuffle swaps about 1000 times with a standard deviation near 22, so these limits
        // lie more than six deviations out.
        Assert.InRange(swapped, 850, 1150);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(255)]
    [InlineData(300)]
    public void ShuffleKeepsTheElements(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        RandomEx.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
        // Short lists often keep their order by chance; with seven elements that happens once in
        // 5040 shuffles.
        if (count >= 7) Assert.NotEqual(Enumerable.Range(0, count), list);
    }

    [Fact]
    public void ShuffleRepeatsUnderTheSameSeed()
    {
        var first = Enumerable.Range(0, 20).ToList();
        RandomEx.Shuffle(first);
        // Both shuffles are the first draws after a new world, so they must match.
        using var again = new GameTestWorld();
        var second = Enumerable.Range(0, 20).ToList();
        RandomEx.Shuffle(second);
        Assert.Equal(first, second);
    }
}
