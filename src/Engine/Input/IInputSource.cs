namespace Waketrail.Engine.Input;

/// <summary>Feeds raw device state into a world at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's raw state into <c>world.Input</c>; may also pause, resume or quit the world.</summary>
    void Poll(World world, int frame);
}
