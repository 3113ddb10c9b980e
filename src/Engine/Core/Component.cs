namespace Waketrail.Engine.Core;

/// <summary>A part of a scene object; every component belongs to exactly one object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => GameObject.Transform;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>The tag of the scene object.</summary>
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>True when the scene object has the given tag.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The world this component lives in.</summary>
    public World World => GameObject.World;

    /// <summary>Tells the UI layout that something it reads changed; nothing to tell before the component is attached.</summary>
    internal void UiChanged() => _gameObject?.World.Rendering.UiChanged();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Calls the named method on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => GameObject.SendMessage(methodName, value, options);

    /// <summary>Calls the named method on every behaviour of this object and of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => GameObject.SendMessageUpwards(methodName, value, options);

    /// <summary>Called by the engine when the component becomes live on an active object (before Awake for behaviours).</summary>
    internal virtual void OnActivatedInternal() { }

    /// <summary>Called by the engine when the component's object leaves the active hierarchy.</summary>
    internal virtual void OnDeactivatedInternal() { }

    /// <summary>Called by the engine once, when the component is removed for good.</summary>
    internal virtual void OnDestroyedInternal() { }

    /// <summary>Called when the object's transform or one of its ancestors moved from code.</summary>
    internal virtual void OnTransformChanged() { }
}
