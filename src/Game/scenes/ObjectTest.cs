namespace QV;

/// <summary>The scene class of "ObjectTest": a zone with the common zone entry.</summary>
public sealed class ObjectTest : SceneBase;
