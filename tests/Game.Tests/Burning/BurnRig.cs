using QV;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Content;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;
using Waketrail.Game.Tests.Camera;

namespace Waketrail.Game.Tests.Burning;

/// <summary>
/// A world with the pool managers (so "Explosion" can be shown), a camera manager with a star point, and helpers
/// for weightless bodies that touch what they overlap.
/// </summary>
internal sealed class BurnRig : IDisposable
{
    public BurnRig()
    {
        ContentTypes.AddAssembly(typeof(NPC).Assembly);
        QV.GameStatics.Reset();
        T = new GameTestWorld(CameraManagerTests.Root);
        Assert.NotNull(World.Scenes.LoadSceneNow("Managers"));
        Cameras = new GameObject("CameraManager").AddComponent<CameraManager>();
        Star = new GameObject("StarPoint").Transform;
        Star.Position = new Vector3(100f, 50f, 0f);
        Cameras.starPoint = Star;
        T.Frames(1);
        Assert.True(EffectManager.Instance!.PreEnter());
    }

    public GameTestWorld T { get; }
    public World World => T.World;
    public CameraManager Cameras { get; }
    public Transform Star { get; }

    /// <summary>
    /// An NPC with a sprite, an animator whose "Burn" trigger leads to the state "burn", and a trigger circle (a
    /// solid one when asked: two trigger areas never touch each other, so a neighbour passing fire on is solid).
    /// </summary>
    public NPC Npc(string name, Vector3 position, string tag = "Untagged", bool burnable = true, bool solid = false)
    {
        var go = Body(name, tag, position, isTrigger: !solid);
        go.AddComponent<SpriteRenderer>();
        var controller = new AnimatorController("Npc");
        controller.AddParameter(NPC.BurnTrigger, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("idle");
        var burn = layer.AddState("burn");
        layer.DefaultState = idle;
        idle.AddTransition(burn).AddCondition(AnimatorConditionMode.If, 0f, NPC.BurnTrigger);
        go.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var npc = go.AddComponent<NPC>();
        npc.isBurnable = burnable;
        return npc;
    }

    /// <summary>A weightless dynamic body with a circle of radius 0.5.</summary>
    public static GameObject Body(string name, string tag, Vector3 position, bool isTrigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.IsTrigger = isTrigger;
        return go;
    }

    public void Frames(int n = 1) => T.Frames(n);

    public void Seconds(float seconds) => T.Frames((int)MathF.Round(seconds / GameTestWorld.Dt));

    /// <summary>Frames until the NPC catches fire; fails when it does not within a second.</summary>
    public void UntilBurning(NPC npc)
    {
        for (int i = 0; i < 60 && npc.state == NPC.State.Default; i++) Frames(1);
        Assert.Equal(NPC.State.Burning, npc.state);
    }

    public void Dispose() => T.Dispose();
}
