namespace QV.GooglePlay;

/// <summary>Identifiers of the game's Google Play Games entries; their values belong to the service configuration.</summary>
public static class GPGSIds
{
    public const string achievement_test = "achievement_test";
}
