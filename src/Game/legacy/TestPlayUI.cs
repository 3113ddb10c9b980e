using Waketrail.Engine.Tweens;
using Waketrail.Engine.Ui;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Legacy;

/// <summary>
/// The play-test overlay: fades in with a logo, waits for a tap to start, and once the player has walked far enough
/// to the right plays the ending picture, fades out and restarts the level.
/// </summary>
public class TestPlayUI : Behaviour
{
    private const string PlayerTag = "Player";
    private const float EndX = 225f;
    private static readonly Vector3 DirectionStart = new(2042f, 272f, 0f);
    private const float DirectionEndX = 315f;

    /// <summary>The overlay created last.</summary>
    public static TestPlayUI? Instance;

    [ContentField] private Text? _presstheBtn = null;
    [ContentField] private Image? _fade = null;
    [ContentField] private Image? _logo = null;
    private bool _isStart;
    private Transform? _tr;
    public CanvasGroup? group;
    [ContentField] private GameObject? _directionGo = null;

    /// <summary>The tap to start has come.</summary>
    public bool IsStart => _isStart;

    protected override void Awake()
    {
        Instance = this;
        GameStartReady();
    }

    public void GameStartReady() => StartCoroutine(CoGameStartReady());

    public void GameStart() { }

    public void GameEndDirect() => StartCoroutine(CoGameEndDirect());

    public void GameEnd()
    {
        var game = GameManager.Instance;
        if (game.Exists()) game.RestartLevel();
        GameStartReady();
    }

    protected override void Update()
    {
        if (!_isStart && Input.GetMouseButtonDown(0))
        {
            if (group.Exists()) group.DOFade(0f, 1f);
            if (_logo.Exists()) _logo.GameObject.SetActive(false);
            _isStart = true;
        }

        if (!_tr.Exists())
        {
            var player = GameObject.FindWithTag(PlayerTag);
            var character = player is not null ? player.GetComponent<Character>() : null;
            _tr = character.Exists() ? character.Transform : null;
        }
        // Every frame past the line starts another ending; the first to finish restarts the level, which takes
        // the others away with the scene.
        else if (_tr.LocalPosition.X > EndX)
        {
            GameEndDirect();
        }
    }

    public IEnumerator CoGameStartReady()
    {
        if (_directionGo.Exists()) _directionGo.SetActive(false);
        if (group.Exists()) group.Alpha = 0f;
        if (_fade.Exists()) _fade.Color = new Color(0f, 0f, 0f, 1f);
        if (_logo.Exists()) _logo.GameObject.SetActive(false);
        if (_presstheBtn.Exists()) _presstheBtn.GameObject.SetActive(false);
        if (group.Exists()) yield return group.DOFade(1f, 1f).WaitForCompletion();

        if (_fade.Exists()) yield return _fade.DOFade(0f, 1f).WaitForCompletion();

        if (_logo.Exists())
        {
            _logo.GameObject.SetActive(true);
            _logo.Color = new Color(1f, 1f, 1f, 0f);
            yield return _logo.DOFade(1f, 1.2f).WaitForCompletion();
        }
    }

    public IEnumerator CoGameEndDirect()
    {
        if (group.Exists()) group.Alpha = 0f;
        var direction = _directionGo.Exists() ? _directionGo.Transform : null;
        if (direction is not null)
        {
            direction.Position = DirectionStart;
            _directionGo!.SetActive(true);
        }
        if (group.Exists()) yield return group.DOFade(1f, 1f).WaitForCompletion();

        if (direction is not null) yield return direction.DOMoveX(DirectionEndX, 8f).WaitForCompletion();

        if (_fade.Exists()) yield return _fade.DOFade(1f, 1f).WaitForCompletion();

        GameEnd();
    }
}
