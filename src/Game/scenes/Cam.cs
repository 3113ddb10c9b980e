namespace QV;

/// <summary>A test scene that does nothing of its own.</summary>
public sealed class Cam : QVScene
{
    public override IEnumerator PreEnter(Scene nextScene)
    {
        yield break;
    }
}
