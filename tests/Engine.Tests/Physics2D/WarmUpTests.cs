using nkast.Aether.Physics2D.Collision;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Engine.Tests.Physics2D;

/// <summary>The time-of-impact counter is the library's own static: no other test may sweep meanwhile.</summary>
[CollectionDefinition(nameof(WarmUpTests), DisableParallelization = true)]
public sealed class WarmUpCollection;

[Collection(nameof(WarmUpTests))]
public class WarmUpTests
{
    [Fact]
    public void The_scratch_world_makes_contacts_without_the_sweep_whose_statics_a_game_world_shares()
    {
        int sweeps = TimeOfImpact.TOICalls;

        int contacts = PhysicsWorld2D.StepScratchWorld();

        // Piled bodies touching is what runs the broad phase's pair code; a sweep would use the library's static
        // scratch state while the main thread may be stepping the game's world.
        Assert.True(contacts > 16, $"only {contacts} contacts: the pile no longer exercises the pair sorting");
        Assert.Equal(sweeps, TimeOfImpact.TOICalls);
    }
}
