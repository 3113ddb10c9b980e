namespace Waketrail.Game.Tests.Sound;

/// <summary>The named sound player keeps a static shared instance: its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundManagerCollection
{
    public const string Name = "SoundManager statics";
}
