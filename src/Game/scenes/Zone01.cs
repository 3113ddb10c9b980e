namespace QV;

/// <summary>The scene class of "Zone01": a zone with the common zone entry.</summary>
public sealed class Zone01 : SceneBase;
