namespace QV;

/// <summary>The scene class of "Zone05": a zone with the common zone entry.</summary>
public sealed class Zone05 : SceneBase;
