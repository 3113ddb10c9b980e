namespace Waketrail.Engine.Content;

/// <summary>
/// Loads content by resource path (relative to the content root, without extension) and caches it.
/// Each asset type is read by a reader that a subsystem registers with the file extensions it reads.
/// A path that leaves the content root is refused. Loading never throws: a failure is logged and gives null.
/// </summary>
public sealed class ResourceLoader
{
    private readonly World _world;
    private readonly List<Reader> _readers = new();
    private readonly Dictionary<(int Reader, string Path), object?> _cache = new();
    private readonly HashSet<(Type, string)> _missing = new();
    private readonly Dictionary<(Type, string), int> _chosen = new();
    private readonly HashSet<(int, string)> _loading = new();
    private readonly Dictionary<string, IReadOnlyList<ContentError>> _contentErrors = new(StringComparer.Ordinal);
    private ProjectSettings? _settings;
    private readonly Prefetcher _prefetch;

    private sealed record Reader(Type Type, string[] Extensions, Func<ResourceRequest, object?> Read, Func<string, string, object?>? DecodeAhead = null);

    internal ResourceLoader(World world, string contentRoot)
    {
        _world = world;
        ContentRoot = Path.GetFullPath(contentRoot);
        _prefetch = new Prefetcher((path, extensions) => TryResolve(path, extensions, out var file, out _) ? file : null);
        ContentReaders.RegisterBuiltIn(this);
    }

    /// <summary>The folder resource paths are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// The project's settings (layer names, collision pairs, gravity) from ProjectSettings.yaml, read and applied
    /// to the world on first use so that content can name layers; defaults when the file is absent.
    /// </summary>
    public ProjectSettings ProjectSettings
    {
        get
        {
            if (_settings is null)
            {
                _settings = ProjectSettings.Load(ContentRoot, out var errors);
                foreach (var e in errors) _world.Log.Error(e.ToString());
                _settings.Apply(_world);
            }
            return _settings;
        }
    }

    /// <summary>Registers how assets of type T are read from files with the given extensions (".png").</summary>
    public void Register<T>(string[] extensions, Func<ResourceRequest, T?> read) where T : class
        => _readers.Add(new Reader(typeof(T), extensions, r => read(r)));

    /// <summary>
    /// Registers a reader that can also decode ahead on a worker thread: <paramref name="decodeAhead"/> gets the
    /// file and the resource path, touches nothing of the world, and gives null when the file is not right (the
    /// reader then reads it on the main thread and reports the problem).
    /// </summary>
    public void Register<T>(string[] extensions, Func<ResourceRequest, T?> read, Func<string, string, T?> decodeAhead) where T : class
        => _readers.Add(new Reader(typeof(T), extensions, r => read(r), (file, path) => decodeAhead(file, path)));

    /// <summary>Starts decoding these resources on worker threads, so their later loads only pick the result up.</summary>
    public void Prefetch(Type type, IEnumerable<string> resourcePaths)
    {
        var decoders = Decoders(type);
        if (decoders.Length == 0) return;
        foreach (var path in resourcePaths) _prefetch.Start(decoders, path);
    }

    /// <summary>
    /// A starter, made on the main thread and safe to call from any thread, that begins decoding on workers
    /// everything a parsed scene names (through its templates and animation files too); null when no reader
    /// decodes ahead.
    /// </summary>
    internal Action<YamlDotNet.RepresentationModel.YamlNode>? ReferencedPrefetch()
    {
        var decoders = Decoders(typeof(object));
        if (decoders.Length == 0) return null;
        var contentExtensions = new List<string>();
        foreach (var r in _readers)
            foreach (var e in r.Extensions)
                if (e.EndsWith(".yaml", StringComparison.Ordinal) && !contentExtensions.Contains(e)) contentExtensions.Add(e);
        var extensions = contentExtensions.ToArray();
        var prefetch = _prefetch;
        return root => Task.Run(() => prefetch.StartReferenced(root, decoders, extensions));
    }

    private Prefetcher.Decoder[] Decoders(Type type)
    {
        var list = new List<Prefetcher.Decoder>();
        for (int i = 0; i < _readers.Count; i++)
            if (_readers[i].DecodeAhead is { } decode && (type == typeof(object) || Matches(_readers[i].Type, type)))
                list.Add(new Prefetcher.Decoder(i, _readers[i].Extensions, decode));
        return list.ToArray();
    }

    /// <summary>True when some reader produces T (or a type derived from it).</summary>
    public bool CanLoad(Type type)
    {
        for (int i = 0; i < _readers.Count; i++)
            if (Matches(_readers[i].Type, type)) return true;
        return false;
    }

    /// <summary>The asset at the resource path, or null (with a warning) when it is missing or unreadable.</summary>
    public T? Load<T>(string resourcePath) where T : class => Load(typeof(T), resourcePath) as T;

    /// <summary>The asset of the given type at the resource path, or null (with a warning).</summary>
    public object? Load(Type type, string resourcePath)
    {
        if (_missing.Contains((type, resourcePath))) return null;
        // Once a path was found for a type, later loads go straight to the cache without touching the disk.
        if (!_chosen.TryGetValue((type, resourcePath), out int chosen) || !_cache.ContainsKey((chosen, resourcePath)))
        {
            chosen = -1;
        }
        string file = string.Empty;
        if (chosen < 0)
        {
            chosen = Choose(type, resourcePath, out file, out var error);
            if (chosen < 0)
            {
                _world.Log.Warning(error!);
                _missing.Add((type, resourcePath));
                return null;
            }
        }
        var key = (chosen, resourcePath);
        if (!_cache.TryGetValue(key, out var asset))
        {
            if (!_loading.Add(key))
            {
                _world.Log.Error($"Resource \"{resourcePath}\" refers back to itself while loading; the inner reference is left empty.");
                return null;
            }
            try
            {
                if (!_prefetch.TryTake(chosen, file, out asset))
                    asset = _readers[chosen].Read(new ResourceRequest(_world, resourcePath, file, type));
            }
            catch (Exception ex)
            {
                // A reader fault must not reach game code; the asset counts as missing.
                _world.Log.Warning($"Resource \"{resourcePath}\" could not be read: {ex.Message}");
                asset = null;
            }
            finally
            {
                _loading.Remove(key);
            }
            if (asset is DataAsset data) data.ResourcePath = resourcePath;
            _cache[key] = asset;
        }
        _chosen[(type, resourcePath)] = chosen;
        if (asset is not null && !type.IsInstanceOfType(asset))
        {
            _world.Log.Warning($"Resource \"{resourcePath}\" is a {asset.GetType().Name}, not a {type.Name}.");
            return null;
        }
        return asset;
    }

    /// <summary>True when a file for the resource path exists for some reader of the type (nothing is read).</summary>
    public bool Exists(Type type, string resourcePath) => Choose(type, resourcePath, out _, out _) >= 0;

    internal bool Exists(Type type, string resourcePath, out string? problem) => Choose(type, resourcePath, out _, out problem) >= 0;

    /// <summary>Forgets cached assets, so the next load reads the files again.</summary>
    public void ClearCache()
    {
        _prefetch.Clear();
        _cache.Clear();
        _chosen.Clear();
        _missing.Clear();
        _contentErrors.Clear();
    }

    /// <summary>The content errors of the last load of a scene, template or data asset file (by resource path), if it failed.</summary>
    public IReadOnlyList<ContentError> GetContentErrors(string resourcePath) =>
        _contentErrors.TryGetValue(resourcePath, out var list) ? list : [];

    internal void SetContentErrors(string resourcePath, IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 0) _contentErrors.Remove(resourcePath);
        else _contentErrors[resourcePath] = errors;
    }

    /// <summary>Resource paths next to the given one that a reader of the type could load, for "did you mean" hints.</summary>
    internal IEnumerable<string> NearbyResources(Type type, string resourcePath)
    {
        int slash = resourcePath.LastIndexOf('/');
        var folder = slash < 0 ? string.Empty : resourcePath[..slash];
        if (!TryResolveFolder(folder, out var dir)) yield break;
        foreach (var reader in _readers)
        {
            if (!Matches(reader.Type, type)) continue;
            foreach (var ext in reader.Extensions)
            {
                string[] files;
                try { files = Directory.GetFiles(dir, "*" + ext); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
                foreach (var f in files)
                {
                    var name = Path.GetFileName(f)[..^ext.Length];
                    yield return folder.Length == 0 ? name : folder + "/" + name;
                }
            }
        }
    }

    /// <summary>The extensions that readers of the type look for, in the order they are tried.</summary>
    internal IEnumerable<(Type Type, string Extension)> ReaderExtensions()
    {
        foreach (var r in _readers)
            foreach (var e in r.Extensions) yield return (r.Type, e);
    }

    private int Choose(Type type, string resourcePath, out string file, out string? error)
    {
        file = string.Empty;
        error = null;
        int firstCandidate = -1;
        // Readers of exactly the asked type first, then readers of related types (a base class asked for).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _readers.Count; i++)
            {
                var r = _readers[i];
                bool match = pass == 0 ? r.Type == type : r.Type != type && Matches(r.Type, type);
                if (!match) continue;
                if (firstCandidate < 0) firstCandidate = i;
                if (TryResolve(resourcePath, r.Extensions, out file, out var e)) return i;
                if (e is not null && e.Contains("is refused", StringComparison.Ordinal)) { error = e; return -1; }
                error ??= e;
            }
        }
        if (firstCandidate < 0) error = $"No reader for resources of type {type.Name} (\"{resourcePath}\").";
        else if (AllExtensions(type) is { } all) error = $"Resource \"{resourcePath}\" not found under {ContentRoot} (looked for {all}).";
        return -1;
    }

    private string? AllExtensions(Type type)
    {
        var exts = new List<string>();
        foreach (var r in _readers)
            if (Matches(r.Type, type)) foreach (var e in r.Extensions) if (!exts.Contains(e)) exts.Add(e);
        return exts.Count == 0 ? null : string.Join(", ", exts);
    }

    private static bool Matches(Type readerType, Type asked) =>
        readerType == asked || asked.IsAssignableFrom(readerType) || readerType.IsAssignableFrom(asked);

    /// <summary>Finds the file of a resource path; refuses rooted paths and paths that leave the content root.</summary>
    public bool TryResolve(string resourcePath, string[] extensions, out string file, out string? error)
    {
        file = string.Empty;
        if (!TryFull(resourcePath, out var full, out error)) return false;
        foreach (var ext in extensions)
        {
            if (File.Exists(full + ext)) { file = full + ext; return true; }
        }
        error = $"Resource \"{resourcePath}\" not found under {ContentRoot} (looked for {string.Join(", ", extensions)}).";
        return false;
    }

    private bool TryResolveFolder(string folder, out string dir)
    {
        if (folder.Length == 0) { dir = ContentRoot; return true; }
        return TryFull(folder, out dir, out _) && Directory.Exists(dir);
    }

    private bool TryFull(string resourcePath, out string full, out string? error)
    {
        full = string.Empty;
        error = null;
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\') || resourcePath.Contains('\0') || resourcePath.Contains(':'))
        {
            error = $"Resource path \"{resourcePath}\" is refused: it must be relative to the content root, with '/' between names.";
            return false;
        }
        full = Path.GetFullPath(Path.Combine(ContentRoot, resourcePath));
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            error = $"Resource path \"{resourcePath}\" is refused: it leaves the content root.";
            return false;
        }
        return true;
    }
}
