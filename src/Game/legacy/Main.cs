using Waketrail.Engine.Rendering;
using Waketrail.Engine.Tweens;
using Waketrail.Engine.Ui;

namespace Waketrail.Game.Legacy;

/// <summary>
/// The older front end's intro and title screen: a logo and team name, the animated title, a tap that loads the
/// game scene beside it behind a stepped loading bar, and an in-game exit menu (continue, or back to the title).
/// </summary>
public partial class Main : Behaviour
{
    public const string SoundManagerTemplatePath = "Templates/SoundManager";
    private const string ZoneSceneMark = "Zone";

    private static readonly Color TransparentWhite = new(1f, 1f, 1f, 0f);
    private static readonly Color TitleTint = new(0.9f, 0.4f, 0.4f, 1f);
    private static readonly Vector3 BackgroundStart = new(996f, 0f, 0f);
    private static readonly Vector3 BackgroundEnd = new(-4548f, 0f, 0f);

    /// <summary>The game scene the front end loaded last; kept, unloaded, after going back to the title.</summary>
    public static Scene? CurScene;

    [ContentField] private string _sceneName = string.Empty;
    public GameObject? soundManager;
    public Coroutine? coChangeScene;
    [ContentField] private GameObject? _intro_parent = null;
    [ContentField] private GameObject? _title_parent = null;
    private Coroutine? _coStart;
    [ContentField] private Image? _teamLogo = null;
    [ContentField] private Image? _char = null;
    [ContentField] private Image? _char2 = null;
    [ContentField] private Text? _titleLable = null;
    [ContentField] private Text? _teamNameLabel = null;
    // Scenes still set it, though nothing draws through it any more.
#pragma warning disable CS0414
    [ContentField] private SpriteRenderer? _fade = null;
#pragma warning restore CS0414
    [ContentField] private GameObject? _loading = null;
    [ContentField] private Image? _loadingSprite = null;
    [ContentField] private GameObject? _pressButton = null;
    [ContentField] private Text? _pressButtonLable = null;
    [ContentField] private RectTransform? _bg = null;
    [ContentField] private Image? _bgsprite = null;
    private bool _isUpdateCheck;
    [ContentField] private GameObject? _exitBtnGo = null;
    [ContentField] private GameObject? _exitMenuGo = null;
    [ContentField] private Button? _continueBtn = null;
    [ContentField] private Button? _exitBtn = null;

    /// <summary>A tap at the title is awaited.</summary>
    public bool IsUpdateCheck => _isUpdateCheck;

    protected override void Awake()
    {
        SetActive(_intro_parent, true);
        SetActive(_title_parent, false);
        SetActive(_exitBtnGo, false);
        SetActive(_exitMenuGo, false);
        SetActive(_loading, false);
        SetActive(_pressButton, false);

        var exitButton = _exitBtnGo.Exists() ? _exitBtnGo.GetComponent<Button>() : null;
        if (exitButton.Exists())
        {
            exitButton.OnClick.AddListener(() =>
            {
                SetActive(_exitMenuGo, true);
                CurState = State.GameMenu;
            });
        }
        if (_continueBtn.Exists())
        {
            _continueBtn.OnClick.AddListener(() =>
            {
                SetActive(_exitMenuGo, false);
                CurState = State.Game;
            });
        }
        if (_exitBtn.Exists()) _exitBtn.OnClick.AddListener(() => StartCoroutine(CoReStart()));

        // Run as the boot scene, the older front end has no boot component: this screen, loaded for the whole of
        // its run, hosts the keyed routines of the characters (their animation locks) instead.
        if (!CoManager.Host.Exists()) CoManager.Init(this);

        StartGame();
    }

    protected override void Start()
    {
        if (soundManager.Exists()) return;
        var template = Resources.Load<Template>(SoundManagerTemplatePath);
        if (template is null)
        {
            Log.Warning("Main: there is no \"" + SoundManagerTemplatePath + "\" to make the sound player from.");
            return;
        }
        soundManager = template.Instantiate(Vector3.Zero, 0f);
    }

    /// <summary>(Re)starts the intro.</summary>
    public void StartGame()
    {
        if (_coStart is not null)
        {
            CurState = State.Intro;
            StopCoroutine(_coStart);
            // The stopped intro's fades would otherwise keep running against the new one's.
            KillIntroTweens();
        }
        _coStart = StartCoroutine(CoStart());
    }

    protected override void Update()
    {
        if (!_isUpdateCheck || CurState != State.Title || !Input.GetMouseButtonDown(0)) return;
        _isUpdateCheck = false;
        ActiveScene(_sceneName, () =>
        {
            _isUpdateCheck = false;
            SetActive(_title_parent, false);
            CurState = State.Game;
            SetActive(_exitBtnGo, true);
            CurScene = World.Scenes.GetSceneByName(_sceneName);
        });
    }

    private void ActiveScene(string sceneName, Action? completeAction)
    {
        if (string.IsNullOrEmpty(sceneName)) return;
        if (coChangeScene is not null) StopCoroutine(coChangeScene);
        coChangeScene = StartCoroutine(CoSceneChange(sceneName, completeAction));
    }

    /// <summary>Intro, then title: the whole opening as one timed sequence.</summary>
    public IEnumerator CoStart()
    {
        SetActive(_intro_parent, true);
        SetColor(_teamNameLabel, TransparentWhite);
        SetColor(_char, TransparentWhite);
        SetColor(_char2, TransparentWhite);
        SetColor(_teamLogo, TransparentWhite);
        if (_bg.Exists()) _bg.Transform.LocalPosition = BackgroundStart;
        SetColor(_bgsprite, TransparentWhite);
        yield return new WaitForSeconds(0.4f);

        yield return Fade(_teamLogo, 1f, 1.2f);
        yield return new WaitForSeconds(1f);
        yield return Fade(_teamLogo, 0f, 0.4f);
        yield return Fade(_teamNameLabel, 1f, 0.3f);
        yield return new WaitForSeconds(1.2f);
        yield return Fade(_teamNameLabel, 0f, 0.7f);

        SetColor(_titleLable, TransparentWhite);
        SetActive(_title_parent, true);
        SetActive(_intro_parent, false);
        yield return Fade(_titleLable, 1f, 1f);
        yield return Fade(_char, 1f, 0.8f);
        yield return Fade(_char2, 1f, 0.4f);
        if (_titleLable.Exists()) yield return _titleLable.DOColor(TitleTint, 1f).WaitForCompletion();

        if (_bgsprite.Exists()) _bgsprite.DOFade(1f, 0.4f);
        if (_bg.Exists()) _bg.Transform.DOMove(BackgroundEnd, 100f);
        SetActive(_pressButton, true);
        if (_pressButtonLable.Exists()) _pressButtonLable.DOFade(1f, 1f);
        _isUpdateCheck = true;
        CurState = State.Title;
    }

    /// <summary>Swaps the game scene, then plays the loading bar (a fixed animation, not a measure of loading).</summary>
    public IEnumerator CoSceneChange(string sceneName, Action? completeAction)
    {
        // A scene already gone (back at the title) has nothing left to unload.
        if (CurScene is not null && !string.IsNullOrEmpty(CurScene.Name) && CurScene.IsLoaded)
        {
            CoManager.UnloadCo();
            yield return World.Scenes.UnloadSceneAsync(CurScene);
        }

        var load = World.Scenes.LoadSceneAsync(sceneName);
        yield return load;
        if (!load.Succeeded) Log.Error("Main: the scene \"" + sceneName + "\" could not be loaded: " + load.Error);

        if (completeAction is null) yield break;
        SetActive(_loading, true);
        yield return Bar(0.1f, 0.2f);
        yield return Bar(0.3f, 0.11f);
        yield return Bar(0.4f, 0.2f);
        yield return Bar(0.7f, 0.11f);
        yield return Bar(0.9f, 0.66f);
        yield return Bar(1f, 0.5f);
        SetActive(_loading, false);
        completeAction();
    }

    /// <summary>Back to the title from a zone: unloads the game scene behind the title and plays a short bar.</summary>
    public IEnumerator CoReStart()
    {
        if (CurScene is null || !CurScene.Name.Contains(ZoneSceneMark, StringComparison.Ordinal)) yield break;
        SetColor(_titleLable, TransparentWhite);
        SetActive(_title_parent, true);
        SetActive(_intro_parent, false);
        if (CurScene.IsLoaded)
        {
            // The game scene's characters go with it, and so must their keyed routines.
            CoManager.UnloadCo();
            yield return World.Scenes.UnloadSceneAsync(CurScene);
        }

        yield return Fade(_titleLable, 1f, 1f);
        SetActive(_loading, true);
        yield return Bar(0.1f, 0.2f);
        yield return Bar(0.3f, 0.11f);
        yield return Bar(0.7f, 0.11f);
        yield return Bar(1f, 0.5f);
        SetActive(_loading, false);
        _isUpdateCheck = true;
        CurState = State.Title;
    }

    /// <summary>Finds an active object by name in the loaded scenes and deactivates it.</summary>
    public GameObject? GetGo(string name)
    {
        var go = GameObject.Find(name);
        if (go is not null) go.SetActive(false);
        return go;
    }

    /// <summary>As <see cref="GetGo"/>, returning the transform.</summary>
    public Transform? GetTr(string name) => GetGo(name)?.Transform;

    public void SetUI() { }

    private WaitForSeconds Bar(float fill, float seconds)
    {
        if (_loadingSprite.Exists()) _loadingSprite.FillAmount = fill;
        return new WaitForSeconds(seconds);
    }

    // A missing picture waits nothing: the sequence goes on without it.
    private static object? Fade(Graphic? graphic, float alpha, float seconds) =>
        graphic.Exists() ? graphic.DOFade(alpha, seconds).WaitForCompletion() : null;

    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic.Exists()) graphic.Color = color;
    }

    private static void SetActive(GameObject? go, bool value)
    {
        if (go.Exists()) go.SetActive(value);
    }

    private void KillIntroTweens()
    {
        Graphic?[] graphics = [_teamLogo, _teamNameLabel, _titleLable, _char, _char2, _bgsprite, _pressButtonLable];
        foreach (var g in graphics)
            if (g.Exists()) World.Tweens.Kill(g);
        if (_bg.Exists()) _bg.Transform.DOKill();
    }
}
