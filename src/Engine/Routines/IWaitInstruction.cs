namespace Waketrail.Engine.Routines;

/// <summary>A wait a routine can yield: it resumes at the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitInstruction
{
    bool KeepWaiting { get; }
}
