using System.Globalization;
using System.Numerics;
using Waketrail.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>
/// Project-wide settings from content/ProjectSettings.yaml: layer names by index, the layer pairs whose
/// colliders never touch, and gravity. <see cref="Apply"/> gives them to a world's layers and physics.
/// </summary>
public sealed class ProjectSettings
{
    public const string FileName = "ProjectSettings.yaml";

    private static readonly string[] Keys = ["layers", "ignoreCollisions", "gravity"];
    private readonly string?[] _layers = new string?[LayerRegistry.Count];
    private readonly List<(int A, int B)> _ignored = new();

    /// <summary>Layer names by index; null for layers the file does not name.</summary>
    public IReadOnlyList<string?> LayerNames => _layers;

    /// <summary>Layer pairs (each once, smaller index first) whose colliders do not collide.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredCollisions => _ignored;

    /// <summary>Gravity of the 2D physics, in units per second squared.</summary>
    public Vector2 Gravity { get; private set; } = new(0f, -9.81f);

    /// <summary>True unless the pair is listed as not colliding.</summary>
    public bool LayersCollide(int a, int b)
    {
        var pair = a <= b ? (a, b) : (b, a);
        return !_ignored.Contains(pair);
    }

    /// <summary>The bits of every layer that collides with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer)
    {
        int mask = 0;
        for (int i = 0; i < LayerRegistry.Count; i++)
            if (LayersCollide(layer, i)) mask |= 1 << i;
        return mask;
    }

    /// <summary>Names the world's layers as the file does, and sets its physics' gravity and layer matrix.</summary>
    public void Apply(World world)
    {
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i] is { } name) world.Layers.SetName(i, name);
        world.Physics.Gravity = Gravity;
        foreach (var (a, b) in _ignored) world.Physics.IgnoreLayerCollision(a, b, true);
    }

    /// <summary>Reads ProjectSettings.yaml of a content root; defaults (and no errors) when the file is absent.</summary>
    public static ProjectSettings Load(string contentRoot, out IReadOnlyList<ContentDiagnostic> errors)
    {
        var diag = new ContentReadContext(FileName);
        errors = diag.Diagnostics;
        return Load(contentRoot, diag);
    }

    /// <summary>Reads ProjectSettings.yaml of a content root, putting its problems into the context; defaults when absent.</summary>
    public static ProjectSettings Load(string contentRoot, ContentReadContext diag)
    {
        var settings = new ProjectSettings();
        var file = Path.Combine(contentRoot, FileName);
        if (!File.Exists(file)) return settings;
        var root = YamlFile.Load(file, diag);
        if (root is null || YamlFile.IsNull(root)) return settings;
        if (root is not YamlMappingNode map)
        {
            diag.Error(root, $"expected the settings (layers, ignoreCollisions, gravity), found {YamlFile.Describe(root)}");
            return settings;
        }
        // Layers first: collision pairs name them.
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: "layers" }) settings.ReadLayers(v, diag);
        foreach (var (k, v) in map.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? string.Empty;
            switch (key)
            {
                case "layers": break;
                case "ignoreCollisions": settings.ReadIgnored(v, diag); break;
                case "gravity":
                    if (ValueReader.TryNumbers(v, 2, 2, out var g)) settings.Gravity = new Vector2(g[0], g[1]);
                    else diag.Error(v, $"expected gravity as [x, y], found {YamlFile.Describe(v)}");
                    break;
                default:
                    diag.Error(k, $"expected a setting ({string.Join(", ", Keys)}), found '{key}'", ContentReadContext.Suggest(key, Keys));
                    break;
            }
        }
        return settings;
    }

    private void ReadLayers(YamlNode node, ContentReadContext diag)
    {
        if (node is not YamlMappingNode map)
        {
            diag.Error(node, $"expected layer names by index ('8: Player'), found {YamlFile.Describe(node)}");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            if (k is not YamlScalarNode { Value: { } index } || !int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i is < 0 or >= LayerRegistry.Count)
            {
                diag.Error(k, $"expected a layer index from 0 to {LayerRegistry.Count - 1}, found {YamlFile.Describe(k)}");
                continue;
            }
            if (v is not YamlScalarNode { Value: { Length: > 0 } name })
            {
                diag.Error(v, $"expected a layer name, found {YamlFile.Describe(v)}");
                continue;
            }
            _layers[i] = name;
        }
    }

    private void ReadIgnored(YamlNode node, ContentReadContext diag)
    {
        if (YamlFile.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            diag.Error(node, $"expected a list of layer pairs ('- [Player, Character]'), found {YamlFile.Describe(node)}");
            return;
        }
        foreach (var item in seq.Children)
        {
            if (item is not YamlSequenceNode { Children.Count: 2 } pair)
            {
                diag.Error(item, $"expected a layer pair [A, B], found {YamlFile.Describe(item)}");
                continue;
            }
            int a = LayerIndex(pair.Children[0], diag), b = LayerIndex(pair.Children[1], diag);
            if (a < 0 || b < 0) continue;
            var p = a <= b ? (a, b) : (b, a);
            if (!_ignored.Contains(p)) _ignored.Add(p);
        }
    }

    private int LayerIndex(YamlNode node, ContentReadContext diag)
    {
        var text = (node as YamlScalarNode)?.Value ?? string.Empty;
        int i = Array.IndexOf(_layers, text);
        if (i >= 0) return i;
        var defaults = new LayerRegistry();
        i = defaults.NameToLayer(text);
        if (i >= 0 && _layers[i] is null) return i;
        var names = _layers.Where(n => n is not null).Cast<string>().Concat(defaults.Names).Distinct();
        diag.Error(node, $"expected a layer name, found {YamlFile.Describe(node)}", ContentReadContext.Suggest(text, names));
        return -1;
    }
}
