namespace QV;

/// <summary>
/// The vista after the ending (Zone00's content): the screen clears over the valley, the camera drifts slowly
/// across it, "the end" appears, and after a while the screen darkens and the title returns. The zone entry
/// of Zone00 touches nothing, so the vista does its own fading; it hides the in-game UI (there is nothing to
/// play) and, since the story is over, stores progress at the start of the first zone: the next game begins anew.
/// </summary>
public sealed class EndingVista : Behaviour
{
    /// <summary>The camera that drifts; none holds the view still.</summary>
    public Transform? drift;

    /// <summary>How far the camera drifts over the whole vista.</summary>
    public Vector3 driftBy = new(6f, 0f, 0f);

    /// <summary>Shown after <see cref="endTextDelay"/> seconds: "the end" and the credits.</summary>
    public GameObject? endText;

    public float fadeInSeconds = 3f;
    public float endTextDelay = 8f;

    /// <summary>Seconds from the start until the screen begins to darken.</summary>
    public float seconds = 22f;

    public float fadeOutSeconds = 2.5f;
    public string nextSceneName = "Title";

    private Vector3 _from;
    private float _elapsed;
    private WaitForSeconds? _untilText, _untilDark, _darkening;

    protected override void Start()
    {
        QVUI.SetActiveParent((string?)null);
        QVUI.FadeTo(0f, fadeInSeconds);
        User.SetPlayData(1, 0);
        User.Save();
        if (endText.Exists()) endText.SetActive(false);
        if (drift.Exists()) _from = drift.Position;
        // Its waits are made here, with the routine, so the vista's frames allocate nothing while it plays.
        _untilText = new WaitForSeconds(endTextDelay);
        _untilDark = new WaitForSeconds(Math.Max(0f, seconds - endTextDelay));
        _darkening = new WaitForSeconds(fadeOutSeconds);
        StartCoroutine(Run());
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (!drift.Exists()) return;
        float total = seconds + fadeOutSeconds;
        float u = total > 0f ? Math.Clamp(_elapsed / total, 0f, 1f) : 1f;
        drift.Position = _from + driftBy * (0.5f - 0.5f * MathF.Cos(MathF.PI * u));
    }

    private IEnumerator Run()
    {
        yield return _untilText;
        if (endText.Exists()) endText.SetActive(true);
        yield return _untilDark;
        // The fade runs as long as the wait on the game clock; waiting on the fade itself would make a new wait.
        QVUI.FadeTo(1f, fadeOutSeconds);
        yield return _darkening;
        QVMain.LoadScene(nextSceneName, null);
    }
}
