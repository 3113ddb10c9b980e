namespace Waketrail.Engine.Core;

/// <summary>Static access to the current world's seeded random source.</summary>
public static class GameRandom
{
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float Value => World.Current.Random.Value;
}
