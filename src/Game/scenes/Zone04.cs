namespace QV;

/// <summary>The scene class of "Zone04": a zone with the common zone entry.</summary>
public sealed class Zone04 : SceneBase;
