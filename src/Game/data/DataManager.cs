namespace Waketrail.Game.Data;

/// <summary>
/// Holds the game's data tables: the entity table turned into a lookup by ID, and the sound database, which it
/// creates and loads on first need (the audio manager reaches it through <see cref="Sound"/>).
/// </summary>
public sealed class DataManager : Singleton<DataManager>, IManager
{
    public const string EntityTablePath = "Data/EntityTable";

    public EntityTable? entityData;
    public readonly Dictionary<int, EntityModel> entityTable = new();
    public SoundData? soundData;

    // With no data manager in the loaded scenes the database still loads once, so sounds play all the same.
    private static SoundData? s_fallbackSound;

    public void Init() { }
    public void Release() { }

    protected override void Start()
    {
        entityData = Resources.Load<EntityTable>(EntityTablePath);
        if (entityData is null)
        {
            Log.Error($"DataManager: \"{EntityTablePath}\" is missing or is not an entity table.");
            return;
        }
        foreach (var sheet in entityData.sheets)
        {
            foreach (var row in sheet.list)
            {
                Log.Info(row.ToString());
                if (!entityTable.TryAdd(row.ID, new EntityModel(row.ID, row.HP)))
                {
                    // The rows read so far stay; the sound database then loads on its first use instead.
                    Log.Error($"DataManager: the entity ID {row.ID} of sheet \"{sheet.name}\" is used twice in \"{EntityTablePath}\".");
                    return;
                }
            }
        }
        if (soundData is null)
        {
            soundData = new SoundData();
            soundData.LoadData();
        }
    }

    /// <summary>The model stored under the ID, or none.</summary>
    public EntityModel? GetEntityData(int ID) => entityTable.GetValueOrDefault(ID);

    /// <summary>The shared data manager's sound database, created and loaded first when it has none.</summary>
    public static SoundData Sound()
    {
        var manager = Instance;
        if (manager is null) return s_fallbackSound ??= LoadSound();
        return manager.soundData ??= LoadSound();
    }

    private static SoundData LoadSound()
    {
        var data = new SoundData();
        data.LoadData();
        return data;
    }

    /// <summary>Forgets the database loaded without a data manager (a new world boots).</summary>
    internal static new void ResetStatics()
    {
        s_fallbackSound = null;
        Singleton<DataManager>.ResetStatics();
    }
}
