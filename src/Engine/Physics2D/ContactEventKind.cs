namespace Waketrail.Engine.Physics2D;

/// <summary>What happened to a touching pair in a physics step.</summary>
internal enum ContactEventKind
{
    Enter,
    Stay,
    Exit,
}
