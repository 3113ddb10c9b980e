/*
 * Moves a player body in and out of a trigger box through real physics frames, to check that an
 * interaction applies its variable assignments on entry and drops the contact on exit. The nested
 * Switch chains the base class's checks from its trigger callbacks, and the outcome is read from
 * the static variable store. Because that store outlives a test, the constructor resets the
 * statics before it builds the world.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Store = Waketrail.Game.Puzzles.EventHandler;

namespace Waketrail.Game.Tests.Interactions;

/// <summary>An interaction wired to real trigger contacts the way scene interactions wire it.</summary>
[Collection(nameof(GameStatics))]
public sealed class TriggerAreaTests : IDisposable
{
    private sealed class Switch : BaseInteraction
    {
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // The order matters: the variables are checked after the contact is accepted, and the
            // assignments need both to hold.
            if (CheckTriggerEnter(other) && CheckVariables()) SetVariables();
        }

        protected override void OnTriggerExit2D(Collider2D other) => CheckTriggerExit(other);
    }

    private readonly GameTestWorld _w;

    public TriggerAreaTests()
    {
        QV.GameStatics.Reset();
        _w = new GameTestWorld();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Walking_in_runs_the_assignments_once_and_walking_out_clears_the_area()
    {
        var area = new GameObject("Area");
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var sw = area.AddComponent<Switch>();
        sw.eventStartType = EventStartType.TRIGGER_ENTER;
        sw.numberVarKey = ["visits"];
        sw.numberVarValue = [3f];
        sw.numberValueCheck = [ValueCheck.LESS];
        sw.numberCheckType = [true];
        sw.setNumberVarKey = ["visits"];
        sw.setNumberVarValue = [1f];
        sw.setNumberOperator = [SimpleOperator.ADD];

        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        var body = player.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        player.AddComponent<BoxCollider2D>();
        _w.Frames(3);

        // Absent counts as failing LESS: seed the counter so the first visit passes.
        Store.SetNumberVariable("visits", 0f);
        body.Position = Vector2.Zero;
        _w.Frames(5);
        Assert.True(sw.IsInTrigger);
        Assert.Same(player, sw.CheckSceneObject);
        // The seeded 0 is less than 3, so ADD 1 gives 1, and the further frames spent inside do
        // not add again.
        Assert.Equal(1f, Store.GetNumberVariable("visits"));

        body.Position = new Vector2(10f, 0f);
        _w.Frames(5);
        Assert.False(sw.IsInTrigger);
        Assert.Equal(1f, Store.GetNumberVariable("visits"));
    }
}
