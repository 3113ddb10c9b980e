using Waketrail.Engine.Animation;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Animation;

/// <summary>A throw-away content folder and a world reading from it.</summary>
public sealed class ContentWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wt-anim-" + Guid.NewGuid().ToString("N"));

    public ContentWorld()
    {
        Directory.CreateDirectory(_root);
        World = new World(new WorldOptions { ContentRoot = _root });
        Log = new MemoryLogSink();
        World.Log.AddSink(Log);
    }

    public World World { get; }
    public MemoryLogSink Log { get; }

    /// <summary>Writes a content file (path relative to the content root, with its extension).</summary>
    public ContentWorld File(string relativePath, string text)
    {
        var full = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text.Replace("\r\n", "\n"));
        return this;
    }

    public T? Load<T>(string resourcePath) where T : class => World.Resources.Load<T>(resourcePath);

    /// <summary>A new object with an animator playing the controller at <paramref name="controllerPath"/>.</summary>
    public Animator Animator(string controllerPath, string name = "actor")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Load<RuntimeAnimatorController>(controllerPath)
            ?? throw new InvalidOperationException("controller did not load: " + string.Join(" / ", Log.Lines));
        return animator;
    }

    public void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) World.Frame(dt);
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Receives clip events and counts them.</summary>
public sealed class EventReceiver : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Hit(int value) => Calls.Add($"Hit:{value}");
    public void Named(string value) => Calls.Add($"Named:{value}");
    public void Amount(float value) => Calls.Add($"Amount:{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void Ping() => Calls.Add("Ping");
}

/// <summary>Stands in for a sprite renderer: colour and sprite frames.</summary>
public sealed class FakeSprite : Behaviour, IHasColor, ISpriteFrameTarget
{
    public Color Color { get; set; } = Color.White;
    public List<string> Frames { get; } = new();
    public void SetSpriteFrame(string frameKey) => Frames.Add(frameKey);
}

/// <summary>Stands in for a UI group.</summary>
public sealed class FakeCanvasGroup : Behaviour, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A state hook that writes down what it is told, shared by all its instances.</summary>
public sealed class RecordingHook : StateMachineBehaviour
{
    [ThreadStatic] private static List<(RecordingHook Hook, string Kind, AnimatorStateInfo Info, int Layer, Animator Animator)>? t_log;

    public static List<(RecordingHook Hook, string Kind, AnimatorStateInfo Info, int Layer, Animator Animator)> Log => t_log ??= new();

    /// <summary>What the hook saw as the animator's speed request when entering (set right after Play).</summary>
    [ThreadStatic] public static float SeenRequest;

    [ThreadStatic] public static float Request;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Log.Add((this, "enter", stateInfo, layerIndex, animator));
        SeenRequest = Request;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => Log.Add((this, "exit", stateInfo, layerIndex, animator));
}
