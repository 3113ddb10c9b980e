using Waketrail.Engine.Core;

namespace Waketrail.Engine.Scenes;

/// <summary>The world's loaded scenes, the active scene and the scene of objects that survive scene loads.</summary>
public sealed partial class SceneManager
{
    /// <summary>Name of the scene that holds objects marked to survive scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private Scene? _active;
    private Scene? _persistent;

    internal SceneManager(World world) => _world = world;

    /// <summary>The loaded scenes in load order (the persistent scene is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The number of loaded scenes.</summary>
    public int SceneCount => _loaded.Count;

    public Scene GetSceneAt(int index) => _loaded[index];

    /// <summary>The loaded scene with this name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The scene new objects go to. A world always has one (an empty "Untitled" scene at first).</summary>
    public Scene ActiveScene
    {
        get => _active ??= CreateScene("Untitled");
    }

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    /// <summary>The scene of objects that survive scene loads (created on first use).</summary>
    public Scene PersistentScene => _persistent ??= new Scene(_world, PersistentSceneName) { IsLoaded = true };

    internal bool HasPersistentScene => _persistent is not null;

    /// <summary>Creates an empty loaded scene; the first scene created becomes active.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_world, name) { IsLoaded = true };
        AddLoaded(scene);
        return scene;
    }

    internal void AddLoaded(Scene scene)
    {
        _loaded.Add(scene);
        _active ??= scene;
        _world.MarkOrderDirty();
    }

    /// <summary>
    /// Removes a scene and destroys its objects now. When it was active, the most recently loaded remaining
    /// scene becomes active.
    /// </summary>
    internal void RemoveLoaded(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        foreach (var root in scene.RootList.ToArray()) _world.DestroyNow(root);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _world.Resources.ReleaseTexturesOf(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[^1] : null;
        _world.MarkOrderDirty();
    }

    internal void MoveToPersistent(GameObject root)
    {
        var target = PersistentScene;
        if (root.RootScene == target) return;
        root.RootScene?.RemoveRoot(root);
        target.AddRoot(root);
        _world.MarkOrderDirty();
    }

    /// <summary>Every scene whose objects take part in the frame: the loaded ones, then the persistent one.</summary>
    internal void CollectScenes(List<Scene> into)
    {
        into.AddRange(_loaded);
        if (_persistent is not null) into.Add(_persistent);
    }

    /// <summary>Advances asynchronous loads and unloads; called once per frame after drawing.</summary>
    internal void Update() => UpdateOperations();

    partial void UpdateOperationsCore();

    private void UpdateOperations()
    {
        if (HasPendingOperations) _world.Audio.CoverSceneWork();
        UpdateOperationsCore();
    }
}
