namespace QV;

/// <summary>
/// A screen of the test flow: shows one of the boot scene's test screens, waits a second and goes on to the
/// next scene of the chain.
/// </summary>
public abstract class FlowTestScene : QVScene
{
    private static readonly WaitForSeconds s_wait = new(1f);

    /// <summary>The scene this screen leads to.</summary>
    protected abstract string NextSceneName { get; }

    public override void Enter()
    {
        base.Enter();
        _mono.StartCoroutine(GoOn());
    }

    private IEnumerator GoOn()
    {
        yield return s_wait;
        QVMain.LoadScene(NextSceneName, null);
    }
}
