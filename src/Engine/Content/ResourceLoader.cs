using Waketrail.Engine.Logging;

namespace Waketrail.Engine.Content;

/// <summary>
/// Loads content by resource path (relative to the content root, without extension) and caches it.
/// Each asset type is read by a reader that a subsystem registers with the file extensions it reads.
/// A path that leaves the content root is refused.
/// </summary>
public sealed class ResourceLoader
{
    private readonly World _world;
    private readonly List<(Type Type, string[] Extensions, Func<ResourceRequest, object?> Read)> _readers = new();
    private readonly Dictionary<(Type, string), object?> _cache = new();

    internal ResourceLoader(World world, string contentRoot)
    {
        _world = world;
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The folder resource paths are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>Registers how assets of type T are read from files with the given extensions (".png").</summary>
    public void Register<T>(string[] extensions, Func<ResourceRequest, T?> read) where T : class
        => _readers.Add((typeof(T), extensions, r => read(r)));

    /// <summary>True when some reader produces T (or a type derived from it).</summary>
    public bool CanLoad(Type type) => FindReader(type) is not null;

    /// <summary>The asset at the resource path, or null (with a warning) when it is missing or unreadable.</summary>
    public T? Load<T>(string resourcePath) where T : class => Load(typeof(T), resourcePath) as T;

    public object? Load(Type type, string resourcePath)
    {
        var key = (type, resourcePath);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        object? asset = null;
        var reader = FindReader(type);
        if (reader is null)
        {
            _world.Log.Warning($"No reader for resources of type {type.Name} (\"{resourcePath}\").");
        }
        else if (TryResolve(resourcePath, reader.Value.Extensions, out var file, out var error))
        {
            try { asset = reader.Value.Read(new ResourceRequest(_world, resourcePath, file)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
            {
                _world.Log.Warning($"Resource \"{resourcePath}\" could not be read: {ex.Message}");
            }
            if (asset is DataAsset data) data.ResourcePath = resourcePath;
            if (asset is not null && !type.IsInstanceOfType(asset)) asset = null;
        }
        else
        {
            _world.Log.Warning(error!);
        }
        _cache[key] = asset;
        return asset;
    }

    /// <summary>Forgets cached assets, so the next load reads the files again.</summary>
    public void ClearCache() => _cache.Clear();

    private (Type Type, string[] Extensions, Func<ResourceRequest, object?> Read)? FindReader(Type type)
    {
        foreach (var r in _readers) if (r.Type == type) return r;
        foreach (var r in _readers) if (type.IsAssignableFrom(r.Type) || r.Type.IsAssignableFrom(type)) return r;
        return null;
    }

    /// <summary>Finds the file of a resource path; refuses rooted paths and paths that leave the content root.</summary>
    public bool TryResolve(string resourcePath, string[] extensions, out string file, out string? error)
    {
        file = string.Empty;
        error = null;
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\') || resourcePath.Contains('\0'))
        {
            error = $"Resource path \"{resourcePath}\" is refused: it must be relative to the content root, with '/' between names.";
            return false;
        }
        var full = Path.GetFullPath(Path.Combine(ContentRoot, resourcePath));
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            error = $"Resource path \"{resourcePath}\" is refused: it leaves the content root.";
            return false;
        }
        foreach (var ext in extensions)
        {
            if (File.Exists(full + ext)) { file = full + ext; return true; }
        }
        error = $"Resource \"{resourcePath}\" not found under {ContentRoot} (looked for {string.Join(", ", extensions)}).";
        return false;
    }
}
