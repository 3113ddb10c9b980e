using QV;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

/// <summary>Drags under cameras like the zones' own: the pointer is followed in the target's plane, whatever the camera's distance.</summary>
[Collection(nameof(GameStatics))]
public sealed class TriggerDragPlaneTests : IDisposable
{
    private readonly PuzzleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false, -10f, 0f)]    // a zone camera: perspective, 10 units behind the play plane
    [InlineData(false, -10f, 0.5f)]  // a target standing a little behind the play plane
    [InlineData(true, -10f, 0f)]
    [InlineData(false, -25f, 0f)]
    public void A_dragged_target_follows_the_pointer_in_its_own_plane(bool orthographic, float cameraZ, float targetZ)
    {
        var camera = _rig.MainCamera(cameraZ);
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60f;
        var target = new GameObject("Crate");
        target.Transform.Position = new Vector3(0, 0, targetZ);
        var step = _rig.Step<CountingStep>("Step");
        step.targetObject = target.Transform;
        var trigger = _rig.Area<TriggerDrag>("Crate handle", new Vector3(0, 0, targetZ), false, step);
        Vector2 Screen(float x, float y)
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, y, targetZ));
            return new Vector2(s.X, s.Y);
        }

        _rig.World.Input.SetPointer(Screen(0, 0), true);
        _rig.Frames(1);
        Assert.True(trigger.IsDragging);
        _rig.World.Input.SetPointer(Screen(2, 0.5f), true);
        _rig.Frames(1);
        Assert.Equal(2f, target.Transform.Position.X, 2);
        Assert.Equal(0.5f, target.Transform.Position.Y, 2);
        Assert.Equal(targetZ, target.Transform.Position.Z, 3);

        _rig.World.Input.SetPointer(Screen(4, 0), true);   // beyond the radius of 3 in the target's plane
        _rig.Frames(1);
        Assert.Equal(2f, target.Transform.Position.X, 2);

        _rig.World.Input.SetPointer(Screen(2, 0.5f), false);
        _rig.Frames(1);
        Assert.Equal(1, step.actions);
    }
}
