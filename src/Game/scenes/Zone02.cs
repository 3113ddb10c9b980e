namespace QV;

/// <summary>The scene class of "Zone02": a zone with the common zone entry.</summary>
public sealed class Zone02 : SceneBase;
