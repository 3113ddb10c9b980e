/*
 * Loads each input as a scene in the shared scratch world, checks the reported problems, then
 * walks every root's hierarchy for non-finite transforms.
 */
using Waketrail.Engine.Core;

namespace Waketrail.Tools.Fuzz.Targets;

/// <summary>A scene file: read, built and woken as a zone is; every transform it made must be finite.</summary>
public sealed class SceneTarget : IFuzzTarget
{
    public string Name => "scene";

    public IReadOnlyList<string> SeedPatterns => ["Scenes/*.yaml", "Scenes/*/*.yaml"];

    public void Run(byte[] input)
    {
        Scratch.Write("Scenes/Fuzz.yaml", input);
        var world = Scratch.World;
        var scene = world.Scenes.LoadSceneNow("Fuzz", out var problems);
        Scratch.RequireRefusalsOnly(problems);
        // No scene is an accepted outcome here, since the problems have already been checked for
        // reader faults.
        if (scene is null) return;
        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var t in root.GetComponentsInChildren<Transform>())
            {
                Scratch.RequireFinite(t.Position.X + t.Position.Y + t.Position.Z, "a position");
                Scratch.RequireFinite(t.Rotation + t.LocalScale.X + t.LocalScale.Y, "a rotation or scale");
            }
        }
        // The world outlives this input, so the scene is unloaded and the frame ended before the
        // next one.
        world.Scenes.UnloadSceneAsync(scene);
        world.EndFrame();
    }
}
