namespace Waketrail.Engine.Tests.Content.TwinB;

/// <summary>Shares its short name with TwinA.Twin, so content must write the full name.</summary>
public sealed class Twin : Behaviour;
