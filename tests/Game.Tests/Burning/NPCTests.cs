/*
 * Checks how an NPC catches fire, passes it on, flies to the star point and ends as ash with an
 * explosion. BurnRig supplies the world, the pooled effects and weightless bodies of radius 0.5,
 * so two bodies touch when their centres are less than 1 apart. Tests place bodies, step frames
 * until physics has reported the contact, then read the NPC's state. Where timing matters they
 * first wait for the burning state and count seconds from there.
 */
using QV;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Burning;

[Collection(nameof(GameStatics))]
public sealed class NPCTests : IDisposable
{
    private readonly BurnRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Follower", true)]
    [InlineData("Untagged", false)]
    [InlineData(NPC.SpreadableTag, false)] // spreadable, but no NPC to carry fire
    public void Only_the_player_or_a_follower_sets_an_npc_on_fire_by_touch(string tag, bool ignites)
    {
        // The NPC is a trigger and the other body is solid, 0.3 away, so contact happens in every
        // row and only the tag decides the result.
        var npc = _rig.Npc("Npc", Vector3.Zero);
        BurnRig.Body("Other", tag, new Vector3(0.3f, 0f, 0f));
        _rig.Frames(10);
        Assert.Equal(ignites ? NPC.State.Burning : NPC.State.Default, npc.InteractableState);
        // The animator reaches "burn" only through the Burn trigger, so this shows that the
        // trigger was fired along with the state change.
        Assert.Equal(ignites, npc.animator!.GetCurrentAnimatorStateInfo(0).IsName("burn"));
    }

    [Theory]
    [InlineData(NPC.State.Burning, NPC.State.Burning)]
    [InlineData(NPC.State.Default, NPC.State.Default)]
    [InlineData(NPC.State.Ash, NPC.State.Default)]
    public void A_spreadable_neighbour_passes_fire_on_only_while_it_burns(NPC.State neighbourState, NPC.State expected)
    {
        var npc = _rig.Npc("Npc", Vector3.Zero);
        // Not burnable itself, so its state stays where the case puts it.
        var neighbour = _rig.Npc("Neighbour", new Vector3(0.3f, 0f, 0f), NPC.SpreadableTag, burnable: false, solid: true);
        // Set before the first frame, so the contact already finds the neighbour in this state
        // when it begins.
        neighbour.state = neighbourState;
        _rig.Frames(10);
        Assert.Equal(expected, npc.state);
    }

    [Fact]
    public void A_lasting_contact_ignites_once_the_neighbour_catches_fire()
    {
        var npc = _rig.Npc("Npc", Vector3.Zero);
        var neighbour = _rig.Npc("Neighbour", new Vector3(0.3f, 0f, 0f), NPC.SpreadableTag, burnable: false, solid: true);
        _rig.Frames(10);
        // Ten frames let the contact begin with nothing burning, so that the ignition below cannot
        // come from an enter event.
        Assert.Equal(NPC.State.Default, npc.state);

        // Only the state changes here, not the positions. The NPC must therefore look at its
        // neighbour again during a contact that goes on.
        neighbour.state = NPC.State.Burning;
        _rig.Frames(3);
        Assert.Equal(NPC.State.Burning, npc.state);
    }

    [Fact]
    public void Fire_runs_down_a_row_of_spreadable_neighbours_that_were_touching_before_the_first_caught_fire()
    {
        // Trigger, solid, trigger: each touches the next. They touch long before the player arrives, so their
        // lasting contacts come before the player's in a step, and the first one's colliders are off by the next.
        var first = _rig.Npc("First", Vector3.Zero, NPC.SpreadableTag);
        // Neighbours are 0.8 apart and touch, while First and Third are 1.6 apart and do not. Fire
        // can reach Third only through Second.
        var second = _rig.Npc("Second", new Vector3(0.8f, 0f, 0f), NPC.SpreadableTag, solid: true);
        var third = _rig.Npc("Third", new Vector3(1.6f, 0f, 0f), NPC.SpreadableTag);
        _rig.Frames(10);
        Assert.All(new[] { first, second, third }, n => Assert.Equal(NPC.State.Default, n.state));

        // At -0.6 the player is 0.6 from First but 1.4 from Second, so it can light only the first
        // of the row.
        BurnRig.Body("Player", "Player", new Vector3(-0.6f, 0f, 0f));
        _rig.UntilBurning(first);
        // Three frames are enough for two hand-overs, although a burning NPC switches its
        // colliders off and so ends its own contacts.
        _rig.Frames(3);
        Assert.Equal(NPC.State.Burning, second.state);
        Assert.Equal(NPC.State.Burning, third.state);
    }

    [Fact]
    public void An_npc_that_is_not_burnable_never_burns()
    {
        // Two sources of fire touch this NPC at once, the player on the right and a burning
        // neighbour on the left, so neither route may skip the burnable check.
        var npc = _rig.Npc("Npc", Vector3.Zero, burnable: false);
        BurnRig.Body("Player", "Player", new Vector3(0.3f, 0f, 0f));
        var neighbour = _rig.Npc("Neighbour", new Vector3(-0.3f, 0f, 0f), NPC.SpreadableTag, burnable: false, solid: true);
        neighbour.state = NPC.State.Burning;
        _rig.Seconds(1f);
        Assert.Equal(NPC.State.Default, npc.state);
        // Colour and collider are checked as well as the state, because catching fire changes
        // both.
        Assert.Equal(Color.White, npc.spriteRenderer!.Color);
        Assert.True(npc.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void A_burning_npc_reaches_the_star_point_after_a_second_follows_it_and_explodes_there_after_three()
    {
        var npc = _rig.Npc("Npc", Vector3.Zero);
        // A colour other than white, so that the tint can be told from the sprite's untouched
        // colour.
        npc.burningColor = new Color(1f, 0.5f, 0f, 1f);
        BurnRig.Body("Player", "Player", new Vector3(0.3f, 0f, 0f));
        _rig.UntilBurning(npc);

        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), npc.spriteRenderer!.Color);
        // Collider and body go off as the NPC ignites, which keeps physics from touching it during
        // the flight.
        Assert.False(npc.GetComponent<Collider2D>()!.Enabled);
        Assert.False(npc.GetComponent<Rigidbody2D>()!.Simulated);
        Assert.Same(_rig.Star, npc.starPoint);

        // It leaves sideways first: 30 units left or right is where the curve bends.
        _rig.Seconds(0.2f);
        // The absolute value accepts a bend to the left or to the right.
        Assert.True(MathF.Abs(npc.Transform.Position.X) > 1f);

        // 0.2 s and 0.85 s make 1.05 s, just past the one second flight, so the NPC should be on
        // the star point within the tolerance.
        _rig.Seconds(0.85f);
        Assert.True(Vector3.Distance(_rig.Star.Position, npc.Transform.Position) < 1e-3f, npc.Transform.Position.ToString());

        // The star point moves; the NPC keeps to it for the rest of its time.
        _rig.Star.Position = new Vector3(90f, 40f, 0f);
        _rig.Seconds(1.75f); // 2.8 s after catching fire
        Assert.Equal(NPC.State.Burning, npc.state);
        Assert.True(npc.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(90f, 40f, 0f), npc.Transform.Position) < 1e-3f);
        // At 2.8 s the burn is not over, so no explosion may be showing yet.
        Assert.Empty(EffectManager.Instance!.ActiveEffects);

        // This brings the total to 3.1 s, just past the three second burn.
        _rig.Seconds(0.3f);
        Assert.Equal(NPC.State.Ash, npc.state);
        Assert.False(npc.GameObject.ActiveSelf);
        var explosion = Assert.Single(EffectManager.Instance!.ActiveEffects);
        Assert.Equal("Explosion", explosion.Name);
        // The explosion belongs at the moved star point, where the NPC was last, and not at the
        // point it first flew to.
        Assert.True(Vector3.Distance(new Vector3(90f, 40f, 0f), explosion.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_burning_npc_ignores_further_contacts()
    {
        var npc = _rig.Npc("Npc", Vector3.Zero);
        // Shortened from the three seconds that the test above measures, so that 0.6 s is enough
        // to pass the end.
        npc.burningAnimationTime = 0.5f;
        BurnRig.Body("Player", "Player", new Vector3(0.3f, 0f, 0f));
        _rig.UntilBurning(npc);

        // Touched again while burning: the routine runs once, so it ends on time with one explosion.
        npc.GetComponent<Collider2D>()!.Enabled = true;
        npc.GetComponent<Rigidbody2D>()!.Simulated = true;
        _rig.Seconds(0.6f);
        Assert.Equal(NPC.State.Ash, npc.state);
        // A second run of the burn would show up here as another explosion.
        Assert.Single(EffectManager.Instance!.ActiveEffects);
    }

    [Fact]
    public void Without_a_star_point_an_npc_burns_where_it_stands_and_still_turns_to_ash()
    {
        // Cleared before the NPC ignites, since the NPC takes its star point from the camera
        // manager at that moment.
        _rig.Cameras.starPoint = null;
        var npc = _rig.Npc("Npc", new Vector3(2f, 1f, 0f));
        npc.burningAnimationTime = 0.5f;
        BurnRig.Body("Player", "Player", new Vector3(2.3f, 1f, 0f));
        _rig.UntilBurning(npc);
        Assert.Contains(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("star point"));

        _rig.Seconds(0.3f);
        // Checked midway through the 0.5 s burn. Equality is exact because nothing may have moved
        // the NPC at all.
        Assert.Equal(new Vector3(2f, 1f, 0f), npc.Transform.Position);
        _rig.Seconds(0.3f);
        Assert.Equal(NPC.State.Ash, npc.state);
        Assert.Equal(new Vector3(2f, 1f, 0f), Assert.Single(EffectManager.Instance!.ActiveEffects).Transform.Position);
    }
}
