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

    /// <summary>
    /// Shows test screen <paramref name="index"/> and uncovers the screen: the boot scene starts under its opaque fade
    /// cover so that no first frame flashes, and in the normal flow the intro lifts it; here each test screen does.
    /// </summary>
    protected static void ShowTestScreen(int index)
    {
        QVUI.SetUI(index);
        QVUI.FadeTo(0f, 0f);
    }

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
