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

    /// <summary>Instances a frame made ahead of the first zone while the intro and the title play.</summary>
    public const int InstancesMadeAheadPerFrame = 2;

    private float delayTime;
    // The effect template whose pool is filled ahead next; past the list once all are full.
    private int fillingAhead;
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
        FindResourceManager();
        if (!resourceManager.Exists())
        {
            Log.Warning("EffectManager: no resource manager; effects cannot be prepared.");
            return true;
        }
        foreach (var template in EffectList)
        {
            if (template is null) continue;
            if (resourceManager.SetTemplate<GameObject>(categoryName, template.Name, template, Transform) != Define.Result.OK)
                PoolOf(template)?.Fill(int.MaxValue);
        }
        fillingAhead = EffectList.Length;
        return true;
    }

    // A game manager without a resource manager must not take away the one set here.
    private void FindResourceManager()
    {
        if (gameManager.Exists() && gameManager.resourceManager.Exists()) resourceManager = gameManager.resourceManager;
    }

    private SceneObjectPool? PoolOf(Template template)
        => resourceManager!.FindCollection(categoryName)?.pools.GetValueOrDefault(template.Name);

    /// <summary>
    /// Until the first zone is prepared, the pools are made and filled a few instances a frame, in list order (the
    /// order the zone's preparation makes them in), so that entering it costs no copies.
    /// </summary>
    private void FillAhead()
    {
        if (fillingAhead >= EffectList.Length) return;
        FindResourceManager();
        if (!resourceManager.Exists()) return;
        var template = EffectList[fillingAhead];
        if (template is null)
        {
            fillingAhead++;
            return;
        }
        int madeNow = InstancesMadeAheadPerFrame;
        if (resourceManager.SetTemplate<GameObject>(categoryName, template.Name, template, Transform, madeNow) == Define.Result.OK) madeNow = 0;
        if (PoolOf(template)?.Fill(madeNow) ?? true) fillingAhead++;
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
        FillAhead();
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
