using System.Collections.Concurrent;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>
/// Decodes files on worker threads before their first load (images, sounds), so the frame that builds a zone
/// only picks up the result. What a scene file names is found by walking its text and the templates, animation
/// files and data assets it names in turn; nothing here touches the world.
/// </summary>
internal sealed class Prefetcher
{
    /// <summary>A reader that can decode ahead, with the extensions it reads, as seen when a prefetch starts.</summary>
    internal readonly record struct Decoder(int Reader, string[] Extensions, Func<string, string, object?> Decode);

    private readonly ConcurrentDictionary<(int Reader, string File), Task<object?>> _pending = new();
    private readonly ConcurrentDictionary<(int Reader, string File), byte> _loaded = new();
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
    /// Walks a parsed content file on a worker: every text value that names a decodable file starts its decoding;
    /// every one that names another content file (template, animation, data asset) is read and walked too.
    /// </summary>
    public void StartReferenced(YamlNode root, Decoder[] decoders, string[] contentExtensions)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = new Stack<YamlNode>();
        files.Push(root);
        while (files.Count > 0)
        {
            var nodes = new Stack<YamlNode>();
            nodes.Push(files.Pop());
            while (nodes.Count > 0)
            {
                switch (nodes.Pop())
                {
                    case YamlMappingNode map:
                        foreach (var (k, v) in map.Children) { nodes.Push(k); nodes.Push(v); }
                        break;
                    case YamlSequenceNode seq:
                        foreach (var item in seq.Children) nodes.Push(item);
                        break;
                    case YamlScalarNode { Value: { } value } when LooksLikePath(value) && seen.Add(value):
                        Start(decoders, value);
                        if (_resolve(value, contentExtensions) is { } file && ReadQuietly(file) is { } more) files.Push(more);
                        break;
                }
            }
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

    public void Clear()
    {
        _pending.Clear();
        _loaded.Clear();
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

    private static YamlNode? ReadQuietly(string file)
    {
        try
        {
            return YamlFile.Load(file, new ContentReadContext(file));
        }
        catch (Exception) { return null; }
    }
}
