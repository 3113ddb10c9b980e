using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Zones;

/// <summary>Zone01 as a player meets it: the low plank, the ferry over the wide pit, and the ways back after a fall.</summary>
[Collection(nameof(GameStatics))]
public sealed class Zone01Tests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    private GameObject EnterZone()
    {
        _t.EnterZone("Zone01");
        return GameObject.FindWithTag("Player")!;
    }

    private void Seconds(float s) => _t.Frames((int)MathF.Ceiling(s * 60f));

    private static void Place(GameObject player, float x, float y = 0.62f)
    {
        player.Transform.Position = new Vector3(x, y, 0);
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    [Fact]
    public void Walking_under_the_low_plank_shows_the_player_ducking_while_it_slows_down()
    {
        var player = EnterZone();
        var pose = player.GetComponent<CrouchPose>()!;
        var controller = player.GetComponent<CharacterController2D>()!;
        Place(player, 11f);
        Seconds(0.5f);
        _t.World.Input.SetKey(Key.Right, true);
        var plank = GameObject.Find("Plank")!.Transform.Position.X;
        bool sawDucking = false;
        for (int i = 0; i < 600 && player.Transform.Position.X < plank + 3f; i++)
        {
            _t.Frames(1);
            bool under = MathF.Abs(player.Transform.Position.X - plank) < 0.9f;
            if (under)
            {
                Assert.True(controller.m_wasCrouching, $"not crouched under the plank at x = {player.Transform.Position.X}");
                Assert.True(pose.IsShown, "crouched under the plank without showing it");
                sawDucking = true;
            }
            if (!controller.m_wasCrouching) Assert.False(pose.IsShown, $"ducking in the open at x = {player.Transform.Position.X}");
        }
        Assert.True(sawDucking);
        Assert.True(player.Transform.Position.X > plank + 3f, "stuck under the plank");
        _t.Frames(3);
        Assert.False(pose.IsShown);
        Assert.Equal(CharacterState.Run, player.GetComponent<Character>()!.currentState);
    }
}
