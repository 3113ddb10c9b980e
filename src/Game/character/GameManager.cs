using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Characters;

/// <summary>
/// The scene-level manager of the older front end: points at the other managers, creates the player at the
/// scene's spawn point (set up as a steerable character), puts it back there and restarts the level. Other code falls back on it for the
/// input, camera and resource managers.
/// </summary>
public class GameManager : Singleton<GameManager>, IManager
{
    public const string PlayerTemplatePath = "Templates/Player";
    private const string SpawnPointTag = "SpawnPoint";
    private const string StarPointTag = "StarPoint";

    public CameraManager? cameraManager;

    // The input manager is held by its base type until that class joins this assembly; content sets it by path either way.
    public InputManager? inputManager;

    public ResourceManager? resourceManager;
    public EffectManager? effectManager;
    public GameObject? player;
    public string walkSound = string.Empty;

    /// <summary>World position of the object tagged "SpawnPoint", taken when the manager is created.</summary>
    public Vector3 spawnPoint;

    /// <summary>Transform of the object tagged "StarPoint", taken when the manager is created.</summary>
    public Transform? starPoint;

    public Camera? inGameCamera;

    private bool _hasSpawnPoint;

    public void Init() { }

    public void Release() { }

    protected override void Awake()
    {
        if (cameraManager.Exists()) cameraManager.Enter();
        else Log.Warning("GameManager: no camera manager is set.");

        var spawn = GameObject.FindWithTag(SpawnPointTag);
        _hasSpawnPoint = spawn is not null;
        if (spawn is not null) spawnPoint = spawn.Transform.Position;
        starPoint = GameObject.FindWithTag(StarPointTag)?.Transform;
    }

    protected override void Start()
    {
        if (player.Exists()) return;
        // Without a spawn point there is no zone to play in (as in the boot scene): making a player at the
        // origin would leave a stray character behind.
        if (!_hasSpawnPoint)
        {
            Log.Warning("GameManager: no object is tagged \"" + SpawnPointTag + "\"; no player is created.");
            return;
        }
        var template = Resources.Load<Template>(PlayerTemplatePath);
        if (template is null) return;
        player = template.Instantiate(spawnPoint, 0f);
        // New objects join the active scene (the front end's own, when it loaded this one beside it); the player
        // belongs to this scene and goes with it.
        World.Scenes.MoveGameObjectToScene(player, GameObject.Scene);
        // The older front end has no character manager to set the player up, and a character without its input
        // and behaviours cannot be steered: set it up here, with this scene's input manager.
        var character = player.GetComponent<Waketrail.Game.Characters.Character>();
        if (character.Exists()) character.PreEnter(inputManager);
        if (cameraManager.Exists()) cameraManager.SetFollow(player);
    }

    /// <summary>Puts the player back at the spawn point.</summary>
    public void ResetPlayer()
    {
        if (player.Exists()) player.Transform.Position = spawnPoint;
    }

    /// <summary>Loads the active scene again by its name, replacing every loaded scene.</summary>
    public void RestartLevel() => World.Scenes.LoadScene(World.Scenes.ActiveScene.Name);
}
