namespace Waketrail.Engine.Routines;

/// <summary>Waits until the condition holds; it is tested once per frame when routines resume.</summary>
public sealed class WaitUntil : IWaitInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public bool KeepWaiting => !_condition();
}
