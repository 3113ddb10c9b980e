namespace QV;

/// <summary>
/// The end of the test chain: a playable test zone (zone entry, characters, camera), so the chain ends where a
/// developer can walk; "FlowTest_Level02" is its twin after the direction screen.
/// </summary>
public sealed class FlowTest_Level01 : SceneBase;
