using QV;
using Waketrail.Engine.Content;
using Waketrail.Engine.Animation;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Characters;

/// <summary>Hosts the keyed routines in tests that run without a boot scene.</summary>
public sealed class CharacterTestRoutineHost : Behaviour;

/// <summary>
/// A world over the character fixtures (the "Hero" controller, behaviour data and brain) with a routine host, an
/// input manager that keeps its touch mode, and a character manager.
/// </summary>
internal sealed class CharacterRig : IDisposable
{
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Characters");

    public CharacterRig(string? contentRoot = null)
    {
        ContentTypes.AddAssembly(typeof(Character).Assembly);
        QV.GameStatics.Reset();
        T = new GameTestWorld(contentRoot ?? FixtureRoot);
        _ = World.Resources.ProjectSettings;
        CoManager.Init(new GameObject("Host").AddComponent<CharacterTestRoutineHost>());
        var managers = new GameObject("Manager_root");
        Inputs = Child(managers, "InputManager").AddComponent<InputManager>();
        Inputs.followLastDevice = false;
        Characters = Child(managers, "CharacterManager").AddComponent<CharacterManager>();
    }

    public GameTestWorld T { get; }
    public World World => T.World;
    public InputManager Inputs { get; }
    public CharacterManager Characters { get; }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A "Hero" character with its animator; set up unless asked not to.</summary>
    public Character Make(string name, bool isPlayer, bool sleeper, Vector3 position = default, bool setUp = true)
    {
        var go = new GameObject(name) { Tag = isPlayer ? "Player" : "Follower" };
        go.Transform.Position = position;
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = World.Resources.Load<RuntimeAnimatorController>("Animations/Hero/Hero");
        var c = go.AddComponent<Character>();
        c.characterID = "Hero";
        c.isPlayer = isPlayer;
        c.isSleeper = sleeper;
        c.animator = animator;
        if (isPlayer) Characters.player = go;
        if (setUp) c.PreEnter(isPlayer ? Inputs : null);
        return c;
    }

    /// <summary>Gives a character a weightless body and a circle, so it touches what it overlaps.</summary>
    public static void GiveBody(Character c, float radius = 0.4f)
    {
        var body = c.GameObject.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        c.rigidbody = body;
        c.GameObject.AddComponent<CircleCollider2D>().Radius = radius;
    }

    /// <summary>A trigger area with a tag, at a world position (under a parent when given).</summary>
    public static GameObject Area(string name, string tag, Vector3 position, Transform? parent = null, float radius = 0.5f)
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        return go;
    }

    public void Frames(int n = 1) => T.Frames(n);

    /// <summary>Frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => T.Frames((int)MathF.Ceiling(seconds / GameTestWorld.Dt - 1e-3f));

    public void Dispose() => T.Dispose();
}
