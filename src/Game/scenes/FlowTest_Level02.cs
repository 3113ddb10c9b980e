namespace QV;

/// <summary>The test zone after the direction screen; the same as <see cref="FlowTest_Level01"/>.</summary>
public sealed class FlowTest_Level02 : SceneBase;
