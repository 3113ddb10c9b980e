namespace QV;

/// <summary>Zone scene names.</summary>
public static class Config
{
    public const string LevelSceneName = "Zone";

    /// <summary>"Zone" followed by the index, zero-padded to at least two digits.</summary>
    public static string GetZoneSceneName(int index) => LevelSceneName + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
