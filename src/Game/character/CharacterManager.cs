using Waketrail.Game.Characters;

namespace Waketrail.Game.Characters;

/// <summary>
/// Puts a zone's characters into play: creates the player from its template at the spawn point and sets it up, then
/// sets up every companion placed in the zone (tagged "Follower"); puts the player back at the current check point
/// (or the spawn point) after a fall.
/// </summary>
public sealed class CharacterManager : Singleton<CharacterManager>, IManager
{
    public const string PlayerTemplatePath = "Templates/Player";
    public const string FollowerTag = "Follower";
    public const string SpawnPointTag = "SpawnPoint";

    /// <summary>
    /// The current level's current check point (the scene object of its check-point step), or none. The level
    /// registry fills this in; without it, or when it gives none, the player goes back to the spawn point.
    /// </summary>
    public static Func<Transform?>? CurrentCheckPoint;

    public GameObject? player;
    public Vector3 spawnPoint;
    public List<Character> followers = new();

    public void Init() { }

    /// <summary>Runs at every scene change: the followers belong to the scene that is left.</summary>
    public void Release() => followers.Clear();

    /// <summary>A zone's set-up: the player at <paramref name="spawnPoint"/> first, then the followers, whose AI looks for the player.</summary>
    public void PreEnter(InputManager? inputManager, Vector3 spawnPoint)
    {
        this.spawnPoint = spawnPoint;
        PreEnter_Player(inputManager);
        PreEnter_Followers();
    }

    private void PreEnter_Player(InputManager? inputManager)
    {
        var template = World.Resources.Load<Template>(PlayerTemplatePath);
        if (template is null)
        {
            Log.Error($"CharacterManager: the player template \"{PlayerTemplatePath}\" could not be loaded.");
            return;
        }
        player = template.Instantiate(spawnPoint, 0f);
        var character = player.GetComponent<Character>();
        if (character is null)
        {
            Log.Error($"CharacterManager: the player template \"{PlayerTemplatePath}\" has no Character.");
            return;
        }
        character.PreEnter(inputManager);
    }

    private void PreEnter_Followers()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(FollowerTag))
        {
            var character = go.GetComponent<Character>();
            if (character is null)
            {
                Log.Error($"CharacterManager: '{go.Path}' is tagged \"{FollowerTag}\" but has no Character.");
                continue;
            }
            character.PreEnter(null);
            followers.Add(character);
        }
    }

    /// <summary>
    /// Starts parsing on workers what a zone's entry loads by path (the player's template and every character's
    /// behaviour data and the companions' brains, which no scene names), so the entry reads none of it on the main thread.
    /// </summary>
    public static void PrepareFiles(World world)
    {
        var paths = new List<string> { PlayerTemplatePath };
        foreach (var id in Enum.GetNames(typeof(CharacterType)))
        {
            paths.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, AIInput.BrainPathFormat, id));
            for (var state = CharacterState.Idle; state <= CharacterState.Pick; state++)
                paths.Add(Character.BehaviourPath(id, state));
        }
        world.Resources.PrepareFiles(paths);
    }

    /// <summary>An alternative set-up: the player at the "SpawnPoint" object, unless one exists; no followers.</summary>
    public void Enter(InputManager? inputManager)
    {
        var spawn = GameObject.FindWithTag(SpawnPointTag);
        if (spawn is not null) spawnPoint = spawn.Transform.Position;
        if (player.Exists()) return;
        PreEnter_Player(inputManager);
        if (player.Exists()) GameFallbacks.FollowWithCamera(player);
    }

    /// <summary>Puts the player back at the current check point, or at the spawn point; only its position changes.</summary>
    public void ResetPlayer()
    {
        if (!player.Exists()) return;
        var checkPoint = CurrentCheckPoint?.Invoke();
        player.Transform.Position = checkPoint.Exists() ? checkPoint.Position : spawnPoint;
    }
}
