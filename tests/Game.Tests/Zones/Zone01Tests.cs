/*
 * Plays Zone01 in the shipped content through simulated keys, pointer and gamepad, one frame at a
 * time. Tests either place the player near the spot they are about or walk the whole zone, and
 * judge by position, pose, ferry state and the current scene. Waiting loops have a frame limit, so
 * a player who gets stuck ends the loop and fails the assertion after it. Held input stays down
 * until a test releases it, which is why key changes are paired around the waits.
 */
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

    private GameObject EnterZone() => ZoneRig.Enter(_t, "Zone01");

    /// <summary>
    /// Turns seconds into frames at 60 per second, rounding up so that a wait is never shorter than
    /// asked: 0.5 gives 30.
    /// </summary>
    private void Seconds(float s) => _t.Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>
    /// The default height is that of a player standing on the meadow; the walk to the west expects
    /// a Y between 0.5 and 0.7.
    /// </summary>
    private static void Place(GameObject player, float x, float y = 0.62f) => ZoneRig.Teleport(player, x, y);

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
        // Ends once the player is 3 past the plank, or after 600 frames, which is 10 seconds.
        for (int i = 0; i < 600 && player.Transform.Position.X < plank + 3f; i++)
        {
            _t.Frames(1);
            // Within 0.9 of the plank's centre the player must be crouched and show it. Further
            // out a crouch is still allowed, as it may begin early or end late, but the pose may
            // not show without one.
            bool under = MathF.Abs(player.Transform.Position.X - plank) < 0.9f;
            if (under)
            {
                Assert.True(controller.m_wasCrouching, $"not crouched under the plank at x = {player.Transform.Position.X}");
                Assert.True(pose.IsShown, "crouched under the plank without showing it");
                sawDucking = true;
            }
            if (!controller.m_wasCrouching) Assert.False(pose.IsShown, $"ducking in the open at x = {player.Transform.Position.X}");
        }
        // Without this the test would pass when no frame fell under the plank, since the checks in
        // the loop would not have run.
        Assert.True(sawDucking);
        Assert.True(player.Transform.Position.X > plank + 3f, "stuck under the plank");
        // Allows a few frames for the pose to go. Right is still held, so the player should be
        // running by then.
        _t.Frames(3);
        Assert.False(pose.IsShown);
        Assert.Equal(CharacterState.Run, player.GetComponent<Character>()!.currentState);
    }

    /// <summary>
    /// Looks the ferry up on each read, so every use gets its position at that moment.
    /// </summary>
    private static float FerryX => GameObject.Find("Ferry")!.Transform.Position.X;

    private static Waketrail.Game.Puzzles.PuzzleTween Crossing =>
        GameObject.Find("FerryStep")!.GetComponent<Waketrail.Game.Puzzles.PuzzleTween>()!;

    /// <summary>From check point 2, walks into the ferry's call and rides across; false when the ferry never carried the player over.</summary>
    private bool CrossFromCheckPoint2(GameObject player)
    {
        _t.World.Input.SetKey(Key.Right, true);
        Seconds(0.8f);
        _t.World.Input.SetKey(Key.Right, false);
        // No key is held during this wait, so it is the ferry that has to bring the player past
        // 39.
        for (int i = 0; i < 600 && player.Transform.Position.X < 39f; i++) _t.Frames(1);
        Seconds(0.5f);
        // X alone would also accept a player who has dropped into a pit; the height above 0 rules
        // that out.
        return player.Transform.Position.X > 39f && player.Transform.Position.Y > 0f;
    }

    [Fact]
    public void The_ferry_comes_back_by_itself_and_carries_the_player_again()
    {
        var player = EnterZone();
        Place(player, 30.5f);   // check point 2
        Seconds(0.5f);
        Assert.True(CrossFromCheckPoint2(player), $"first crossing ended at {player.Transform.Position}");
        _t.World.Input.SetKey(Key.Right, true);   // step off onto the far meadow
        Seconds(0.6f);
        _t.World.Input.SetKey(Key.Right, false);
        Assert.True(player.Transform.Position.X > 41f);

        Seconds(7f);
        // 34.6 is the ferry's place on the near side. The step must also be awake and Ready there,
        // or it could not be called a second time.
        Assert.Equal(34.6f, FerryX, 1);
        Assert.False(Crossing.isSleep);
        Assert.Equal(Waketrail.Game.Puzzles.PuzzleBase.State.Ready, Crossing.puzzleState);

        Place(player, 30.5f);
        Seconds(0.5f);
        Assert.True(CrossFromCheckPoint2(player), $"second crossing ended at {player.Transform.Position}");
    }

    [Fact]
    public void A_fall_into_the_far_pit_after_crossing_comes_back_to_check_point_2_and_the_ferry_takes_the_player_over_again()
    {
        var player = EnterZone();
        Place(player, 30.5f);
        Seconds(0.5f);
        Assert.True(CrossFromCheckPoint2(player));
        _t.World.Input.SetKey(Key.Right, true);
        Seconds(0.6f);
        _t.World.Input.SetKey(Key.Right, false);
        Seconds(0.3f);

        // Back off the far meadow's edge into the pit.
        _t.World.Input.SetKey(Key.Left, true);
        // The fall puts the player back at 30.5, which ends the loop because that is below 32.
        for (int i = 0; i < 600 && player.Transform.Position.X > 32f; i++) _t.Frames(1);
        _t.World.Input.SetKey(Key.Left, false);
        Seconds(0.5f);
        Assert.Equal(30.5f, player.Transform.Position.X, 0);   // check point 2

        // Straight to the call, before the ferry is back: the player waits there and is carried when it docks.
        Assert.True(FerryX > 36f, $"the ferry is already back at {FerryX}");
        _t.World.Input.SetKey(Key.Right, true);
        for (int i = 0; i < 120 && player.Transform.Position.X < 32.4f; i++) _t.Frames(1);
        _t.World.Input.SetKey(Key.Right, false);
        Seconds(0.3f);
        Assert.InRange(player.Transform.Position.X, 32.1f, 33.1f);   // in the call area, at the pit's edge
        // The ferry is still away, so the player is really waiting and has not just boarded.
        Assert.True(FerryX > 35f);
        // The limit is 900 frames here, not 600, because the wait covers the ferry's return as
        // well as the crossing.
        for (int i = 0; i < 900 && player.Transform.Position.X < 39f; i++) _t.Frames(1);
        Seconds(0.5f);
        Assert.True(player.Transform.Position.X > 39f && player.Transform.Position.Y > 0f, $"after the fall the crossing ended at {player.Transform.Position}");
        _t.World.Input.SetKey(Key.Right, true);
        for (int i = 0; i < 600 && QVMain.CurScene is not Zone02; i++) _t.Frames(1);
        Assert.IsType<Zone02>(QVMain.CurScene);
    }

    [Fact]
    public void Walking_west_from_the_spawn_point_stops_at_the_end_of_the_meadow()
    {
        var player = EnterZone();
        _t.World.Input.SetKey(Key.Left, true);
        Seconds(5f);
        Assert.InRange(player.Transform.Position.X, -15.36f, -14f);
        Assert.InRange(player.Transform.Position.Y, 0.5f, 0.7f);   // on the ground, not falling off the world
    }

    [Fact]
    public void The_mouse_alone_finishes_the_zone()
    {
        var player = EnterZone();
        var input = _t.World.Input;
        // Held far to the right of the character: it walks right (the camera keeps it in the middle).
        input.SetPointer(new Vector2(1200, 400), true);
        for (int i = 0; i < 600 && player.Transform.Position.X < 4f; i++) _t.Frames(1);
        // A quick flick up while holding: the jump over the pit.
        for (int i = 1; i <= 6; i++)
        {
            // The pointer goes up by 15 pixels a frame, from 385 to 310 over six frames, without
            // being released.
            input.SetPointer(new Vector2(1200, 400 - 15 * i), true);
            _t.Frames(1);
        }
        // The log line shows that the flick was taken as a jump; otherwise a failure would only
        // surface at the end of the long wait below.
        Assert.Contains("Du Jump!", _t.InfoLines);
        input.SetPointer(new Vector2(1200, 310), true);
        // The pointer stays held at the flick's last point, so this one input has to cover the
        // rest of the zone within 3000 frames, or 50 seconds.
        for (int i = 0; i < 3000 && QVMain.CurScene is not Zone02; i++) _t.Frames(1);
        Assert.IsType<Zone02>(QVMain.CurScene);
    }

    [Fact]
    public void The_gamepad_alone_finishes_the_zone()
    {
        var player = EnterZone();
        var input = _t.World.Input;
        // The stick stays fully to the right to the end; only the jump button is pressed and
        // released.
        input.SetGamepadHorizontal(1f);
        for (int i = 0; i < 600 && player.Transform.Position.X < 4f; i++) _t.Frames(1);
        input.SetGamepadButton(GamepadButton.South, true);
        _t.Frames(3);
        input.SetGamepadButton(GamepadButton.South, false);
        for (int i = 0; i < 3000 && QVMain.CurScene is not Zone02; i++) _t.Frames(1);
        Assert.IsType<Zone02>(QVMain.CurScene);
    }
}
