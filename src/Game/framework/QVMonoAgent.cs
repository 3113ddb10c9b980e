namespace QV;

/// <summary>
/// Scene logic written as a plain object: a small <see cref="QVMono"/> component on a scene object forwards
/// the engine's callbacks to it.
/// </summary>
public abstract class QVMonoAgent
{
    protected Behaviour _mono = null!;
    protected Transform _tr = null!;
    protected GameObject _go = null!;

    /// <summary>Takes the forwarding component, and its transform and scene object.</summary>
    protected QVMono Mono
    {
        set
        {
            _mono = value;
            _tr = value.Transform;
            _go = value.GameObject;
        }
    }

    internal void Bind(QVMono mono) => Mono = mono;

    /// <summary>The scene object that carries this agent.</summary>
    public GameObject AgentObject => _go;

    protected internal virtual void OnFrame() { }
    protected internal virtual void OnCreate() => QVDebug.MonoLog(this, nameof(OnCreate));
    protected internal virtual void OnFirstFrame() => QVDebug.MonoLog(this, nameof(OnFirstFrame));
    protected internal virtual void OnEnabled() => QVDebug.MonoLog(this, nameof(OnEnabled));
    protected internal virtual void OnDisabled() => QVDebug.MonoLog(this, nameof(OnDisabled));
    protected internal virtual void OnDestroyed() => QVDebug.MonoLog(this, nameof(OnDestroyed));
    protected internal virtual void OnAppPause(bool pause) => QVDebug.MonoLog(this, nameof(OnAppPause), pause.ToString());
    protected internal virtual void OnAppQuit() => QVDebug.MonoLog(this, nameof(OnAppQuit));

    /// <summary>The component that forwards the engine's callbacks of a scene object to its agent.</summary>
    public sealed class QVMono : Behaviour
    {
        public QVMonoAgent? _agent;
        private string _name = string.Empty;

        /// <summary>The agent's class name, for display.</summary>
        public string AgentName => _name;

        /// <summary>Attaches a new forwarding component with a new agent of the given class to the scene object.</summary>
        public static QVMonoAgent? AddMono(GameObject go, Type type)
        {
            var mono = go.AddComponent<QVMono>();
            mono._name = type.Name;
            mono._agent = Activator.CreateInstance(type) as QVMonoAgent;
            if (mono._agent is null) return null;
            mono._agent.Bind(mono);
            mono._agent.OnCreate();
            return mono._agent;
        }

        public static T AddMono<T>(GameObject go) where T : QVMonoAgent, new() => (T)AddMono(go, typeof(T))!;

        protected override void Start() => _agent?.OnFirstFrame();
        protected override void OnEnable() => _agent?.OnEnabled();
        protected override void OnDisable() => _agent?.OnDisabled();
        protected override void OnDestroy() => _agent?.OnDestroyed();
        protected override void OnApplicationPause(bool paused) => _agent?.OnAppPause(paused);
        protected override void OnApplicationQuit() => _agent?.OnAppQuit();
        protected override void Update() => _agent?.OnFrame();
    }
}
