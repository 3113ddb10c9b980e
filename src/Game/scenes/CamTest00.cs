namespace QV;

/// <summary>The scene class of "CamTest00": a zone with the common zone entry.</summary>
public sealed class CamTest00 : SceneBase;
