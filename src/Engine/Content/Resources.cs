namespace Waketrail.Engine.Content;

/// <summary>Static access to the current world's resource loader, for game code: <c>Resources.Load&lt;Template&gt;("Templates/Player")</c>.</summary>
public static class Resources
{
    /// <summary>The asset at the resource path (relative to the content root, no extension), or null with a warning.</summary>
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    /// <summary>The asset of any readable kind at the resource path, or null with a warning.</summary>
    public static object? Load(string path) => World.Current.Resources.Load(typeof(object), path);

    /// <summary>The asset of the given type at the resource path, or null with a warning.</summary>
    public static object? Load(string path, Type type) => World.Current.Resources.Load(type, path);

    /// <summary>Starts decoding these resources of type T on worker threads; their later loads pick the results up.</summary>
    public static void Prefetch<T>(IEnumerable<string> paths) where T : class => World.Current.Resources.Prefetch(typeof(T), paths);
}
