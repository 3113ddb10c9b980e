/*
 * Pins down the rules of the puzzle variable store: what absent keys read as, how numbers compare,
 * and when data is dropped. The calls are static, but the data sits in two tables on one shared
 * instance, one for texts and one for numbers. The constructor resets the statics before each
 * test, so keys set by one test do not reach the next.
 */
using QV;
using Store = Waketrail.Game.Puzzles.EventHandler;

namespace Waketrail.Game.Tests.Interactions;

[Collection(nameof(GameStatics))]
public sealed class VariableStoreTests : IDisposable
{
    private readonly GameTestWorld _w;

    public VariableStoreTests()
    {
        QV.GameStatics.Reset();
        _w = new GameTestWorld();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void An_absent_key_reads_as_empty_and_zero_and_fails_every_check()
    {
        Assert.Equal("", Store.GetVariable("K"));
        Assert.Equal(0f, Store.GetNumberVariable("K"));
        Assert.False(Store.HasVariable("K"));
        // An absent key reads as the empty text, yet does not match it: a check needs the key to
        // exist.
        Assert.False(Store.CheckVariable("K", ""));
        // EQUALS fails here too, although the read above gives 0 and 0 is the value compared.
        Assert.All(Enum.GetValues<ValueCheck>(), c => Assert.False(Store.CheckNumberVariable("K", 0f, c)));
    }

    [Theory]
    [InlineData(3f, 5f, ValueCheck.LESS, true)]
    [InlineData(5f, 5f, ValueCheck.LESS, false)]
    [InlineData(7f, 5f, ValueCheck.GREATER, true)]
    [InlineData(5f, 5f, ValueCheck.GREATER, false)]
    [InlineData(5f, 5f, ValueCheck.EQUALS, true)]
    [InlineData(5.5f, 5f, ValueCheck.EQUALS, false)]
    public void A_number_check_compares_the_stored_value_with_the_given_one(float stored, float value, ValueCheck check, bool expected)
    {
        Store.SetNumberVariable("K", stored);
        // The stored number is the left operand: stored 3 against 5 passes LESS. Both LESS and
        // GREATER are strict, so 5 against 5 fails them.
        Assert.Equal(expected, Store.CheckNumberVariable("K", value, check));
    }

    [Fact]
    public void Texts_and_numbers_are_separate_tables_with_exact_case_sensitive_keys()
    {
        Store.SetVariable("door", "open");
        Store.SetNumberVariable("door", 2f);
        Assert.True(Store.CheckVariable("door", "open"));
        Assert.False(Store.CheckVariable("door", "Open"));
        Assert.False(Store.HasVariable("Door"));

        Store.RemoveVariable("door");
        Assert.False(Store.HasVariable("door"));
        Assert.Equal(2f, Store.GetNumberVariable("door"));
        Store.RemoveNumberVariable("door");
        // Removing a key that is already gone must not throw.
        Store.RemoveNumberVariable("door");
        Assert.False(Store.CheckNumberVariable("door", 2f, ValueCheck.EQUALS));
    }

    [Fact]
    public void One_shared_store_a_second_construction_is_logged_and_ClearData_empties_both_tables()
    {
        var shared = Store.Instance();
        Store.SetVariable("a", "1");
        Store.SetNumberVariable("b", 1f);
        // Constructing another store must neither replace the shared instance nor touch its data.
        _ = new Store();
        Assert.Contains("There is already an instance of EventHandler!", _w.InfoLines);
        Assert.Same(shared, Store.Instance());
        Assert.Equal("1", Store.GetVariable("a"));

        Store.Instance().ClearData();
        Assert.Empty(shared.variables);
        Assert.Empty(shared.numberVariables);
    }

    [Fact]
    public void A_new_world_starts_with_an_empty_store()
    {
        Store.SetVariable("a", "1");
        // The reset alone empties the store; no new world is built before the check.
        QV.GameStatics.Reset();
        Assert.False(Store.HasVariable("a"));
    }
}
