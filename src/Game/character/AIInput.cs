using QV;
using Waketrail.Engine.AI;
using Waketrail.Engine.Animation;

namespace Waketrail.Game.Characters;

/// <summary>
/// A follower's input, steered by a small behaviour tree evaluated every <see cref="AIBrain.tickRate"/> seconds:
/// nothing while it sleeps; once awake, it runs toward the player, and now and then, when it has fallen more than
/// <see cref="AIBrain.teleportDistance"/> behind, pops to the player's position with a star. Between evaluations it
/// keeps its last move.
/// </summary>
public sealed class AIInput : BaseInput
{
    public const string BrainPathFormat = "DataAssets/AIBrain/{0}";
    public const string TeleportEffect = "StarPopup";

    /// <summary>The weights of teleporting and tracking on each awake tick.</summary>
    private static readonly int[] s_choiceWeights = [1, 6];

    internal AIBrain? brain;
    internal BTRoot ai = BT.Root();
    internal Character? character;
    internal Animator? animator;
    internal float currentTime;
    internal Character? player;

    /// <summary>Gain of the tracking move per unit of distance.</summary>
    public float accel = 1f;

    public override void PreEnter(string characterID, Action<float> updateSpeed)
    {
        base.PreEnter(characterID, updateSpeed);
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, BrainPathFormat, characterID);
        brain = World.Resources.Load<AIBrain>(path);
        if (brain is null) Log.Error($"AIInput on '{GameObject.Path}': no brain \"{path}\"; the follower stands still.");
        character = GetComponent<Character>();
        animator = character?.animator ?? GetComponent<Animator>();
        var playerObject = CharacterManager.Instance?.player;
        player = playerObject.Exists() ? playerObject.GetComponent<Character>() : null;
        currentTime = 0f;
        if (brain is null) return;

        ai.OpenBranch(
            BT.While(IsSleeping).OpenBranch(BT.Wait(brain.tickRate)),
            BT.While(IsAliveNow).OpenBranch(
                BT.RandomSequence(s_choiceWeights).OpenBranch(
                    BT.Call(DoTeleportToPlayer),
                    BT.Call(TrackPlayer))),
            BT.Wait(0.2f),
            BT.Call(LeaveWorld));
    }

    protected override void Update()
    {
        if (brain is null) return;
        currentTime += Time.DeltaTime;
        if (currentTime < brain.tickRate) return;
        currentTime = 0f;
        ai.Tick();
    }

    private bool IsSleeping() => character.Exists() && character.IsSleeper();

    private bool IsAliveNow() => character.Exists() && character.IsAlive();

    internal void TrackPlayer()
    {
        if (!player.Exists() || brain is null) return;
        var toPlayer = player.Transform.Position - Transform.Position;
        float distance = toPlayer.Length();
        if (distance > 0f && toPlayer.LengthSquared() >= brain.awayDistFromPlayer)
        {
            float nx = toPlayer.X / distance;
            HorizontalMove = nx + nx * distance * accel;
        }
        else
        {
            HorizontalMove = 0f;
        }
    }

    internal bool NeedTeleport()
    {
        if (!player.Exists() || brain is null) return false;
        return (player.Transform.Position - Transform.Position).LengthSquared() > brain.teleportDistance * brain.teleportDistance;
    }

    internal void DoTeleportToPlayer()
    {
        if (!NeedTeleport()) return;
        Transform.Position = player!.Transform.Position;
        GameFallbacks.ShowStarPopup(Transform.Position);
    }

    private void LeaveWorld() => Log.Info("Im Leaving the World!!!!");
}
