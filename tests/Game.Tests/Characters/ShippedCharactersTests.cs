using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

/// <summary>The game's own player and follower templates on a floor: how they walk, land and wake.</summary>
[Collection(nameof(GameStatics))]
public sealed class ShippedCharactersTests : IDisposable
{
    private readonly CharacterRig _rig = new(ShippedContent.Root);

    public ShippedCharactersTests()
    {
        // A long floor on the Ground layer, its top at y = 0.
        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
        _rig.Inputs.isTouchOn = false;
    }

    public void Dispose() => _rig.Dispose();

    private Character Player => _rig.Characters.player!.GetComponent<Character>()!;

    [Fact]
    public void The_shared_controller_has_every_state_and_sleeper_state_and_the_parameters()
    {
        var go = new GameObject("Probe");
        var animator = go.AddComponent<Waketrail.Engine.Animation.Animator>();
        animator.RuntimeAnimatorController = _rig.World.Resources.Load<Waketrail.Engine.Animation.RuntimeAnimatorController>("Animations/Player/Player");
        foreach (var state in Enum.GetValues<CharacterState>().Where(s => s != CharacterState.None))
        {
            string name = state.ToString().ToLowerInvariant();
            Assert.True(animator.HasState(0, Waketrail.Engine.Animation.Animator.StringToHash(name)), name);
            Assert.True(animator.HasState(0, Waketrail.Engine.Animation.Animator.StringToHash(name + Character.sleeperPostfix)), name + "_sleeper");
        }
        foreach (var p in new[] { "Speed", "IsSleeper", "IsLock", "IsHang" }) Assert.True(animator.HasParameter(p), p);
    }

    [Fact]
    public void The_player_lands_then_walks_at_a_few_units_a_second_on_the_keys_and_stops()
    {
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 1, 0));
        _rig.Seconds(1f);
        var p = Player;
        Assert.True(p.controller!.m_Grounded);
        Assert.InRange(p.Transform.Position.Y, 0.5f, 0.7f);
        Assert.Equal(CharacterState.Idle, p.currentState);

        _rig.World.Input.SetKey(Key.Right, true);
        _rig.Seconds(0.5f);
        float x0 = p.Transform.Position.X;
        _rig.Seconds(2f);
        float speed = (p.Transform.Position.X - x0) / 2f;
        Assert.InRange(speed, 3f, 5f);
        Assert.Equal(CharacterState.Run, p.currentState);

        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Seconds(0.5f);
        Assert.Equal(CharacterState.Idle, p.currentState);
        Assert.InRange(MathF.Abs(p.rigidbody!.Velocity.X), 0f, 0.05f);
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    private Waketrail.Engine.Animation.AnimationClip? Playing(Character c)
    {
        var clips = new List<Waketrail.Engine.Animation.AnimatorClipInfo>();
        c.animator!.GetCurrentAnimatorClipInfo(0, clips);
        return clips.Count > 0 ? clips[0].Clip : null;
    }

    private Waketrail.Engine.Animation.AnimationClip Clip(string path) =>
        _rig.World.Resources.Load<Waketrail.Engine.Animation.AnimationClip>(path)!;

    [Fact]
    public void A_follower_plays_its_own_motions_from_its_behaviour_data_over_the_shared_controller()
    {
        var follower = _rig.World.Resources.Load<Waketrail.Engine.Content.Template>("Templates/Follower")!
            .Instantiate(new Vector3(3, 0.6f, 0));
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        var f = follower.GetComponent<Character>()!;
        _rig.Seconds(0.5f);
        Assert.True(f.IsSleeper());
        Assert.Same(Clip("Animations/Follower/idle_sleeper"), Playing(f));
        Assert.NotSame(Playing(f), Playing(Player));

        _rig.World.Input.SetKey(Key.Right, true);   // the player walks in and wakes it
        _rig.Seconds(1.5f);
        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Seconds(2.5f);
        Assert.False(f.IsSleeper());
        Assert.Same(Clip("Animations/Follower/" + f.currentState.ToString().ToLowerInvariant()), Playing(f));
    }

    [Fact]
    public void A_follower_from_its_template_wakes_when_the_player_walks_in_and_then_follows()
    {
        var follower = _rig.World.Resources.Load<Waketrail.Engine.Content.Template>("Templates/Follower")!
            .Instantiate(new Vector3(3, 0.6f, 0));
        _rig.Characters.PreEnter(_rig.Inputs, new Vector3(0, 0.6f, 0));
        var f = follower.GetComponent<Character>()!;
        Assert.Same(f, Assert.Single(_rig.Characters.followers));
        _rig.Seconds(0.5f);
        Assert.True(f.IsSleeper());

        _rig.World.Input.SetKey(Key.Right, true);
        _rig.Seconds(1.5f);
        Assert.Equal(CharacterState.Share, Player.currentState);
        _rig.World.Input.SetKey(Key.Right, false);
        _rig.Seconds(2.5f);
        Assert.False(f.IsSleeper());

        // The player walks off to the left; the follower comes after it.
        _rig.World.Input.SetKey(Key.Left, true);
        _rig.Seconds(4f);
        _rig.World.Input.SetKey(Key.Left, false);
        _rig.Seconds(3f);
        float gap = MathF.Abs(f.Transform.Position.X - Player.Transform.Position.X);
        Assert.InRange(gap, 0f, 3f);
    }
}
