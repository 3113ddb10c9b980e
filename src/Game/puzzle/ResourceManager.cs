using System.Text;

namespace Waketrail.Game.Puzzles;

/// <summary>
/// Loads assets by resource path and keeps pools of reusable scene-object instances, grouped by category.
/// Lives under the boot scene's manager root, so its pools and their instances outlast every zone.
/// </summary>
public class ResourceManager : Singleton<ResourceManager>, IManager
{
    private readonly OrderedDictionary<string, SceneObjectCollection> collections = new(StringComparer.Ordinal);

    /// <summary>Assets loaded by <see cref="Instantiate"/>, by resource path; failed loads are kept (as none) too.</summary>
    public readonly Dictionary<string, object?> ResourceContainer = new(StringComparer.Ordinal);

    [ContentField] private string rootPath = "Templates";

    /// <summary>First segment of the resource paths of pooled templates.</summary>
    public string RootPath => rootPath;

    public void Init() { }

    public void Release() { }

    /// <summary>The asset at the resource path (relative to the content root), or none.</summary>
    public static object? Load(string path) => Resources.Load(path);

    /// <summary>The asset of kind T at the resource path, or none.</summary>
    public static T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>A new copy of the scene object at the path (loaded once and remembered), or none with a warning when it cannot be loaded.</summary>
    public GameObject? Instantiate(string path)
    {
        if (!ResourceContainer.TryGetValue(path, out var asset))
        {
            asset = Load(path);
            ResourceContainer[path] = asset;
        }
        if (asset is null)
        {
            Log.Warning("Please Check Path Resource Load Faild :" + path);
            return null;
        }
        return asset is Template template ? template.Instantiate() : null;
    }

    /// <summary>Registers a template under a category and name; a name registered before keeps its pool (<see cref="Define.Result.REDUNDANT_INITIALIZATION"/>).</summary>
    public Define.Result SetTemplate<T>(string category, string templateName, object? template, Transform? parent, int madeNow = int.MaxValue) where T : class
        => GetCollection(category).SetTemplate<T>(templateName, template, parent, madeNow);

    /// <summary>An object of the named template of a category (its pool is made on first use), or none.</summary>
    public T? GetObject<T>(string category, string templateName) where T : class
        => GetCollection(category).GetObject<T>(templateName);

    /// <summary>A new copy of an asset: a new instance of a template, as a root of the active scene.</summary>
    public object? Spawn(object template) => Spawn(template, null);

    /// <summary>A new copy of an asset under <paramref name="parent"/>; kinds that cannot be copied yield none with a warning.</summary>
    public object? Spawn(object template, Transform? parent)
    {
        if (template is Template t) return t.Instantiate(parent);
        Log.Warning($"ResourceManager: a {template.GetType().Name} cannot be copied; only templates make new objects.");
        return null;
    }

    /// <summary>Gives a handed-out instance back to its pool; <see cref="Define.Result.NOT_INITIALIZED"/> when the category or the name has none.</summary>
    public Define.Result CollectSceneObject(string resourceCategory, GameObject collected)
    {
        if (!collections.TryGetValue(resourceCategory, out var collection)) return Define.Result.NOT_INITIALIZED;
        return collection.CollectSceneObject(collected);
    }

    /// <summary>The collection of a category, if one was made.</summary>
    public SceneObjectCollection? FindCollection(string category) => collections.GetValueOrDefault(category);

    public override string ToString()
    {
        var text = new StringBuilder("Object report has generated, Click a log for details.\n");
        foreach (var collection in collections.Values) text.Append(collection).Append('\n');
        return text.ToString();
    }

    /// <summary>Logs the report of all pools.</summary>
    public void ShowCurrentObjects() => Log.Info(ToString());

    private SceneObjectCollection GetCollection(string category)
    {
        if (!collections.TryGetValue(category, out var collection))
        {
            collection = new SceneObjectCollection(category, this);
            collections.Add(category, collection);
        }
        return collection;
    }
}
