using Waketrail.Engine.Animation;
using Waketrail.Engine.Audio;
using Waketrail.Engine.Content;
using Waketrail.Engine.Core;
using Waketrail.Engine.Input;
using Waketrail.Engine.Logging;
using Waketrail.Engine.Loop;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Routines;
using Waketrail.Engine.Scenes;
using Waketrail.Engine.Storage;
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine;

/// <summary>
/// All engine state of one running game: scenes and objects, clocks, input, physics, tweens, animation,
/// audio, resources and preferences. Tests create one, step it frame by frame and throw it away.
/// The static facades (<see cref="Time"/>, <see cref="Input.Input"/>, finds) read the current world of the thread.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? s_current;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Random = new RandomSource(Options.Seed);
        Settings.PersistentDataPath = Options.DataDirectory ?? string.Empty;
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Messages = new MessageDispatcher(this);
        Resources = new ResourceLoader(this, Options.ContentRoot);
        Preferences = new PreferencesStore(this, Options.DataDirectory);
        Physics = new PhysicsWorld2D(this);
        Tweens = new TweenEngine(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderSystem(this);
        MakeCurrent();
    }

    /// <summary>The world of this thread; game code's static facades read it.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The world of this thread, or null.</summary>
    public static World? TryGetCurrent() => s_current;

    /// <summary>Makes this world the one the static facades read.</summary>
    public void MakeCurrent() => s_current = this;

    public WorldOptions Options { get; }
    public FrameTime Time { get; } = new();
    public ApplicationSettings Settings { get; } = new();
    public Logger Log { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    public LayerRegistry Layers { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public MessageDispatcher Messages { get; }
    public ResourceLoader Resources { get; }
    public PreferencesStore Preferences { get; }
    public PhysicsWorld2D Physics { get; }
    public TweenEngine Tweens { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public RenderSystem Rendering { get; }

    /// <summary>The last frames' update, physics and drawing times and allocations, as this world measured them.</summary>
    public Diagnostics.FrameTimeline Timeline { get; } = new();

    /// <summary>Where this frame's raw input comes from (scripted input, devices); none leaves input idle.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Raised after input is polled each frame (step 1); the touch layer reports fingers here.</summary>
    public event Action<World>? InputPolled;

    /// <summary>True once something asked to quit; the host ends the run after the frame.</summary>
    public bool QuitRequested => Settings.QuitRequested;

    public void RequestQuit() => Settings.QuitRequested = true;

    /// <summary>Reports a callback that threw: one error line with the object's path, and the frame goes on.</summary>
    public void ReportException(Component source, string callback, Exception ex) =>
        Log.Error(ExceptionLine(source.GetType().Name + "." + callback, source.GameObject.Path, ex));

    /// <summary>One log line for an exception: what ran, on which object, the message and the stack, without line breaks.</summary>
    internal static string ExceptionLine(string what, string? path, Exception ex)
    {
        string where = path is null ? "" : $" on '{path}'";
        return $"{ex.GetType().Name} in {what}{where}: {ex.Message.ReplaceLineEndings(" ")} | {ex.StackTrace?.ReplaceLineEndings(" | ")}";
    }

    /// <summary>Ends the world: its objects count as destroyed from now on (no callbacks run), so references kept elsewhere read as none.</summary>
    public void Dispose()
    {
        VisitObjects(includeInactive: true, go =>
        {
            go.Destroyed = true;
            foreach (var c in go.Components) c.Destroyed = true;
            return true;
        });
        Audio.Shutdown();
        if (s_current == this) s_current = null;
    }
}
