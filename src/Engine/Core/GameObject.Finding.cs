namespace Waketrail.Engine.Core;

public sealed partial class GameObject
{
    /// <summary>
    /// The first active object with this name in the loaded scenes; a name with '/' is a path from a root
    /// ("Root/Child"), and a leading '/' requires the first name to be a root.
    /// </summary>
    public static GameObject? Find(string name) => World.Current.Find(name, includeInactive: false);

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>All active objects with the tag, in scene and hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <summary>The first component of type T in the loaded scenes (active objects and enabled behaviours only, unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after a delay.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.Destroyed) return;
        var world = obj switch
        {
            GameObject go => go.World,
            Component c => c.GameObject.World,
            _ => World.Current,
        };
        world.Destroy(obj, delay);
    }

    /// <summary>Moves a root object into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.World.Scenes.MoveToPersistent(root);
    }

    /// <summary>Calls the named method on every behaviour of this object (the object must be active).</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        int handled = ActiveInHierarchy ? World.Messages.SendTo(this, methodName, value) : 0;
        if (handled == 0 && options == SendMessageOptions.RequireReceiver)
            World.Log.Error($"SendMessage {methodName} has no receiver! ({Path})");
    }

    /// <summary>Calls the named method on every behaviour of this object and then of each ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        int handled = 0;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy) handled += World.Messages.SendTo(t.GameObject, methodName, value);
        if (handled == 0 && options == SendMessageOptions.RequireReceiver)
            World.Log.Error($"SendMessageUpwards {methodName} has no receiver! ({Path})");
    }

    /// <summary>Calls the named method on every behaviour of this object and of its active descendants.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        int handled = Broadcast(methodName, value);
        if (handled == 0 && options == SendMessageOptions.RequireReceiver)
            World.Log.Error($"BroadcastMessage {methodName} has no receiver! ({Path})");
    }

    private int Broadcast(string methodName, object? value)
    {
        if (!ActiveInHierarchy) return 0;
        int handled = World.Messages.SendTo(this, methodName, value);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) handled += children[i].GameObject.Broadcast(methodName, value);
        return handled;
    }
}
