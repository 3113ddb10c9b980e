namespace Waketrail.Engine.Audio;

/// <summary>Level conversions shared by the mixer and its groups.</summary>
internal static class AudioMath
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    /// <summary>Decibels to a linear factor; at or below -80 dB it is exactly 0, so "silent" really is.</summary>
    public static float DbToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
}
