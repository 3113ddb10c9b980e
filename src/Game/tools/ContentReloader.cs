using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tools;

/// <summary>
/// Live content reload for designers: F5 (and, with --watch, any change of a file under the content folder)
/// reads the content again and rebuilds the current zone in place. The player and the companions keep their
/// positions, facing, waking and animation states where their objects still exist. A content error keeps the
/// running zone, shows the error (file, line, column) on screen and in the log, and the next reload tries again.
/// </summary>
public sealed class ContentReloader : Behaviour
{
    /// <summary>Set from the command line's --watch: reload whenever a content file changes.</summary>
    public static bool WatchAtStart;

    /// <summary>Quiet time after the last file change before a watched reload starts, in real seconds.</summary>
    public const float WatchSettleSeconds = 0.3f;

    public bool watch;

    private FileSystemWatcher? _watcher;
    private int _changes;
    private int _seenChanges;
    private float _dueAt = -1f;
    private bool _running;
    private GameObject? _errorPanel;
    private Text? _errorText;

    /// <summary>The problems that stopped the last reload; empty after a good one.</summary>
    public IReadOnlyList<string> LastErrors { get; private set; } = [];

    /// <summary>Reloads that rebuilt the zone.</summary>
    public int ReloadCount { get; private set; }

    /// <summary>True while a reload waits for its scene change.</summary>
    public bool IsReloading => _running;

    /// <summary>True while the error panel is shown.</summary>
    public bool ShowsError => _errorPanel.Exists() && _errorPanel.ActiveSelf;

    /// <summary>The text of the error panel.</summary>
    public string ErrorText => _errorText?.Value ?? string.Empty;

    protected override void Awake()
    {
        if (WatchAtStart) watch = true;
        BuildErrorPanel();
    }

    protected override void OnEnable()
    {
        if (watch) StartWatching();
    }

    protected override void OnDisable()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    private void StartWatching()
    {
        var root = World.Resources.ContentRoot;
        if (!Directory.Exists(root)) return;
        try
        {
            _watcher = new FileSystemWatcher(root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.DirectoryName,
            };
            FileSystemEventHandler changed = (_, _) => Interlocked.Increment(ref _changes);
            _watcher.Changed += changed;
            _watcher.Created += changed;
            _watcher.Deleted += changed;
            _watcher.Renamed += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.EnableRaisingEvents = true;
            Log.Info($"Watching {root} for content changes.");
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"Content changes cannot be watched: {ex.Message}");
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F5)) Reload();
        int changes = Volatile.Read(ref _changes);
        float now = Time.RealTimeSinceStartup;
        if (changes != _seenChanges)
        {
            // Editors write in several steps; wait until the folder has been quiet for a moment.
            _seenChanges = changes;
            _dueAt = now + WatchSettleSeconds;
        }
        if (_dueAt >= 0f && now >= _dueAt)
        {
            _dueAt = -1f;
            Reload();
        }
    }

    /// <summary>Reads the content again and rebuilds the current zone; false when nothing was started.</summary>
    public bool Reload()
    {
        if (_running || QV.QVMain.IsChangingScene)
        {
            Log.Warning("Content reload skipped: a scene change is running.");
            return false;
        }
        var scene = QV.QVMain.CurScene;
        if (scene is null)
        {
            Log.Warning("Content reload skipped: no scene is entered.");
            return false;
        }
        var errors = CheckContent();
        if (errors.Count > 0)
        {
            LastErrors = errors;
            Log.Error($"Content reload stopped, the running zone stays ({errors.Count} problem(s)):");
            foreach (var e in errors) Log.Error(e);
            ShowError(errors);
            return false;
        }
        LastErrors = [];
        HideError();
        StartCoroutine(CoReload(scene._sceneName));
        return true;
    }

    /// <summary>Forgets every cached file and checks all content; the problems, each with file, line and column.</summary>
    private List<string> CheckContent()
    {
        World.Resources.ClearCache();
        World.Scenes.ClearSceneCache();
        // The same check as validate: every kind through the game's readers, then the game's own scene rules (scene
        // classes, exits), whose faults would otherwise fade the rebuilt zone to black.
        var problems = SceneContentRules.Validate(World.Resources.ContentRoot).Where(d => d.IsError).Select(d => d.ToString()).ToList();
        if (problems.Count == 0 && DataManager.Instance is { } data)
        {
            var sound = new SoundData();
            if (sound.LoadData()) data.soundData = sound;
        }
        return problems;
    }

    private IEnumerator CoReload(string sceneName)
    {
        _running = true;
        var kept = Snapshot();
        Log.Info($"Content reload: rebuilding \"{sceneName}\".");
        QV.QVMain.LoadScene(sceneName, null);
        // The change starts at once; wait until the new copy is entered.
        while (QV.QVMain.IsChangingScene) yield return null;
        Restore(kept);
        ReloadCount++;
        _running = false;
        Log.Info($"Content reload: \"{sceneName}\" rebuilt.");
    }

    private readonly record struct Kept(string Path, bool IsPlayer, Vector3 Position, Vector2 Velocity, Vector3 Scale,
        bool FacingRight, bool IsSleeper, int StateHash);

    private static List<Kept> Snapshot()
    {
        var list = new List<Kept>();
        var manager = CharacterManager.Instance;
        if (manager is null) return list;
        if (manager.player.Exists() && manager.player.GetComponent<Character>() is { } player) list.Add(Keep(player, true));
        foreach (var follower in manager.followers)
            if (follower.Exists()) list.Add(Keep(follower, false));
        return list;
    }

    private static Kept Keep(Character c, bool isPlayer) => new(
        ScenePath(c.GameObject), isPlayer, c.Transform.Position, c.rigidbody.Exists() ? c.rigidbody.Velocity : Vector2.Zero,
        c.Transform.LocalScale, c.controller is null || c.controller.m_FacingRight, c.isSleeper, c.currentHash);

    /// <summary>The object's path inside its scene (the player's, made from a template, is found by role instead).</summary>
    private static string ScenePath(GameObject go) => go.Path;

    private void Restore(List<Kept> kept)
    {
        var manager = CharacterManager.Instance;
        if (manager is null) return;
        foreach (var k in kept)
        {
            Character? c = k.IsPlayer
                ? manager.player.Exists() ? manager.player.GetComponent<Character>() : null
                : FindFollower(manager, k.Path);
            if (c is null) continue;
            c.Transform.Position = k.Position;
            c.Transform.LocalScale = k.Scale;
            if (c.controller is not null) c.controller.m_FacingRight = k.FacingRight;
            if (c.rigidbody.Exists())
            {
                c.rigidbody.Position = new Vector2(k.Position.X, k.Position.Y);
                c.rigidbody.Velocity = k.Velocity;
            }
            if (!k.IsSleeper && c.isSleeper) c.LateAwakeFromSleep();
            if (k.StateHash != 0 && c.animator.Exists()) c.animator.Play(k.StateHash, 0, 0f);
        }
    }

    private static Character? FindFollower(CharacterManager manager, string path)
    {
        foreach (var f in manager.followers)
            if (f.Exists() && f.GameObject.Path == path) return f;
        return null;
    }

    private void BuildErrorPanel()
    {
        var canvasObject = new GameObject("ReloadErrorCanvas", GameObject.Scene);
        canvasObject.Transform.SetParent(Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        canvas.IsEffects = true;
        _errorPanel = new GameObject("ReloadError", GameObject.Scene);
        _errorPanel.Transform.SetParent(canvasObject.Transform);
        var rt = _errorPanel.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(-40f, 200f);
        rt.AnchoredPosition = new Vector2(0f, 20f);
        var bg = _errorPanel.AddComponent<Image>();
        bg.Color = new Color(0.35f, 0.05f, 0.05f, 0.88f);
        bg.RaycastTarget = false;
        var textObject = new GameObject("message", GameObject.Scene);
        textObject.Transform.SetParent(_errorPanel.Transform);
        var trt = textObject.AddComponent<RectTransform>();
        trt.AnchorMin = Vector2.Zero;
        trt.AnchorMax = Vector2.One;
        trt.SizeDelta = new Vector2(-24f, -16f);
        _errorText = textObject.AddComponent<Text>();
        _errorText.FontSize = 17;
        _errorText.Color = new Color(1f, 0.92f, 0.88f, 1f);
        _errorText.RaycastTarget = false;
        _errorPanel.SetActive(false);
    }

    private void ShowError(List<string> errors)
    {
        if (_errorText is null || !_errorPanel.Exists()) return;
        var shown = errors.Take(6);
        string more = errors.Count > 6 ? $"\n... and {errors.Count - 6} more (see the log)" : string.Empty;
        _errorText.Value = "Content reload failed, the zone keeps running (fix the file and reload with F5):\n"
                           + string.Join("\n", shown) + more;
        _errorPanel.SetActive(true);
    }

    private void HideError() => _errorPanel?.SetActive(false);
}
