using Waketrail.Engine.Content;
using Waketrail.Engine.Routines;

namespace Waketrail.Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. Progress runs from 0 to 0.9 while the scene is read and built, holds at
/// 0.9 while <see cref="AllowSceneActivation"/> is false, and becomes 1 when the scene is active in the world.
/// A routine can yield it to wait until it is done.
/// </summary>
public sealed class SceneOperation : IWaitInstruction
{
    /// <summary>The progress of a load whose objects are all built and that waits for activation.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneOperation(SceneOperationKind kind, string sceneName)
    {
        Kind = kind;
        SceneName = sceneName;
    }

    public SceneOperationKind Kind { get; }

    /// <summary>The name the operation was asked for.</summary>
    public string SceneName { get; }

    /// <summary>The scene being loaded or unloaded; for a load it exists (not yet loaded) from the first frame of building.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>0 to 0.9 while loading, 0.9 while activation is held back, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false, a finished load waits at 0.9 and its objects stay asleep. Unloads ignore it.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the operation failed (the first lines of the errors), or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>Every content error of a failed load, with file, line and column.</summary>
    public IReadOnlyList<ContentDiagnostic> Errors { get; internal set; } = [];

    /// <summary>True when done without error.</summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>Raised once, when the operation is done (also when it failed).</summary>
    public event Action<SceneOperation>? Completed;

    /// <summary>Routines waiting on the operation resume in the first frame after it is done.</summary>
    public bool KeepWaiting => !IsDone;

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = error is null ? 1f : Progress;
        IsDone = true;
        var handlers = Completed;
        Completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<SceneOperation>)h)(this); }
            catch (Exception ex)
            {
                Logging.Log.Error(World.ExceptionLine($"a handler of the {Kind} of scene '{SceneName}'", Core.GameEventDispatch.PathOf(h.Target as Core.EngineObject), ex));
            }
        }
    }

    public override string ToString() => $"{Kind} {SceneName} ({Progress:0.00}{(IsDone ? ", done" : string.Empty)})";
}
