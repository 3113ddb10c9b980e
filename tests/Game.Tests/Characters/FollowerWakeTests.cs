using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

/// <summary>A sleeping follower touched again and again, in the shipped Zone01.</summary>
[Collection(nameof(GameStatics))]
public sealed class FollowerWakeTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Touches_before_and_after_the_wake_leave_one_wake_up_pending_and_then_none()
    {
        _t.EnterZone("Zone01");
        _t.Frames(60);
        var follower = GameObject.FindWithTag("Sleeper")!.Transform.Parent!.GameObject.GetComponent<Character>()!;
        var calls = follower.World.DelayedCalls;
        int before = calls.Count;

        for (int i = 0; i < 5; i++)
        {
            follower.AwakeFromSleep();
            _t.Frames(10);
        }
        Assert.Equal(before + 1, calls.Count);
        Assert.True(follower.IsSleeper());

        _t.Frames((int)(Character.FollowerWakeDelay * 60f));
        Assert.False(follower.IsSleeper());
        Assert.Equal(before, calls.Count);

        // Every step the player stands in the area sends it again: an awake follower has nothing left to wake.
        for (int i = 0; i < 5; i++) follower.AwakeFromSleep();
        Assert.Equal(before, calls.Count);
    }
}
