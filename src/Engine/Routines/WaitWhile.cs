namespace Waketrail.Engine.Routines;

/// <summary>Waits while the condition holds; it is tested once per frame when routines resume.</summary>
public sealed class WaitWhile : IWaitInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public bool KeepWaiting => _condition();
}
