using System.Collections.Concurrent;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>
/// Decodes files on worker threads before their first load (images, sounds), so the frame that builds a zone
/// only picks up the result. What a scene file names is found by walking its text and the templates, animation
/// files and data assets it names in turn; those parsed trees are kept for their readers, which then need not
/// parse the files again. Nothing here touches the world.
/// </summary>
internal sealed class Prefetcher
{
    /// <summary>A reader that can decode ahead, with the extensions it reads, as seen when a prefetch starts.</summary>
    internal readonly record struct Decoder(int Reader, string[] Extensions, Func<string, string, object?> Decode);

    private readonly ConcurrentDictionary<(int Reader, string File), Task<object?>> _pending = new();
    private readonly ConcurrentDictionary<(int Reader, string File), byte> _loaded = new();
    private readonly ConcurrentDictionary<string, YamlNode> _parsed = new(StringComparer.Ordinal);
    // Content files handed to their readers once: their assets are cached, so a later walk need not read them again.
    private readonly ConcurrentDictionary<string, byte> _parsedTaken = new(StringComparer.Ordinal);
    private readonly Func<string, string[], string?> _resolve;

    /// <param name="resolve">Finds the file of a resource path for some extensions, or null; safe on any thread.</param>
    public Prefetcher(Func<string, string[], string?> resolve) => _resolve = resolve;

    /// <summary>Starts decoding the file of a resource path with the first decoder that finds one.</summary>
    public void Start(Decoder[] decoders, string resourcePath)
    {
        foreach (var d in decoders)
        {
            var file = _resolve(resourcePath, d.Extensions);
            if (file is null) continue;
            var key = (d.Reader, file);
            if (_loaded.ContainsKey(key)) return;
            _pending.GetOrAdd(key, _ => Task.Run(() => Guarded(d.Decode, file, resourcePath)));
            return;
        }
    }

    /// <summary>
    /// Walks a parsed content file: every text value that names a decodable file starts its decoding; every one
    /// that names another content file (template, animation, data asset) is parsed and walked too, each on a
    /// worker of its own. The task ends once every file it leads to is parsed (no thread waits for that).
    /// </summary>
    public Task StartReferenced(YamlNode root, Decoder[] decoders, string[] contentExtensions)
    {
        var walk = new Walk(this, decoders, contentExtensions);
        walk.Visit(root);
        return walk.Done.Task;
    }

    /// <summary>One walk: the values seen, and the files still being parsed or walked.</summary>
    private sealed class Walk(Prefetcher owner, Decoder[] decoders, string[] contentExtensions)
    {
        private readonly ConcurrentDictionary<string, byte> _seen = new(StringComparer.Ordinal);
        private int _open = 1;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Visit(YamlNode root)
        {
            try
            {
                var nodes = new Stack<YamlNode>();
                nodes.Push(root);
                while (nodes.Count > 0)
                {
                    switch (nodes.Pop())
                    {
                        case YamlMappingNode map:
                            foreach (var (k, v) in map.Children)
                            {
                                if (k is YamlScalarNode { Value: "components" } && v is YamlSequenceNode components) LearnShapes(components);
                                nodes.Push(k);
                                nodes.Push(v);
                            }
                            break;
                        case YamlSequenceNode seq:
                            foreach (var item in seq.Children) nodes.Push(item);
                            break;
                        case YamlScalarNode { Value: { } value } when LooksLikePath(value) && _seen.TryAdd(value, 0):
                            owner.Start(decoders, value);
                            if (owner._resolve(value, contentExtensions) is { } file && !owner._parsedTaken.ContainsKey(file))
                            {
                                Interlocked.Increment(ref _open);
                                Task.Run(() =>
                                {
                                    if (owner.Parsed(file) is { } more) Visit(more);
                                    else Leave();
                                });
                            }
                            break;
                    }
                }
            }
            catch (Exception)
            {
                // A file the walk cannot follow is read (and reported) by its reader.
            }
            finally
            {
                Leave();
            }
        }

        /// <summary>
        /// The member tables of the components an object names are made here, off the main thread that plans the
        /// object (reflection over each component type was a good part of a first zone's planning).
        /// </summary>
        private static readonly ConcurrentDictionary<string, Type?> s_components = new(StringComparer.Ordinal);

        private static void LearnShapes(YamlSequenceNode components)
        {
            foreach (var item in components.Children)
            {
                var name = item switch
                {
                    YamlScalarNode scalar => scalar.Value,
                    YamlMappingNode { Children.Count: 1 } one => (one.Children.First().Key as YamlScalarNode)?.Value,
                    _ => null,
                };
                if (name is not { Length: > 0 }) continue;
                // Names are looked up once a run: the type index's lock is the main thread's too, as it plans.
                if (!s_components.TryGetValue(name, out var type))
                    s_components[name] = type = ContentTypes.FindComponent(name, out _, out _);
                if (type is not null) ContentShape.For(type);
            }
        }

        private void Leave()
        {
            if (Interlocked.Decrement(ref _open) == 0) Done.TrySetResult();
        }
    }

    /// <summary>The decoded asset for the file when one was prefetched (waiting for it if it is still decoding).</summary>
    public bool TryTake(int reader, string file, out object? asset)
    {
        asset = null;
        var key = (reader, file);
        _loaded[key] = 0;
        if (!_pending.TryRemove(key, out var task)) return false;
        asset = task.GetAwaiter().GetResult();
        return asset is not null;
    }

    /// <summary>
    /// The tree of a content file a walk parsed cleanly, handed over once (null when none was parsed: the reader
    /// then parses the file itself and reports its problems).
    /// </summary>
    public YamlNode? TakeParsed(string file)
    {
        _parsedTaken[file] = 0;
        return _parsed.TryRemove(file, out var root) ? root : null;
    }

    /// <summary>True while a decode started here has not finished (nothing waits for it).</summary>
    public bool IsDecoding
    {
        get
        {
            foreach (var (_, task) in _pending)
                if (!task.IsCompleted) return true;
            return false;
        }
    }

    public void Clear()
    {
        _pending.Clear();
        _loaded.Clear();
        _parsed.Clear();
        _parsedTaken.Clear();
    }

    // A value with a '/' and no spaces might be a resource path ("Sprites/World/ground"); anything else is not tried.
    private static bool LooksLikePath(string value) =>
        value.Length is > 2 and < 200 && value.Contains('/') && !value.Contains(' ') && !value.Contains(':');

    /// <summary>A decode failure is left for the main thread's own read, which reports it properly.</summary>
    private static object? Guarded(Func<string, string, object?> decode, string file, string resourcePath)
    {
        try { return decode(file, resourcePath); }
        catch (Exception) { return null; }
    }

    /// <summary>The file's tree, parsed once for the walk and kept for its reader when it parsed without a problem.</summary>
    private YamlNode? Parsed(string file)
    {
        if (_parsed.TryGetValue(file, out var known)) return known;
        try
        {
            var context = new ContentReadContext(file);
            var root = YamlFile.Load(file, context);
            if (root is not null && context.Diagnostics.Count == 0 && !_parsedTaken.ContainsKey(file)) _parsed.TryAdd(file, root);
            return root;
        }
        catch (Exception) { return null; }
    }
}
