namespace Waketrail.Engine.Physics2D;

/// <summary>How a force added to a 2D body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>Acts over the next physics step (newtons: mass × metres per second squared).</summary>
    Force = 0,

    /// <summary>Changes the momentum at once.</summary>
    Impulse = 1,
}
