namespace Waketrail.Game.Puzzles;

/// <summary>
/// Shows effects by name at a position from the resource manager's "Effect" pools, and returns every shown effect
/// together once no new one has been shown for a while (5 s by default): each effect postpones the earlier ones.
/// </summary>
public class EffectManager : Singleton<EffectManager>, IManager
{
    /// <summary>Source of <see cref="resourceManager"/> when set (the older front end's manager).</summary>
    public GameManager? gameManager;

    /// <summary>The manager whose pools hold the effects.</summary>
    public ResourceManager? resourceManager;

    // Effect templates, keyed by their root objects' names.
    [ContentField] private Template[] EffectList = [];
    [ContentField] private string categoryName = "Effect";
    [ContentField] private float collectStartDelayAfterUsingEffect = 5f;

    private float delayTime;
    private readonly List<GameObject> activeEffects = new();

    public void Init() { }

    public void Release() { }

    /// <summary>Effects shown and not yet returned, in showing order.</summary>
    public IReadOnlyList<GameObject> ActiveEffects => activeEffects;

    protected override void Start()
    {
        if (!gameManager.Exists()) gameManager = GetComponent<GameManager>();
    }

    /// <summary>Makes a pool for every effect template; pools of an earlier zone are kept. Always true.</summary>
    public bool PreEnter()
    {
        // A game manager without a resource manager must not take away the one set here.
        if (gameManager.Exists() && gameManager.resourceManager.Exists()) resourceManager = gameManager.resourceManager;
        if (!resourceManager.Exists())
        {
            Log.Warning("EffectManager: no resource manager; effects cannot be prepared.");
            return true;
        }
        foreach (var template in EffectList)
        {
            if (template is null) continue;
            resourceManager.SetTemplate<GameObject>(categoryName, template.Name, template, Transform);
        }
        return true;
    }

    /// <summary>Shows the named effect at a world position.</summary>
    public void OnEffect(string EffectName, Vector3 position)
    {
        if (!gameManager.Exists() && !HasTemplate(EffectName)) return;
        delayTime = 0f;
        if (!resourceManager.Exists()) return;
        var effect = resourceManager.GetObject<GameObject>(categoryName, EffectName);
        if (effect is null) return;
        effect.Transform.Position = position;
        activeEffects.Add(effect);
    }

    protected override void Update()
    {
        delayTime += Time.DeltaTime;
        if (delayTime <= collectStartDelayAfterUsingEffect || activeEffects.Count == 0) return;
        for (int i = 0; i < activeEffects.Count; i++)
        {
            var effect = activeEffects[i];
            if (effect.Exists() && resourceManager.Exists()) resourceManager.CollectSceneObject(categoryName, effect);
        }
        activeEffects.Clear();
    }

    private bool HasTemplate(string effectName)
    {
        foreach (var template in EffectList)
            if (template is not null && template.Name == effectName) return true;
        return false;
    }
}
