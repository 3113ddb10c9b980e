namespace QV;

/// <summary>The scene class of "Zone03": a zone with the common zone entry.</summary>
public sealed class Zone03 : SceneBase;
