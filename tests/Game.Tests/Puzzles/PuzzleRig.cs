using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

/// <summary>
/// A headless world whose active scene is named like a zone, with helpers to build steps, a level, a player
/// body, an orthographic main camera and trigger areas in code.
/// </summary>
internal sealed class PuzzleRig : IDisposable
{
    public readonly GameTestWorld T;
    public readonly Scene Zone;

    public PuzzleRig(string sceneName = "Zone02", string? dataDir = null)
    {
        QV.GameStatics.Reset();
        T = new GameTestWorld(dataDir: dataDir);
        T.World.Physics.Gravity = Vector2.Zero;
        Zone = T.World.Scenes.CreateScene(sceneName);
        T.World.Scenes.SetActiveScene(Zone);
    }

    public World World => T.World;

    public float Time => (float)World.Time.GameTime;

    public T Step<T>(string name) where T : PuzzleBase, new() => new GameObject(name).AddComponent<T>();

    /// <summary>A root "Level" with its level made current, as the scene loader would.</summary>
    public Level MakeLevel()
    {
        var level = new GameObject(LevelManager.LevelPath).AddComponent<Level>();
        LevelManager.Init(Zone);
        return level;
    }

    public PuzzleCheckPoint CheckPoint(int index, Vector3 position)
    {
        var step = Step<PuzzleCheckPoint>("CheckPoint" + index);
        step.checkPointIndex = index;
        step.Transform.Position = position;
        return step;
    }

    /// <summary>A dynamic body with a capsule collider and a sprite, tagged as asked, at a position.</summary>
    public GameObject Body(string name, Vector3 position, string tag = TriggerPlayer.PlayerTag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.5f, 1f);
        go.AddComponent<SpriteRenderer>();
        return go;
    }

    /// <summary>A static area with a box collider (a trigger area or not) and the given trigger component.</summary>
    public TTrigger Area<TTrigger>(string name, Vector3 position, bool isTrigger, params PuzzleBase[] steps) where TTrigger : TriggerBase, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        box.IsTrigger = isTrigger;
        var trigger = go.AddComponent<TTrigger>();
        trigger.puzzles = steps;
        return trigger;
    }

    public Waketrail.Engine.Rendering.Camera MainCamera(float z = -10f)
    {
        var go = new GameObject("Main Camera") { Tag = Waketrail.Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, z);
        var camera = go.AddComponent<Waketrail.Engine.Rendering.Camera>();
        camera.Orthographic = true;
        return camera;
    }

    public void Frames(int n = 1) => T.Frames(n);

    /// <summary>Steps frames until the condition holds and returns the game time then.</summary>
    public float TimeWhen(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return Time;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException("condition not reached");
    }

    public void Dispose() => T.Dispose();
}
