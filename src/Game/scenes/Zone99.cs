namespace QV;

/// <summary>The scene class of "Zone99": a zone with the common zone entry.</summary>
public sealed class Zone99 : SceneBase;
