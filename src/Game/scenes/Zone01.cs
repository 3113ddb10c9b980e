namespace QV;

/// <summary>The scene class of "Zone01": a zone with the common zone entry, under the title's rain.</summary>
public sealed class Zone01 : SceneBase
{
    protected override bool Rains => true;
}
