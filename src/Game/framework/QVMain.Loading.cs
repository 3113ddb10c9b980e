using System.Reflection;

namespace QV;

public sealed partial class QVMain
{
    private static readonly Dictionary<string, Type?> s_sceneClasses = new();

    /// <summary>Told of each scene about to be entered, before its PreEnter (the level registry listens here).</summary>
    public static Action<Scene>? LevelHook;

    /// <summary>Starts a change to the named scene; a preloaded logic object enters its already-loaded scene.</summary>
    public static void LoadScene(string nextSceneName, QVScene? isPreLoadScene)
    {
        var host = _instance;
        if (!host.Exists())
        {
            Log.Error($"Scene change to \"{nextSceneName}\" refused: the game has not booted.");
            return;
        }
        if (IsChangingScene)
        {
            Log.Warning($"Scene change to \"{nextSceneName}\" refused: another scene change is running.");
            return;
        }
        if (isPreLoadScene is null && !CanLoad(host.World, nextSceneName)) return;
        IsChangingScene = true;
        host.StartCoroutine(CoLoadScene(nextSceneName, isPreLoadScene));
    }

    /// <summary>Starts a change to the scene named after the class.</summary>
    public static void LoadScene(Type sceneType, QVScene? isPreLoadScene) => LoadScene(sceneType.Name, isPreLoadScene);

    private static bool CanLoad(World world, string name)
    {
        if (!world.Scenes.SceneExists(name))
        {
            Log.Error($"Scene change refused: there is no scene \"{name}\" in the content.");
            return false;
        }
        var type = FindSceneClass(name);
        if (type is null)
        {
            Log.Error($"Scene change refused: the scene \"{name}\" has no scene class {SceneNameSpace}{name}.");
            return false;
        }
        if (!typeof(QVScene).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"Scene change refused: {type.FullName} is not a scene class of \"{name}\".");
            return false;
        }
        return true;
    }

    private static IEnumerator CoLoadScene(string nextSceneName, QVScene? preLoadScene)
    {
        _useInput = false;
        var world = _instance!.World;
        // Taken before the load: a scene reloaded in place shares its name with the copy that replaces it.
        var leftScene = _curScene is null ? null : world.Scenes.GetSceneByName(_curScene._sceneName);
        if (preLoadScene is not null)
        {
            // A scene opened beside the boot scene is entered from the first frame on, once the managers and then
            // the scene's own behaviours have started, as a scene the flow loads is.
            yield return null;
        }
        else
        {
            var load = world.Scenes.LoadSceneAsync(nextSceneName);
            yield return CoLoad(load);
            if (load.Error is not null)
            {
                Log.Error($"Scene change to \"{nextSceneName}\" failed: {load.Error}");
                _useInput = true;
                IsChangingScene = false;
                yield break;
            }
        }
        if (_curScene is not null)
        {
            var left = _curScene;
            left.Exit();
            yield return CoUnLoad(world, leftScene, left._sceneName);
            // The left scene's logic object goes with it, so its frame hook stops.
            var leftObject = left.AgentObject;
            if (leftObject.Exists()) GameObject.Destroy(leftObject);
        }
        var nextScene = world.Scenes.GetSceneByName(nextSceneName);
        if (nextScene is null)
        {
            Log.Error($"Scene change to \"{nextSceneName}\" failed: the scene is not loaded.");
            _useInput = true;
            IsChangingScene = false;
            yield break;
        }
        _curScene = preLoadScene ?? GetQVScene(nextScene);
        if (_curScene is null)
        {
            _useInput = true;
            IsChangingScene = false;
            yield break;
        }
        ReleaseManagers();
        LevelHook?.Invoke(nextScene);
        yield return _instance!.StartCoroutine(_curScene.PreEnter(nextScene));
        var active = world.Scenes.GetSceneByName(_curScene._sceneName);
        if (active is not null) world.Scenes.SetActiveScene(active);
        _useInput = true;
        IsChangingScene = false;
        _curScene.Enter();
    }

    private static IEnumerator CoLoad(SceneOperation operation)
    {
        operation.AllowSceneActivation = false;
        while (operation.Progress < 0.9f && !operation.IsDone) yield return null;
        operation.AllowSceneActivation = true;
        while (!operation.IsDone) yield return null;
    }

    private static IEnumerator CoUnLoad(World world, Scene? scene, string sceneName)
    {
        // No forced collection here: a full collection in the load frame is a hitch the player sees, and the
        // runtime collects the left scene's garbage on its own.
        CoManager.UnloadCo();
        var unload = scene is not null ? world.Scenes.UnloadSceneAsync(scene) : world.Scenes.UnloadSceneAsync(sceneName);
        if (unload is null) yield break;
        unload.AllowSceneActivation = false;
        while (unload.Progress < 0.9f && !unload.IsDone) yield return null;
        unload.AllowSceneActivation = true;
        while (!unload.IsDone) yield return null;
    }

    /// <summary>Creates the logic object of a loaded scene: a new scene object named after its class.</summary>
    private static QVScene? GetQVScene(Scene scene)
    {
        if (scene.Name == MainSceneName) return null;
        var type = FindSceneClass(scene.Name);
        if (type is null || !typeof(QVScene).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"The scene \"{scene.Name}\" has no scene class {SceneNameSpace}{scene.Name}.");
            return null;
        }
        var go = new GameObject(type.Name);
        if (QVMonoAgent.QVMono.AddMono(go, type) is not QVScene agent) return null;
        agent._sceneName = scene.Name;
        return agent;
    }

    /// <summary>The class "QV." + name, among the game's own classes first and then all loaded code.</summary>
    internal static Type? FindSceneClass(string sceneName)
    {
        lock (s_sceneClasses)
        {
            if (s_sceneClasses.TryGetValue(sceneName, out var cached)) return cached;
            string full = SceneNameSpace + sceneName;
            var type = typeof(QVMain).Assembly.GetType(full);
            if (type is null)
            {
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                {
                    type = asm.GetType(full);
                    if (type is not null) break;
                }
            }
            s_sceneClasses[sceneName] = type;
            return type;
        }
    }
}
