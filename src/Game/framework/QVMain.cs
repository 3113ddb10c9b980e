namespace QV;

/// <summary>
/// The boot component in the boot scene "QVMain": fixes the frame settings, initialises the managers under
/// "Manager_root", hosts every keyed routine, and changes scenes (load the next additively, exit and unload
/// the previous, release managers, then PreEnter, activation and Enter of the next).
/// </summary>
public sealed partial class QVMain : Behaviour
{
    public const string StartSceneName = "Intro";
    public const string MainSceneName = "QVMain";
    public const string SceneNameSpace = "QV.";
    public const string TestFlowStartSceneName = "FlowTest_Intro";

    public static bool _useInput = true;
    private static Behaviour? _mainMono;
    private static QVMain? _instance;
    private static QVScene? _curScene;
    private static Transform? _managerRoot;

    public IManager[]? managers;
    public bool _isTestFlow;

    /// <summary>Set from the command line's --test-flow; wins over the boot scene's value.</summary>
    public static bool CommandLineTestFlow;

    /// <summary>Runs when the application quits (window closed, scripted quit, last frame, a signal); the progress store saves here.</summary>
    public static Action? QuitHook;

    /// <summary>The boot component of the running game, or none before boot.</summary>
    public static QVMain? Instance => _instance;

    /// <summary>The logic object of the scene now entered.</summary>
    public static QVScene? CurScene => _curScene;

    /// <summary>True while a scene change runs; a second request is refused until it has entered its scene.</summary>
    public static bool IsChangingScene { get; private set; }

    /// <summary>Set when boot could not go on (no "Manager_root", no first scene); the host stops with an error.</summary>
    public static string? BootError { get; private set; }

    protected override void OnApplicationQuit() => QuitHook?.Invoke();

    /// <summary>Forgets the boot component of an earlier world; <see cref="GameStatics.Reset"/> calls it.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _mainMono = null;
        _useInput = true;
        _curScene = null;
        _managerRoot = null;
        IsChangingScene = false;
        BootError = null;
        CommandLineTestFlow = false;
    }

    protected override void Awake()
    {
        _instance = this;
        Init();
    }

    private void Init()
    {
        _useInput = true;
        _curScene = null;
        _managerRoot = null;
        IsChangingScene = false;
        BootError = null;

        Application.RunInBackground = true;
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = ApplicationSettings.NeverSleep;

        _mainMono = this;
        if (CommandLineTestFlow) _isTestFlow = true;
        if (!InitManagers()) return;

        bool isMain = false;
        var scene = GetActiveScene(ref isMain);
        if (isMain)
        {
            LoadScene(_isTestFlow ? TestFlowStartSceneName : StartSceneName, null);
            return;
        }
        if (scene is null)
        {
            return;
        }
        var preloaded = GetQVScene(scene);
        if (preloaded is null)
        {
            Fail($"The scene \"{scene.Name}\" was open at start but has no scene class {SceneNameSpace}{scene.Name}.");
            return;
        }
        LoadScene(preloaded._sceneName, preloaded);
    }

    private bool InitManagers()
    {
        if (managers is null || managers.Length == 0) SetManagers();
        if (_managerRoot is null)
        {
            Fail("Boot stopped: the boot scene has no active object \"Manager_root\".");
            return false;
        }
        foreach (var m in managers!) m.Init();
        CoManager.Init(_mainMono!);
        return true;
    }

    private void SetManagers()
    {
        var root = GameObject.Find("Manager_root");
        _managerRoot = root?.Transform;
        var found = new List<IManager>();
        if (root is not null) root.GetComponentsInChildren(found);
        managers = found.ToArray();
    }

    private Scene? GetActiveScene(ref bool isMain)
    {
        var scenes = World.Scenes;
        Scene? candidate = scenes.GetSceneByName(MainSceneName);
        isMain = false;
        if (scenes.SceneCount == 1) isMain = true;
        else if (scenes.SceneCount == 2)
        {
            for (int i = 0; i < 2; i++)
                if (scenes.GetSceneAt(i).Name != MainSceneName) candidate = scenes.GetSceneAt(i);
        }
        else
        {
            // More than one scene beside the boot scene: enter the first that is not the boot scene.
            Scene? first = null;
            for (int i = 0; i < scenes.SceneCount; i++)
                if (scenes.GetSceneAt(i).Name != MainSceneName) { first = scenes.GetSceneAt(i); break; }
            if (first is not null) Log.Warning($"{scenes.SceneCount} scenes were open at start; entering \"{first.Name}\".");
            candidate = first;
        }
        return candidate;
    }

    private static void Fail(string message)
    {
        BootError = message;
        Log.Error(message);
    }

    /// <summary>Releases every manager, in the order they were found.</summary>
    private static void ReleaseManagers()
    {
        if (_instance?.managers is null) return;
        foreach (var m in _instance.managers) m.Release();
    }

    /// <summary>Asks the engine to quit the application.</summary>
    public static void ApplicationQuit() => Application.Quit();
}
