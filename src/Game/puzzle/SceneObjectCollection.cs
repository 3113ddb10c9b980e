using System.Text;

namespace Waketrail.Game.Puzzles;

/// <summary>The pools of one category, one per template name, in the order they were made.</summary>
public sealed class SceneObjectCollection
{
    public readonly string category;
    public readonly OrderedDictionary<string, SceneObjectPool> pools = new(StringComparer.Ordinal);
    public readonly ResourceManager resourceManager;

    public SceneObjectCollection(string category, ResourceManager resourceManager)
    {
        this.category = category;
        this.resourceManager = resourceManager;
    }

    /// <summary>
    /// Makes the pool of a template (at most <paramref name="madeNow"/> instances now); a name that has a pool already
    /// keeps it and is refused.
    /// </summary>
    public Define.Result SetTemplate<T>(string templateName, object? template, Transform? parent, int madeNow = int.MaxValue) where T : class
    {
        if (pools.ContainsKey(templateName)) return Define.Result.REDUNDANT_INITIALIZATION;
        pools.Add(templateName, new SceneObjectPool(templateName, template, resourceManager, parent, madeNow));
        return Define.Result.OK;
    }

    /// <summary>
    /// An object of the named template; a name without a pool gets one from "{root}/{category}/{name}" first.
    /// Scene objects are asked for as <see cref="GameObject"/> (their template is a <see cref="Template"/>), other
    /// assets as their own type.
    /// </summary>
    public T? GetObject<T>(string templateName) where T : class
    {
        if (!pools.TryGetValue(templateName, out var pool))
        {
            var path = string.Format("{0}/{1}/{2}", resourceManager.RootPath, category, templateName);
            object? template = typeof(T) == typeof(GameObject) ? ResourceManager.Load<Template>(path) : ResourceManager.Load<T>(path);
            pool = new SceneObjectPool(templateName, template, resourceManager, resourceManager.Transform);
            pools.Add(templateName, pool);
        }
        // Checked before anything is handed out, so a wrong request costs no instance.
        if (pool.HandOutType is { } kind && !typeof(T).IsAssignableFrom(kind))
        {
            Log.Error($"The pool \"{templateName}\" of \"{category}\" hands out {kind.Name}, not {typeof(T).Name}.");
            return null;
        }
        return pool.GetAvailableObject() as T;
    }

    /// <summary>Gives a handed-out instance back to the pool named like it; <see cref="Define.Result.NOT_INITIALIZED"/> when none is.</summary>
    public Define.Result CollectSceneObject(GameObject collected)
    {
        if (!collected.Exists() || !pools.TryGetValue(collected.Name, out var pool)) return Define.Result.NOT_INITIALIZED;
        return pool.CollectSceneObject(collected);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(string.Format("<{0}>", category)).Append('\n');
        foreach (var pool in pools.Values) text.Append(pool).Append('\n');
        return text.ToString();
    }
}
