using Waketrail.Engine.Rendering;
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
    private readonly Dictionary<(Type, string), ResourceLookup> _missing = new();
    private readonly Dictionary<(Type, string), int> _chosen = new();
    private readonly HashSet<(int, string)> _loading = new();
    private readonly Dictionary<string, IReadOnlyList<ContentDiagnostic>> _diagnostics = new(StringComparer.Ordinal);
    private string? _realRoot;
    private ProjectSettings? _settings;
    private readonly Prefetcher _prefetch;

    private sealed record Reader(Type Type, string[] Extensions, Func<ResourceRequest, object?> Read, Func<string, string, object?>? DecodeAhead = null);

    internal ResourceLoader(World world, string contentRoot)
    {
        _world = world;
        ContentRoot = Path.GetFullPath(contentRoot);
        _prefetch = new Prefetcher((path, extensions) => Resolve(path, extensions, out var file) == ResourceLookup.Found ? file : null);
        ContentReaders.RegisterBuiltIn(this);
    }

    /// <summary>
    /// Does the content readers' one-time set-up (the YAML parser's first use costs tens of milliseconds of type
    /// loading) on a worker, so that the boot, which reads the project settings and the boot scene on the main
    /// thread straight after, finds it done or under way. Harmless to call more than once.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            YamlFile.Parse("a: [1, {b: c}]\nd:\n  - 'e'\n  - \"f\"\n", new ContentReadContext("warm-up")), null);
    }

    private static int s_warmedUp;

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
                var context = new ContentReadContext(ProjectSettings.FileName);
                _settings = ProjectSettings.Load(ContentRoot, context);
                Report(ProjectSettings.FileName, context);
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
        foreach (var path in resourcePaths)
        {
            // What is loaded already needs no decoding: the same look-up as a load's own fast path, no disk touched.
            if (_chosen.TryGetValue((type, path), out int chosen) && _cache.ContainsKey((chosen, path))) continue;
            _prefetch.Start(decoders, path);
        }
    }

    /// <summary>
    /// A walk, made on the main thread and safe to run on any thread, that begins decoding on workers everything a
    /// parsed scene names and parses on workers the templates and animation files it names (through theirs too),
    /// keeping them for their readers; its task ends once every file is parsed and every decode started. Null when
    /// no reader decodes ahead. Without <paramref name="decode"/> the walk only parses (what is read well before
    /// its load holds no images).
    /// </summary>
    internal Func<YamlDotNet.RepresentationModel.YamlNode, Task>? ReferencedPrefetch(bool decode = true)
    {
        var decoders = decode ? Decoders(typeof(object)) : [];
        if (decode && decoders.Length == 0) return null;
        var contentExtensions = new List<string>();
        foreach (var r in _readers)
            foreach (var e in r.Extensions)
                if (e.EndsWith(".yaml", StringComparison.Ordinal) && !contentExtensions.Contains(e)) contentExtensions.Add(e);
        var extensions = contentExtensions.ToArray();
        var prefetch = _prefetch;
        return root => prefetch.StartReferenced(root, decoders, extensions);
    }

    /// <summary>
    /// Parses on workers, well before they are loaded, the content files at these resource paths and the content
    /// files they name (nothing is decoded or built), for what code loads by a path no scene names, such as the
    /// player's template. The task ends once all are parsed; their readers take the trees up once.
    /// </summary>
    public Task PrepareFiles(IEnumerable<string> resourcePaths)
    {
        if (ReferencedPrefetch(decode: false) is not { } parse) return Task.CompletedTask;
        var paths = new YamlDotNet.RepresentationModel.YamlSequenceNode();
        foreach (var path in resourcePaths) paths.Add(new YamlDotNet.RepresentationModel.YamlScalarNode(path));
        return parse(paths);
    }

    /// <summary>The parsed tree of a content file a prefetch walk read, handed over once; null when there is none.</summary>
    internal YamlDotNet.RepresentationModel.YamlNode? TakeParsed(string file) => _prefetch.TakeParsed(file);

    /// <summary>True while a decode started ahead has not finished.</summary>
    internal bool IsDecodingAhead => _prefetch.IsDecoding;

    /// <summary>
    /// Files read so far (a reader run, or a decoded result taken up): loads spread over frames count these as the
    /// costly part of their work, the same in every run.
    /// </summary>
    internal int FilesRead { get; private set; }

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

    /// <summary>
    /// The asset of the given type at the resource path, or null: a missing or refused path is logged as a
    /// warning, and the problems a reader found in the file as errors (kept for <see cref="GetDiagnostics"/>).
    /// </summary>
    public object? Load(Type type, string resourcePath)
    {
        Load(type, resourcePath, out var asset);
        return asset;
    }

    /// <summary>The same load, answering whether a file was found, missing or refused; the asset is null unless found and read.</summary>
    public ResourceLookup Load(Type type, string resourcePath, out object? asset)
    {
        asset = null;
        if (_missing.TryGetValue((type, resourcePath), out var known)) return known;
        // Once a path was found for a type, later loads go straight to the cache without touching the disk.
        if (!_chosen.TryGetValue((type, resourcePath), out int chosen) || !_cache.ContainsKey((chosen, resourcePath)))
        {
            chosen = -1;
        }
        string file = string.Empty;
        if (chosen < 0)
        {
            var lookup = Choose(type, resourcePath, out chosen, out file);
            if (lookup != ResourceLookup.Found)
            {
                _world.Log.Warning(LookupMessage(lookup, type, resourcePath));
                _missing[(type, resourcePath)] = lookup;
                return lookup;
            }
        }
        var key = (chosen, resourcePath);
        if (!_cache.TryGetValue(key, out asset))
        {
            if (!_loading.Add(key))
            {
                _world.Log.Error($"Resource \"{resourcePath}\" refers back to itself while loading; the inner reference is left empty.");
                return ResourceLookup.Found;
            }
            var request = new ResourceRequest(_world, resourcePath, file, type);
            FilesRead++;
            try
            {
                if (!_prefetch.TryTake(chosen, file, out asset))
                    asset = _readers[chosen].Read(request);
            }
            catch (Exception ex)
            {
                // A reader fault must not reach game code; the asset counts as unreadable.
                request.Context.Error(0, 0, $"could not be read: {ex.GetType().Name}: {ex.Message}");
                asset = null;
            }
            finally
            {
                _loading.Remove(key);
            }
            if (request.Context.HasErrors) asset = null;
            // A reader that hands the file to another (a controller asked for as its base class) leaves the problems with that read.
            else if (asset is null && GetDiagnostics(resourcePath).Count == 0) request.Context.Error(0, 0, $"expected a {_readers[chosen].Type.Name}, found a file that gives none");
            Report(resourcePath, request.Context);
            if (asset is DataAsset data) data.ResourcePath = resourcePath;
            _cache[key] = asset;
        }
        _chosen[(type, resourcePath)] = chosen;
        if (asset is Texture texture) NoteUse(texture);
        else if (asset is Sprite sprite) NoteUse(sprite.Texture);
        if (asset is not null && !type.IsInstanceOfType(asset))
        {
            _world.Log.Warning($"Resource \"{resourcePath}\" is a {asset.GetType().Name}, not a {type.Name}.");
            asset = null;
        }
        return ResourceLookup.Found;
    }

    /// <summary>
    /// Keeps the problems of a file read and logs them: errors as errors, warnings as warnings. Two readers of one
    /// path (a sprite over its texture) keep both their problems, the texture's first.
    /// </summary>
    private void Report(string resourcePath, ContentReadContext context)
    {
        if (context.Diagnostics.Count == 0) return;
        _diagnostics[resourcePath] = _diagnostics.TryGetValue(resourcePath, out var earlier) ? [.. earlier, .. context.Diagnostics] : context.Diagnostics;
        foreach (var d in context.Diagnostics)
        {
            if (d.IsError) _world.Log.Error(d.ToString());
            else _world.Log.Warning(d.ToString());
        }
    }

    /// <summary>The log line for a path that gave no file.</summary>
    internal string LookupMessage(ResourceLookup lookup, Type type, string resourcePath) => lookup switch
    {
        ResourceLookup.Refused when !IsWellFormed(resourcePath) => $"Resource path \"{resourcePath}\" is refused: it must be relative to the content root, with '/' between names.",
        ResourceLookup.Refused => $"Resource path \"{resourcePath}\" is refused: it leaves the content root.",
        _ when AllExtensions(type) is { } all => $"Resource \"{resourcePath}\" not found under {ContentRoot} (looked for {all}).",
        _ => $"No reader for resources of type {type.Name} (\"{resourcePath}\").",
    };

    /// <summary>Whether a file for the resource path exists for some reader of the type (nothing is read).</summary>
    public ResourceLookup Locate(Type type, string resourcePath) => Choose(type, resourcePath, out _, out _);

    /// <summary>The same, with the full path of the file that a load would read.</summary>
    public ResourceLookup Locate(Type type, string resourcePath, out string file) => Choose(type, resourcePath, out _, out file);

    /// <summary>The content-relative file a load of the resource path would read ("Data/soundData.xml"), for messages; the path itself when there is none.</summary>
    public string DisplayFile(Type type, string resourcePath) =>
        Locate(type, resourcePath, out var file) == ResourceLookup.Found ? ContentReadContext.DisplayPath(ContentRoot, file) : resourcePath;

    /// <summary>True when a file for the resource path exists for some reader of the type (nothing is read).</summary>
    public bool Exists(Type type, string resourcePath) => Locate(type, resourcePath) == ResourceLookup.Found;

    /// <summary>The scene being built or woken: the textures asked for meanwhile are that scene's.</summary>
    internal Scenes.Scene? LoadingFor { get; set; }

    // A texture belongs to the scenes whose load asked for it; one asked for outside a scene's load stays for good.
    private void NoteUse(Texture texture)
    {
        if (LoadingFor is not { } scene)
        {
            texture.Pinned = true;
            return;
        }
        texture.Scenes ??= new List<Scenes.Scene>(2);
        if (!texture.Scenes.Contains(scene)) texture.Scenes.Add(scene);
    }

    /// <summary>
    /// A scene has gone: the textures only it asked for leave the device (a host that uploads frees them); drawn
    /// again later, they are read from their files again.
    /// </summary>
    internal void ReleaseTexturesOf(Scenes.Scene scene)
    {
        foreach (var asset in _cache.Values)
        {
            if (asset is not Texture { Scenes: { } scenes } texture || !scenes.Remove(scene)) continue;
            if (!texture.Pinned && scenes.Count == 0) _world.Rendering.Release(texture);
        }
    }

    /// <summary>Forgets cached assets, so the next load reads the files again.</summary>
    public void ClearCache()
    {
        _prefetch.Clear();
        _found.Clear();
        _foundFiles.Clear();
        _absentFiles.Clear();
        _cache.Clear();
        _chosen.Clear();
        _missing.Clear();
        _diagnostics.Clear();
    }

    /// <summary>The problems the last read of the file at this resource path found (empty when it was clean or not read).</summary>
    public IReadOnlyList<ContentDiagnostic> GetDiagnostics(string resourcePath) =>
        _diagnostics.TryGetValue(resourcePath, out var list) ? list : [];

    /// <summary>Every file read so far with its problems, for the validator.</summary>
    internal IEnumerable<IReadOnlyList<ContentDiagnostic>> AllDiagnostics => _diagnostics.Values;

    /// <summary>Resource paths next to the given one that a reader of the type could load, for "did you mean" hints.</summary>
    public IEnumerable<string> NearbyResources(Type type, string resourcePath)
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

    private ResourceLookup Choose(Type type, string resourcePath, out int chosen, out string file)
    {
        file = string.Empty;
        chosen = -1;
        // Readers of exactly the asked type first, then readers of related types (a base class asked for).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _readers.Count; i++)
            {
                var r = _readers[i];
                bool match = pass == 0 ? r.Type == type : r.Type != type && Matches(r.Type, type);
                if (!match) continue;
                var lookup = Resolve(resourcePath, r.Extensions, out file);
                if (lookup == ResourceLookup.NotFound) continue;
                if (lookup == ResourceLookup.Found) chosen = i;
                return lookup;
            }
        }
        return ResourceLookup.NotFound;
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

    /// <summary>
    /// Finds the file of a resource path with the first of the extensions that exists. Rooted paths, '\\', ':'
    /// and NUL are refused, and so is a path that leaves the content root, by '..' or through a link.
    /// </summary>
    public ResourceLookup Resolve(string resourcePath, string[] extensions, out string file)
    {
        // A zone's load asks for the same paths many times (the prefetch walk, the plan, the load, the sprite's
        // texture), and asking the disk is most of a load's time; a file found once is taken as there until the
        // cache is cleared.
        if (_found.TryGetValue((resourcePath, extensions), out var known))
        {
            file = known;
            return ResourceLookup.Found;
        }
        file = string.Empty;
        if (!TryFull(resourcePath, out var full)) return ResourceLookup.Refused;
        foreach (var ext in extensions)
        {
            var candidate = full + ext;
            if (!_foundFiles.ContainsKey(candidate))
            {
                if (_absentFiles.ContainsKey(candidate)) continue;
                if (!File.Exists(candidate))
                {
                    _absentFiles[candidate] = 0;
                    continue;
                }
                if (!StaysInside(candidate)) return ResourceLookup.Refused;
                _foundFiles[candidate] = 0;
            }
            file = candidate;
            _found[(resourcePath, extensions)] = file;
            return ResourceLookup.Found;
        }
        return ResourceLookup.NotFound;
    }

    // The files found, whatever list of extensions found them: the walk ahead asks with every content extension,
    // each reader with its own, and each asked the disk again.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _foundFiles = new(StringComparer.Ordinal);

    // The files asked for and not there, taken as absent until the cache is cleared, as found ones are taken as
    // there: each zone entry asks after every state file a character may have, and most have few.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _absentFiles = new(StringComparer.Ordinal);

    // Keyed by the extension list itself: each reader's list is one array.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, string[] Extensions), string> _found = new();

    private bool TryResolveFolder(string folder, out string dir)
    {
        if (folder.Length == 0) { dir = ContentRoot; return true; }
        return TryFull(folder, out dir) && Directory.Exists(dir) && StaysInside(dir);
    }

    private bool TryFull(string resourcePath, out string full)
    {
        full = string.Empty;
        if (!IsWellFormed(resourcePath)) return false;
        full = Path.GetFullPath(Path.Combine(ContentRoot, resourcePath));
        return IsUnder(full, ContentRoot);
    }

    private static bool IsWellFormed(string resourcePath) =>
        !string.IsNullOrWhiteSpace(resourcePath) && !Path.IsPathRooted(resourcePath)
        && resourcePath.IndexOfAny(['\\', '\0', ':']) < 0;

    /// <summary>True when the file, with every link on its way followed, still lies under the content root.</summary>
    internal bool StaysInside(string fullPath)
    {
        _realRoot ??= FileLinks.RealPath(ContentRoot) ?? ContentRoot;
        var real = RealPathOf(fullPath);
        return real is not null && (real == _realRoot || IsUnder(real, _realRoot));
    }

    // Following the links of every folder on the way, for every load, was a good part of a zone change's loading
    // time; folders are looked at once (workers decoding ahead resolve paths too), the file itself every time.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> _realFolders = new(StringComparer.Ordinal);

    private string? RealPathOf(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return FileLinks.RealPath(full);
        FileSystemInfo info = new FileInfo(full);
        try
        {
            if (info.LinkTarget is not null) return FileLinks.RealPath(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var realFolder = _realFolders.GetOrAdd(folder, static f => FileLinks.RealPath(f));
        return realFolder is null ? null : Path.Combine(realFolder, Path.GetFileName(full));
    }

    private static bool IsUnder(string path, string root)
    {
        var withSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(withSeparator, StringComparison.Ordinal);
    }
}
