namespace Waketrail.Game.Puzzles;

/// <summary>
/// Reusable instances of one template: a stack of inactive copies handed out last-returned-first and grown by half
/// when all are out. A template that is not a scene object is handed out itself.
/// </summary>
public sealed class SceneObjectPool
{
    /// <summary>Template name, and the name of every instance: a returned instance finds its pool by it.</summary>
    public readonly string name;

    /// <summary>The template; none when its load failed.</summary>
    public readonly object? baseTemplate;

    /// <summary>Instances made when the pool is created.</summary>
    public readonly int baseSize = 10;

    /// <summary>Instances made so far, handed out and available.</summary>
    public int currentSize;

    /// <summary>True when the template makes scene objects; otherwise the template itself is handed out.</summary>
    public readonly bool bSupportObjectPool;

    public readonly ResourceManager resourceManager;

    /// <summary>Parent of new instances; when none, the resource manager's object.</summary>
    public readonly Transform? parent;

    private readonly Stack<GameObject> available = new();

    /// <summary>
    /// A pool of the template; of its <see cref="baseSize"/> instances at most <paramref name="madeNow"/> are made now,
    /// the rest by <see cref="Fill"/> (or once all are out).
    /// </summary>
    public SceneObjectPool(string name, object? template, ResourceManager resourceManager, Transform? parent, int madeNow = int.MaxValue)
    {
        this.name = name;
        baseTemplate = template;
        this.resourceManager = resourceManager;
        this.parent = parent;
        bSupportObjectPool = template is Template;
        SpawnUptoBaseSize(madeNow);
    }

    /// <summary>Makes up to <paramref name="most"/> more instances toward the base size; true once it has them all (or can make none).</summary>
    public bool Fill(int most)
    {
        if (!bSupportObjectPool) return true;
        int before = currentSize;
        IncreaseSizeBy(Math.Min(most, baseSize - currentSize));
        // A template that makes no scene object would be asked again every time.
        return currentSize >= baseSize || currentSize == before && most > 0;
    }

    /// <summary>Inactive instances ready to hand out.</summary>
    public int AvailableCount => available.Count;

    /// <summary>Instances out with callers.</summary>
    public int InUse => currentSize - available.Count;

    /// <summary>The kind of object a hand-out yields, or none when the template is missing.</summary>
    public Type? HandOutType => bSupportObjectPool ? typeof(GameObject) : baseTemplate?.GetType();

    /// <summary>An active instance (or the shared template itself when it is not a scene object); none without a template.</summary>
    public object? GetAvailableObject()
    {
        if (baseTemplate is null)
        {
            WarnNotLoaded();
            return null;
        }
        if (!bSupportObjectPool) return baseTemplate;

        while (true)
        {
            // Growth is at least one, so a pool that lost its instances still hands out.
            if (available.Count == 0) IncreaseSizeBy(Math.Max(1, Math.Max(1, currentSize) / 2));
            if (available.Count == 0) return null;
            var instance = available.Pop();
            if (!instance.Exists())
            {
                // Destroyed behind the pool's back (its parent went with a scene): it no longer counts.
                currentSize--;
                continue;
            }
            instance.SetActive(true);
            return instance;
        }
    }

    /// <summary>Takes an instance back: inactive, under the resource manager's object (world position kept), on top of the stack.</summary>
    public Define.Result CollectSceneObject(GameObject collected)
    {
        collected.SetActive(false);
        collected.Transform.SetParent(resourceManager.Transform, true);
        available.Push(collected);
        return Define.Result.OK;
    }

    public override string ToString() => string.Format("[{0} : ({1}/{2})]", name, InUse, currentSize);

    private void SpawnUptoBaseSize(int madeNow)
    {
        if (baseTemplate is null)
        {
            WarnNotLoaded();
            return;
        }
        if (!bSupportObjectPool)
        {
            currentSize = 1;
            return;
        }
        IncreaseSizeBy(Math.Min(madeNow, baseSize));
    }

    private void IncreaseSizeBy(int count)
    {
        var under = parent.Exists() ? parent : resourceManager.Transform;
        for (int i = 0; i < count; i++)
        {
            if (resourceManager.Spawn(baseTemplate!, under) is not GameObject instance) return;
            instance.Name = name;
            currentSize++;
            instance.SetActive(false);
            available.Push(instance);
        }
    }

    private void WarnNotLoaded() => Log.Warning("baseTemplate was not Loaded, name : " + name);
}
