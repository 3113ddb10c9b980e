using Waketrail.Engine.Scenes;

namespace Waketrail.Engine.Core;

/// <summary>An entity of a scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal Scene? RootScene;

    /// <summary>Creates a live root object in the active scene of the current world.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name, null, live: true) { }

    /// <summary>Creates a live root object in the given scene.</summary>
    public GameObject(string name, Scene scene) : this(scene.World, name, scene, live: true) { }

    internal GameObject(World world, string name, Scene? scene, bool live)
    {
        World = world;
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        IsLive = live;
        scene ??= world.Scenes.ActiveScene;
        scene.AddRoot(this);
        _activeInHierarchy = true;
        world.MarkOrderDirty();
    }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    /// <summary>The object's transform (always its first component).</summary>
    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer index (0..31), used by physics and cameras.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !Destroyed;

    /// <summary>Whether the object takes part in the lifecycle (false while a scene or template is still being built).</summary>
    internal bool IsLive { get; private set; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene => Transform.Root.GameObject.RootScene!;

    /// <summary>The components of this object, transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's path from its root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? _name : parent.GameObject.Path + "/" + _name;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the object's own active flag; activation cascades to the children.</summary>
    public void SetActive(bool value)
    {
        if (Destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        World.MarkOrderDirty();
        if (IsLive && !Destroyed)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                if (_activeInHierarchy != now) break;
                var c = _components[i];
                if (c.Destroyed) continue;
                if (now) c.OnActivatedInternal();
                else c.OnDeactivatedInternal();
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActivation();
    }

    /// <summary>Makes a tree that was built without lifecycle live: Awake and OnEnable run, depth-first.</summary>
    internal void MakeLive()
    {
        if (IsLive) return;
        IsLive = true;
        if (_activeInHierarchy && !Destroyed)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                if (!_activeInHierarchy) break;
                var c = _components[i];
                if (!c.Destroyed) c.OnActivatedInternal();
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MakeLive();
    }

    /// <summary>Adds a new component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of the given type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        _stayListeners = null;
        World.MarkOrderDirty();
        if (IsLive && ActiveInHierarchy) component.OnActivatedInternal();
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        _stayListeners = null;
        World.MarkOrderDirty();
    }

    // Trigger stays come every physics step and hardly anything listens: the listeners are kept until components
    // change, and a stay goes straight to them.
    private Behaviour[]? _stayListeners;

    /// <summary>True when a behaviour of this object (enabled or not) overrides the trigger stay callback.</summary>
    internal bool ListensForTriggerStay => TriggerStayListeners.Length > 0;

    /// <summary>The behaviours of this object (enabled or not) that override the trigger stay callback, in order.</summary>
    internal Behaviour[] TriggerStayListeners => _stayListeners ??= FindTriggerStayListeners();

    private Behaviour[] FindTriggerStayListeners()
    {
        int n = 0;
        for (int i = 1; i < _components.Count; i++)
            if (_components[i] is Behaviour b && b.Callbacks.HasTriggerStay) n++;
        if (n == 0) return Array.Empty<Behaviour>();
        var found = new Behaviour[n];
        n = 0;
        for (int i = 1; i < _components.Count; i++)
            if (_components[i] is Behaviour b && b.Callbacks.HasTriggerStay) found[n++] = b;
        return found;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends the live components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends the components of type T on this object and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (Destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }
}
