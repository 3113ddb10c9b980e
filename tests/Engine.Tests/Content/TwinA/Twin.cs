namespace Waketrail.Engine.Tests.Content.TwinA;

/// <summary>Shares its short name with TwinB.Twin, so content must write the full name.</summary>
public sealed class Twin : Behaviour;
