namespace QV;

/// <summary>A zone without the zone entry: no fade, music, UI group or characters.</summary>
public sealed class Zone00 : QVScene
{
    public override IEnumerator PreEnter(Scene nextScene)
    {
        yield break;
    }
}
