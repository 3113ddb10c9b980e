using Waketrail.Engine.Tweens;
using Waketrail.Engine.Ui;

namespace QV;

/// <summary>
/// The registry of the screen-space UI in the boot scene: switches the UI group of each screen, finds controls
/// by name (cached), and fades the screen with the full-screen "Fade" image.
/// </summary>
public sealed class QVUI : Behaviour, IManager
{
    public GameObject?[] _testGos = Array.Empty<GameObject?>();
    public GameObject? _menuGo;

    private static QVUI? _instance;
    private Transform? _currentActiveParent;
    private Transform? _uiParent;
    private Transform? _effectParent;
    private Image? _fade;
    private Tween _fadeTween;
    private readonly Dictionary<string, List<Component>> _uiComponentDic = new();
    private readonly Dictionary<string, List<Component>> _effectComponentDic = new();

    public static QVUI? Instance => _instance;

    /// <summary>Forgets the registry of an earlier world; <see cref="GameStatics.Reset"/> calls it.</summary>
    internal static void ResetStatics() => _instance = null;

    /// <summary>The UI group now shown, or none before the first group is chosen.</summary>
    public Transform? CurrentActiveParent => _currentActiveParent;

    public void Init()
    {
        _instance = this;
        _fade = GameObject.Find("Fade")?.GetComponent<Image>();
        _uiParent = GameObject.Find("UI_Canvas")?.Transform;
        _effectParent = GameObject.Find("Effect_Canvas")?.Transform;
    }

    public void Release() => _effectComponentDic.Clear();

    public static void SetActiveParent(string? parentName)
    {
        var ui = _instance;
        if (ui?._uiParent is null) return;
        var fadeObject = ui._fade.Exists() ? ui._fade.GameObject : null;
        foreach (var child in ui._uiParent.Children)
        {
            bool match = parentName is not null && child.GameObject.Name == parentName;
            if (match) ui._currentActiveParent = child;
            if (child.GameObject != fadeObject) child.GameObject.SetActive(match);
        }
    }

    public static void SetActiveParent(Type? sceneType) => SetActiveParent(sceneType?.Name);

    public static T? GetUI<T>(string name) where T : class
    {
        var ui = _instance;
        if (ui?._currentActiveParent is null) return null;
        if (!ui._uiComponentDic.TryGetValue(name, out var list))
        {
            var found = GetComponent<T>(ui._currentActiveParent, name);
            if (found is Component c) ui._uiComponentDic[name] = new List<Component> { c };
            return found;
        }
        foreach (var entry in list)
            if (entry is T hit && entry.IsAlive) return hit;
        var last = list[^1];
        if (!last.IsAlive) return null;
        var more = last.GameObject.GetComponent<T>();
        if (more is Component mc) list.Add(mc);
        return more;
    }

    public static T? GetUIEffect<T>(string name) where T : class
    {
        var ui = _instance;
        if (ui?._effectParent is null) return null;
        if (!ui._effectComponentDic.TryGetValue(name, out var list))
        {
            var found = GetComponent<T>(ui._effectParent, name);
            if (found is Component c) ui._effectComponentDic[name] = new List<Component> { c };
            return found;
        }
        foreach (var entry in list)
            if (entry is T hit && entry.IsAlive) return hit;
        return null;
    }

    /// <summary>A direct child of the parent with the name, else the first grandchild with it; inactive objects count.</summary>
    private static T? GetComponent<T>(Transform parent, string name) where T : class
    {
        Transform? hit = null;
        foreach (var child in parent.Children)
            if (child.IsAlive && child.GameObject.Name == name) { hit = child; break; }
        if (hit is null)
        {
            foreach (var child in parent.Children)
            {
                foreach (var grandchild in child.Children)
                    if (grandchild.IsAlive && grandchild.GameObject.Name == name) { hit = grandchild; break; }
                if (hit is not null) break;
            }
        }
        return hit?.GameObject.GetComponent<T>();
    }

    /// <summary>
    /// Fades the full-screen cover to the alpha (1 hides the screen, 0 shows it) with the default easing; the
    /// result completes with the fade. A new fade replaces one still running, so the last request wins.
    /// </summary>
    public static IWaitInstruction Fade(float alpha, float duration)
    {
        if (!FadeTo(alpha, duration)) return CompletedWait.Instance;
        return _instance!._fadeTween.WaitForCompletion();
    }

    /// <summary>
    /// The same fade for callers that do not wait for it: it makes no wait object (the ending's last fade runs
    /// in play). False when there is no fade image.
    /// </summary>
    public static bool FadeTo(float alpha, float duration)
    {
        var ui = _instance;
        if (ui is null || !ui._fade.Exists())
        {
            Log.Warning("QVUI.Fade: there is no fade image.");
            return false;
        }
        ui._fadeTween.Kill();
        ui._fadeTween = ui._fade.DOFade(alpha, duration);
        return true;
    }

    public static void SetUI(int index)
    {
        var ui = _instance;
        if (ui is null || ui._testGos is null) return;
        for (int i = 0; i < ui._testGos.Length; i++)
        {
            var go = ui._testGos[i];
            if (go.Exists()) go.SetActive(i == index);
        }
    }

    public void ActiveFalseMunu() => _menuGo?.SetActive(false);

    public void LoadTitleMunu() => Application.Quit();

    private sealed class CompletedWait : IWaitInstruction
    {
        public static readonly CompletedWait Instance = new();
        public bool KeepWaiting => false;
    }
}
