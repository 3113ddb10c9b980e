/*
 * Exercises BaseInteraction through its public arrays and methods: conditions read from the
 * variable store, assignments written to it, and the trigger and key checks that decide whether it
 * starts. Conditions and assignments are parallel arrays in which one index makes one entry, so
 * the helpers here extend the arrays of a group together. The store is reached through static
 * methods, which is why the constructor resets the game's statics before it builds a world. Key
 * tests step frames through PressAndCheck; the others call the component directly.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Store = Waketrail.Game.Puzzles.EventHandler;

namespace Waketrail.Game.Tests.Interactions;

[Collection(nameof(GameStatics))]
public sealed class BaseInteractionTests : IDisposable
{
    private readonly GameTestWorld _w;
    private readonly BaseInteraction _it;

    public BaseInteractionTests()
    {
        // The rows with a null stored value need K and N to be unset, so whatever earlier tests
        // left in the statics has to go before the new world is built.
        QV.GameStatics.Reset();
        _w = new GameTestWorld();
        _it = new GameObject("Lever").AddComponent<BaseInteraction>();
    }

    public void Dispose() => _w.Dispose();

    private static Collider2D Collider(string name) => new GameObject(name).AddComponent<BoxCollider2D>();

    /// <summary>
    /// Extends all three arrays by one, since an entry that lacks one of its parts is not counted
    /// as a condition.
    /// </summary>
    private void TextCondition(string key, string value, bool mustEqual)
    {
        _it.variableKey = [.. _it.variableKey, key];
        _it.variableValue = [.. _it.variableValue, value];
        _it.checkType = [.. _it.checkType, mustEqual];
    }

    private void NumberCondition(string key, float value, ValueCheck check, bool mustHold)
    {
        _it.numberVarKey = [.. _it.numberVarKey, key];
        _it.numberVarValue = [.. _it.numberVarValue, value];
        _it.numberValueCheck = [.. _it.numberValueCheck, check];
        _it.numberCheckType = [.. _it.numberCheckType, mustHold];
    }

    /// <summary>
    /// The stored value is compared with V, and the outcome must match checkType. An unset K counts
    /// as not equal: it fails when mustEqual is true and passes when it is false.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("V", true, true)]
    [InlineData("W", true, false)]
    [InlineData(null, false, true)]
    [InlineData("W", false, true)]
    [InlineData("V", false, false)]
    public void A_text_condition_holds_when_the_check_matches_its_check_type(string? stored, bool mustEqual, bool expected)
    {
        if (stored is not null) Store.SetVariable("K", stored);
        TextCondition("K", "V", mustEqual);
        Assert.Equal(expected, _it.CheckVariables());
    }

    /// <summary>
    /// The stored value stands on the left: 3 LESS 5 holds, 5 LESS 5 does not. An unset N makes the
    /// comparison false, so the condition holds only where mustHold is false.
    /// </summary>
    [Theory]
    [InlineData(3f, ValueCheck.LESS, true, true)]
    [InlineData(5f, ValueCheck.LESS, true, false)]
    [InlineData(7f, ValueCheck.GREATER, true, true)]
    [InlineData(7f, ValueCheck.GREATER, false, false)]
    [InlineData(null, ValueCheck.EQUALS, true, false)]
    [InlineData(null, ValueCheck.EQUALS, false, true)]
    public void A_number_condition_holds_when_the_comparison_matches_its_check_type(float? stored, ValueCheck check, bool mustHold, bool expected)
    {
        if (stored is float v) Store.SetNumberVariable("N", v);
        NumberCondition("N", 5f, check, mustHold);
        Assert.Equal(expected, _it.CheckVariables());
    }

    /// <summary>
    /// Text and number conditions are judged together: under ONE a matching number makes up for a
    /// failing text, under ALL it does not.
    /// </summary>
    [Theory]
    [InlineData(AIConditionNeeded.ALL, true, true, true)]
    [InlineData(AIConditionNeeded.ALL, true, false, false)]
    [InlineData(AIConditionNeeded.ALL, false, true, false)]
    [InlineData(AIConditionNeeded.ONE, true, false, true)]
    [InlineData(AIConditionNeeded.ONE, false, true, true)]
    [InlineData(AIConditionNeeded.ONE, false, false, false)]
    public void Needed_asks_every_condition_or_at_least_one(AIConditionNeeded needed, bool textHolds, bool numberHolds, bool expected)
    {
        _it.needed = needed;
        Store.SetVariable("K", textHolds ? "V" : "other");
        Store.SetNumberVariable("N", numberHolds ? 5f : 4f);
        TextCondition("K", "V", true);
        NumberCondition("N", 5f, ValueCheck.EQUALS, true);
        Assert.Equal(expected, _it.CheckVariables());
    }

    /// <summary>
    /// An empty set of conditions fails under ALL too, although "all of none" would be true in
    /// plain logic.
    /// </summary>
    [Theory]
    [InlineData(AIConditionNeeded.ALL)]
    [InlineData(AIConditionNeeded.ONE)]
    public void No_conditions_never_hold(AIConditionNeeded needed)
    {
        _it.needed = needed;
        Assert.False(_it.CheckVariables());
    }

    [Fact]
    public void The_condition_turns_true_once_the_variable_is_set_by_an_assignment()
    {
        TextCondition("K", "V", true);
        Assert.False(_it.CheckVariables());
        var setter = new GameObject("Setter").AddComponent<BaseInteraction>();
        setter.setVariableKey = ["K"];
        setter.setVariableValue = ["V"];
        setter.SetVariables();
        Assert.True(_it.CheckVariables());
    }

    [Fact]
    public void Number_assignments_apply_in_order_to_the_current_value()
    {
        _it.setNumberVarKey = ["n", "n", "m"];
        _it.setNumberVarValue = [2f, 0.5f, 7f];
        _it.setNumberOperator = [SimpleOperator.ADD, SimpleOperator.SUB, SimpleOperator.SET];
        Store.SetNumberVariable("m", 100f);
        _it.SetVariables();
        // The unset n counts as 0: 0 + 2 - 0.5 = 1.5, and the second pass gives 1.5 + 1.5 = 3. For
        // m, SET ignores the old value, 100 at first and 7 the second time.
        Assert.Equal(1.5f, Store.GetNumberVariable("n"));
        Assert.Equal(7f, Store.GetNumberVariable("m"));
        _it.SetVariables();
        Assert.Equal(3f, Store.GetNumberVariable("n"));
        Assert.Equal(7f, Store.GetNumberVariable("m"));
    }

    [Theory]
    [InlineData(EventStartType.TRIGGER_ENTER, true, false)]
    [InlineData(EventStartType.TRIGGER_EXIT, false, true)]
    [InlineData(EventStartType.KEY_PRESS, false, false)]
    public void Trigger_reports_start_the_interaction_by_its_start_type(EventStartType start, bool onEnter, bool onExit)
    {
        _it.eventStartType = start;
        var player = Collider("Player");
        Assert.Equal(onEnter, _it.CheckTriggerEnter(player));
        Assert.Equal(onExit, _it.CheckTriggerExit(player));
    }

    [Fact]
    public void The_area_remembers_one_object_a_repeat_enter_and_a_strangers_exit_change_nothing()
    {
        _it.eventStartType = EventStartType.TRIGGER_ENTER;
        var first = Collider("First");
        var second = Collider("Second");
        Assert.True(_it.CheckTriggerEnter(first));
        Assert.False(_it.CheckTriggerEnter(first));
        // Under TRIGGER_ENTER an exit returns false whoever leaves, so the proof is in the next
        // two lines: the area still holds first.
        Assert.False(_it.CheckTriggerExit(second));
        Assert.True(_it.IsInTrigger);
        Assert.Same(first.GameObject, _it.CheckSceneObject);

        // A second object replaces the first; only its exit clears the area.
        Assert.True(_it.CheckTriggerEnter(second));
        // With TRIGGER_EXIT an accepted exit returns true, so the false for first now shows that
        // its exit was refused.
        _it.eventStartType = EventStartType.TRIGGER_EXIT;
        Assert.False(_it.CheckTriggerExit(first));
        Assert.True(_it.IsInTrigger);
        Assert.True(_it.CheckTriggerExit(second));
        Assert.False(_it.IsInTrigger);
        Assert.Null(_it.CheckSceneObject);
    }

    /// <summary>
    /// Steps a frame after changing the key so that KeyPress can see it, and returns the answer
    /// from that frame. The second frame checks that a held key does not count again. The release
    /// gets a frame of its own so that the next call starts from a key that is up.
    /// </summary>
    private bool PressAndCheck(Key key)
    {
        _w.World.Input.SetKey(key, true);
        _w.Frames(1);
        bool pressed = _it.KeyPress();
        _w.Frames(1);
        bool held = _it.KeyPress();
        _w.World.Input.SetKey(key, false);
        _w.Frames(1);
        Assert.False(held);
        return pressed;
    }

    [Theory]
    [InlineData(EventStartType.KEY_PRESS, "E", Key.E, true)]
    [InlineData(EventStartType.KEY_PRESS, "space", Key.Space, true)]
    [InlineData(EventStartType.KEY_PRESS, "left shift", Key.LeftShift, true)]
    [InlineData(EventStartType.KEY_PRESS, "1", Key.D1, true)]
    [InlineData(EventStartType.KEY_PRESS, "E", Key.F, false)]
    [InlineData(EventStartType.KEY_PRESS, "", Key.E, false)]
    [InlineData(EventStartType.INTERACT, "E", Key.E, false)]
    public void A_key_press_counts_in_the_frame_the_named_key_goes_down(EventStartType start, string keyName, Key pressed, bool expected)
    {
        _it.eventStartType = start;
        _it.keyToPress = keyName;
        Assert.Equal(expected, PressAndCheck(pressed));
    }

    /// <summary>
    /// A numeric text and a comma-separated list are forms that Enum.TryParse accepts, so these
    /// rows make sure that neither passes for a key name.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("Left,Right")]
    [InlineData("Nope")]
    public void A_text_naming_no_key_never_presses_and_warns(string keyName)
    {
        _it.eventStartType = EventStartType.KEY_PRESS;
        _it.keyToPress = keyName;
        foreach (var key in new[] { Key.L, Key.Left, Key.Right, Key.N })
            Assert.False(PressAndCheck(key));
        // Four keys with two KeyPress calls each make eight checks, yet only one warning is
        // logged.
        Assert.Single(_w.LogSink.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void With_keyPressInTrigger_the_key_counts_only_between_an_accepted_enter_and_its_exit()
    {
        _it.eventStartType = EventStartType.KEY_PRESS;
        _it.keyToPress = "E";
        _it.keyPressInTrigger = true;
        var player = Collider("Player");
        Assert.False(PressAndCheck(Key.E));
        // The result is false for KEY_PRESS, but the call still records who is in the area, and
        // that is what lets the key count.
        _it.CheckTriggerEnter(player);
        Assert.True(PressAndCheck(Key.E));
        _it.CheckTriggerExit(Collider("Other"));
        Assert.True(PressAndCheck(Key.E));
        _it.CheckTriggerExit(player);
        Assert.False(PressAndCheck(Key.E));
    }

    [Fact]
    public void Editing_keeps_each_group_of_arrays_aligned_with_its_defaults()
    {
        _it.AddVariableCondition();
        _it.AddVariableCondition();
        // Marks entry 0 so that the assertions can tell which of two otherwise equal entries was
        // removed.
        _it.variableKey[0] = "first";
        _it.RemoveVariableCondition(0);
        Assert.Equal(["key"], _it.variableKey);
        Assert.Equal(["value"], _it.variableValue);
        Assert.Equal([true], _it.checkType);

        _it.AddNumberVariableCondition();
        _it.AddNumberVariableCondition();
        _it.numberVarValue[1] = 4f;
        _it.RemoveNumberVariableCondition(0);
        Assert.Equal(["key"], _it.numberVarKey);
        Assert.Equal([4f], _it.numberVarValue);
        Assert.Equal([true], _it.numberCheckType);
        Assert.Equal([ValueCheck.EQUALS], _it.numberValueCheck);

        _it.AddVariableSet();
        Assert.Equal(["key"], _it.setVariableKey);
        Assert.Equal(["value"], _it.setVariableValue);
        _it.RemoveVariableSet(0);
        Assert.Empty(_it.setVariableKey);
        Assert.Empty(_it.setVariableValue);

        _it.AddNumberVariableSet();
        Assert.Equal([0f], _it.setNumberVarValue);
        Assert.Equal([SimpleOperator.ADD], _it.setNumberOperator);
        _it.RemoveNumberVariableSet(0);
        Assert.Empty(_it.setNumberVarKey);
        Assert.Empty(_it.setNumberVarValue);
        Assert.Empty(_it.setNumberOperator);
    }

    [Fact]
    public void Arrays_of_unequal_length_or_missing_count_only_complete_entries()
    {
        TextCondition("K", "V", true);
        // The extra key has no value or check type, and the null array below leaves the number
        // group without entries. K equal to V is the one condition left, so the result is true.
        _it.variableKey = [.. _it.variableKey, "Missing"];
        _it.numberVarKey = null!;
        Store.SetVariable("K", "V");
        Assert.True(_it.CheckVariables());
        _it.setNumberOperator = null!;
        _it.setNumberVarKey = ["n"];
        _it.SetVariables();
        // An unset n fails even a comparison with 0, so this tells "not assigned" from "assigned
        // 0".
        Assert.False(Store.CheckNumberVariable("n", 0f, ValueCheck.EQUALS));
    }
}
