/*
 * Turns the YAML tree of one file into a flat BuildPlan, where objects are nodes that refer to
 * each other by index. ReadScene and ReadTemplate each make a fresh reader and feed it to
 * ReadObject, which recurses through children, adds a node before anything below it, and hands
 * values, components and overrides to their own methods. A template instance is expanded by
 * copying the nodes of the already loaded template's plan, then changing the copies. Problems go
 * to the shared ContentReadContext and reading carries on, so one pass gathers many errors. Finish
 * must come last: it resolves what was left pending, and gives up the plan if any error was
 * recorded.
 */
using System.Numerics;
using Waketrail.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Waketrail.Engine.Content;

/// <summary>
/// Reads a scene file (a list of root objects) or a template file (one object) into a build plan.
/// First pass: objects, components and field values, with template instances copied in; second pass:
/// references and event listeners, resolved against the finished tree, so they may point anywhere in the file.
/// </summary>
internal sealed partial class PlanReader
{
    /// <summary>
    /// A key missing from this list is reported as unknown by ReadObject, so a new object key has
    /// to be added here as well as handled there. The list also feeds the error text and the
    /// spelling suggestions.
    /// </summary>
    internal static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    /// <summary>
    /// The keys that set a plain value on a node. ReadObject applies them in this order, not in
    /// file order, and ReadOverrides accepts the same set. Each needs a case in ReadObjectValue,
    /// whose switch has no default and would ignore it silently.
    /// </summary>
    private static readonly string[] OverrideObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale"];

    private readonly World _world;
    private readonly ContentReadContext _diag;
    private readonly ValueReader _values;
    private readonly BuildPlan _plan;
    /// <summary>
    /// Runs parallel to _plan.Nodes: entry i holds the node indices of the children of node i, in
    /// the order they were added. Nodes must therefore be added through AddNode, or the two lists
    /// drift apart.
    /// </summary>
    private readonly List<List<int>> _children = new();
    private readonly List<int> _roots = new();

    private PlanReader(World world, ContentReadContext diag)
    {
        _world = world;
        _diag = diag;
        _values = new ValueReader(world, diag, allowRefs: true);
        _plan = new BuildPlan(diag.File);
        // Layer names come from the project settings; make sure they are known before objects name them.
        _ = world.Resources.ProjectSettings;
    }

    /// <summary>Reads a scene file; null when it has errors (all of them are in <paramref name="diag"/>).</summary>
    public static BuildPlan? ReadScene(World world, string fullPath, ContentReadContext diag) =>
        ReadScene(world, YamlFile.Load(fullPath, diag), diag);

    /// <summary>Reads a scene from its parsed YAML (parsed elsewhere, perhaps on another thread); null when it has errors.</summary>
    public static BuildPlan? ReadScene(World world, YamlNode? root, ContentReadContext diag)
    {
        // Loading the file may already have reported errors and returned null. Without this test a
        // file that failed to parse would pass for an empty scene below.
        if (diag.HasErrors) return null;
        return Guarded(diag, () =>
        {
            var reader = new PlanReader(world, diag);
            if (root is null || YamlFile.IsNull(root)) return reader._plan; // an empty scene
            if (root is not YamlSequenceNode list)
            {
                diag.Error(root, $"expected a list of root objects ('- name: ...'), found {YamlFile.Describe(root)}");
                return null;
            }
            foreach (var item in list.Children) reader.ReadObject(item, -1);
            return reader.Finish();
        });
    }

    /// <summary>Reads a template (one object tree) from its parsed file; null when it has errors.</summary>
    public static BuildPlan? ReadTemplate(World world, YamlNode? root, ContentReadContext diag)
    {
        // A parse failure has already been reported, so stop here, or the null root would earn a
        // second, misleading message. With no errors a null root is still refused below, because a
        // template needs its one object, whereas a scene may be empty.
        if (diag.HasErrors) return null;
        if (root is not YamlMappingNode)
        {
            diag.Error(root, $"expected one object (a mapping with name, components, children), found {YamlFile.Describe(root)}");
            return null;
        }
        return Guarded(diag, () =>
        {
            var reader = new PlanReader(world, diag);
            reader.ReadObject(root, -1);
            return reader.Finish();
        });
    }

    /// <summary>A fault of the reader itself becomes an error of the file instead of an exception in the frame.</summary>
    private static BuildPlan? Guarded(ContentReadContext diag, Func<BuildPlan?> read)
    {
        try { return read(); }
        catch (Exception ex)
        {
            diag.Error(null, $"could not be read because of a fault in the engine: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private BuildPlan? Finish()
    {
        // Runs before the error test, since resolving can itself add errors, and after the whole
        // tree is read, since a target may stand later in the file than the reference to it.
        ResolvePending();
        _diag.Sort();
        _plan.Assets.AddRange(_values.Assets);
        return _diag.HasErrors ? null : _plan;
    }

    /// <summary>
    /// Appends the node and links it to its parent; -1 makes it a root. The parent must already be
    /// in the plan, because its child list is looked up by index. The Parent the node came with is
    /// overwritten.
    /// </summary>
    private int AddNode(NodePlan node, int parent)
    {
        node.Parent = parent;
        int index = _plan.Nodes.Count;
        _plan.Nodes.Add(node);
        _children.Add(new List<int>());
        if (parent < 0) _roots.Add(index);
        else _children[parent].Add(index);
        return index;
    }

    private void ReadObject(YamlNode node, int parent)
    {
        if (node is not YamlMappingNode map)
        {
            _diag.Error(node, $"expected an object (a mapping with name, components, children), found {YamlFile.Describe(node)}");
            return;
        }
        var keys = new Dictionary<string, (YamlNode Key, YamlNode Value)>(StringComparer.Ordinal);
        foreach (var (k, v) in map.Children)
        {
            // A key that is not a scalar becomes the empty string, which is not in ObjectKeys, so
            // it is reported like any other unknown key.
            var key = (k as YamlScalarNode)?.Value ?? string.Empty;
            if (Array.IndexOf(ObjectKeys, key) < 0)
            {
                _diag.Error(k, $"expected an object key ({string.Join(", ", ObjectKeys)}), found '{key}'", ContentReadContext.Suggest(key, ObjectKeys));
                continue;
            }
            keys[key] = (k, v);
        }

        // The nodes from index up to, but not including, end are the ones overrides may change.
        // With 5 nodes in the plan and a template of 3, index is 5 and end is 8. A plain object,
        // or an instance whose template failed to load, covers just its own node.
        int index;
        int end;
        if (keys.TryGetValue("template", out var template))
        {
            index = ExpandTemplate(template.Value, parent);
            end = _plan.Nodes.Count;
        }
        else
        {
            index = AddNode(NewNode(map), parent);
            end = index + 1;
            if (keys.TryGetValue("overrides", out var stray))
                _diag.Error(stray.Key, "expected 'overrides' only on a template instance (an object with 'template: Path'), found it on a plain object");
        }

        // For an instance this is the copied template root, so the values below replace the
        // template's, and keys the instance leaves out keep the template's values.
        var plan = _plan.Nodes[index];
        foreach (var key in OverrideObjectKeys)
            if (keys.TryGetValue(key, out var entry)) ReadObjectValue(plan, key, entry.Value);

        // Components come before overrides, so the instance's own components are already on the
        // root when overrides look for a slot. Children come last and land at end or beyond,
        // outside the range overrides may reach.
        if (keys.TryGetValue("components", out var comps)) ReadComponents(comps.Value, index);
        // When there is no template key the tuple is left at its default and Value is null. That
        // case has already reported its stray overrides above.
        if (keys.TryGetValue("overrides", out var overrides) && template.Value is not null) ReadOverrides(overrides.Value, index, end);
        if (keys.TryGetValue("children", out var children))
        {
            if (children.Value is YamlSequenceNode seq)
                foreach (var child in seq.Children) ReadObject(child, index);
            else if (!YamlFile.IsNull(children.Value))
                _diag.Error(children.Value, $"expected a list of child objects, found {YamlFile.Describe(children.Value)}");
        }
    }

    private NodePlan NewNode(YamlNode at) => new() { File = _diag.File, Line = (int)at.Start.Line, Column = (int)at.Start.Column };

    /// <summary>Copies a template's objects in under <paramref name="parent"/>; returns the index of its root.</summary>
    private int ExpandTemplate(YamlNode pathNode, int parent)
    {
        // The result is null for two reasons: the node is not a usable path, which is reported
        // just below, or LoadTemplate failed and has reported it itself. Testing the node again,
        // not the result, avoids a double message.
        var template = pathNode is YamlScalarNode { Value: { Length: > 0 } path } ? LoadTemplate(pathNode, path.Trim()) : null;
        if (pathNode is not YamlScalarNode { Value.Length: > 0 })
            _diag.Error(pathNode, $"expected a template path (Templates/Name), found {YamlFile.Describe(pathNode)}");
        if (template is null)
        {
            // Keep reading the instance's other values against a stand-in, so every error of the file is reported.
            return AddNode(NewNode(pathNode), parent);
        }
        var source = template.Plan;
        // Template indices start at 0, so adding the current node count makes them indices of this
        // plan. With 5 nodes present, template node 1 under node 0 becomes node 6 under node 5.
        // Node 0 is the template's root, which is why offset is also the index to return.
        int offset = _plan.Nodes.Count;
        foreach (var node in source.Nodes)
        {
            var copy = node.CopyShifted(offset);
            // The source node's parent is tested, not the copy's, because -1 marks the template's
            // root, which hangs under the instance's parent. Parents precede their children in the
            // source plan, so AddNode finds each one in place.
            AddNode(copy, node.Parent < 0 ? parent : copy.Parent);
        }
        _plan.Templates.Add(template.ResourcePath);
        // Templates nested in this one were expanded when it was read, so their objects are
        // already among the copied nodes; their paths have to be carried over separately.
        _plan.Templates.UnionWith(source.Templates);
        return offset;
    }

    private Template? LoadTemplate(YamlNode at, string path)
    {
        var loader = _world.Resources;
        var lookup = loader.Locate(typeof(Template), path);
        // Locating first separates a wrong path, which gets a suggestion, from a template that
        // exists but has errors of its own.
        if (lookup != ResourceLookup.Found)
        {
            _diag.Error(at, $"expected a template path, found '{path}', {Missing(lookup)}", ContentReadContext.Suggest(path, loader.NearbyResources(typeof(Template), path)));
            return null;
        }
        var template = loader.Load<Template>(path);
        if (template is null)
        {
            var errors = loader.GetDiagnostics(path);
            var first = errors.Count > 0 ? $" (first: {errors[0]})" : string.Empty;
            // The count is at least 1, so a load that failed without diagnostics does not read as
            // "0 error(s)".
            _diag.Error(at, $"expected a template that loads, found '{path}' with {Math.Max(errors.Count, 1)} error(s){first}");
        }
        return template;
    }

    /// <summary>Why a resource path does not lead to a file, in a few words for "found 'path', ...".</summary>
    internal static string Missing(ResourceLookup lookup) => lookup == ResourceLookup.Refused
        ? "which is refused (resource paths stay inside the content root, with '/' between names)"
        : "which does not exist";

    /// <summary>
    /// Sets one value on a node, for an object's own keys and for overrides alike. A value of the
    /// wrong shape is reported and leaves the node's old value in place.
    /// </summary>
    private void ReadObjectValue(NodePlan node, string key, YamlNode value)
    {
        switch (key)
        {
            case "name":
                // A YAML null is a scalar too, so it is ruled out separately, or its text would
                // become the name.
                if (value is YamlScalarNode { Value: { } name } && !YamlFile.IsNull(value)) node.Name = name;
                else _diag.Error(value, $"expected an object name, found {YamlFile.Describe(value)}");
                break;
            case "tag":
                if (value is YamlScalarNode { Value: { Length: > 0 } tag }) node.Tag = tag;
                else _diag.Error(value, $"expected a tag, found {YamlFile.Describe(value)}");
                break;
            case "layer":
                ReadLayer(node, value);
                break;
            case "active":
                if (value is YamlScalarNode { Value: { } a } && bool.TryParse(a, out var active)) node.Active = active;
                else _diag.Error(value, $"expected true or false for active, found {YamlFile.Describe(value)}");
                break;
            case "position":
                // A missing z becomes 0 even on a template instance: [3, 4] gives (3, 4, 0),
                // whatever z the template had.
                if (ValueReader.TryNumbers(value, 2, 3, out var p)) node.Position = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
                else _diag.Error(value, $"expected a position [x, y] or [x, y, z], found {YamlFile.Describe(value)}");
                break;
            case "rotation":
                if (value is YamlScalarNode { Value: { } r } && ValueReader.TryNumber(r, out var deg)) node.Rotation = deg;
                else _diag.Error(value, $"expected a rotation in degrees (a number), found {YamlFile.Describe(value)}");
                break;
            case "scale":
                // A single number scales all three axes, so 2 gives (2, 2, 2). A pair leaves z at
                // 1, so [2, 3] gives (2, 3, 1).
                if (value is YamlScalarNode { Value: { } u } && ValueReader.TryNumber(u, out var uniform))
                    node.Scale = new Vector3(uniform);
                else if (ValueReader.TryNumbers(value, 2, 3, out var s)) node.Scale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                else _diag.Error(value, $"expected a scale (a number, [x, y] or [x, y, z]), found {YamlFile.Describe(value)}");
                break;
        }
    }

    private void ReadLayer(NodePlan node, YamlNode value)
    {
        if (value is not YamlScalarNode { Value: { Length: > 0 } text })
        {
            _diag.Error(value, $"expected a layer name, found {YamlFile.Describe(value)}");
            return;
        }
        int layer = _world.Layers.NameToLayer(text);
        // The name is tried first, so a layer that is called "8" wins over index 8. A number
        // outside the registry's range leaves layer negative and ends in the error below.
        if (layer < 0 && int.TryParse(text, out var number) && number is >= 0 and < LayerRegistry.Count) layer = number;
        if (layer < 0)
        {
            var names = _world.Layers.Names.ToArray();
            _diag.Error(value, $"expected a layer name ({string.Join(", ", names)}), found '{text}'", ContentReadContext.Suggest(text, names));
            return;
        }
        node.Layer = layer;
    }

    private void ReadComponents(YamlNode node, int owner)
    {
        if (YamlFile.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _diag.Error(node, $"expected a list of components ('- ClassName: {{field: value}}'), found {YamlFile.Describe(node)}");
            return;
        }
        // An entry that cannot be read is skipped and the rest are still tried. On an instance
        // these components follow the ones copied from the template.
        foreach (var item in seq.Children)
        {
            var component = ReadComponent(item, owner);
            if (component is not null) _plan.Nodes[owner].Components.Add(component);
        }
    }

    private ComponentPlan? ReadComponent(YamlNode item, int owner)
    {
        YamlNode keyNode;
        YamlNode? fields;
        // Two forms are accepted: a bare class name, or a mapping with exactly one key, the class
        // name, whose value holds the fields. Fields indented level with the class name make a
        // mapping of several keys and end in the error below.
        if (item is YamlScalarNode { Value.Length: > 0 } single)
        {
            keyNode = single;
            fields = null;
        }
        else if (item is YamlMappingNode { Children.Count: 1 } map)
        {
            (keyNode, fields) = map.Children.First();
        }
        else
        {
            _diag.Error(item, $"expected a component ('- ClassName:' followed by its fields), found {YamlFile.Describe(item)}");
            return null;
        }
        var name = (keyNode as YamlScalarNode)?.Value ?? string.Empty;
        if (name == nameof(Transform))
        {
            _diag.Error(keyNode, "expected a component other than Transform, found 'Transform' (set position, rotation and scale on the object)");
            return null;
        }
        var type = ContentTypes.FindComponent(name, out var error, out var suggestion);
        if (type is null)
        {
            _diag.Error(keyNode, error!, suggestion);
            return null;
        }
        // GetConstructor with no binding flags finds public constructors only, so a component
        // whose parameterless constructor is private is refused here too.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            _diag.Error(keyNode, $"expected a component with a parameterless constructor, found '{type.Name}'");
            return null;
        }
        var plan = new ComponentPlan(type, _diag.File, (int)keyNode.Start.Line, (int)keyNode.Start.Column);
        // A class name with nothing after its colon yields a null value, which counts as a
        // component with no fields set.
        if (fields is null || YamlFile.IsNull(fields)) return plan;
        if (fields is not YamlMappingNode fieldMap)
        {
            _diag.Error(fields, $"expected the fields of {type.Name} (a mapping), found {YamlFile.Describe(fields)}");
            return null;
        }
        foreach (var f in _values.ReadFields(fieldMap, type, owner)) plan.Fields.Add(new BoundField(f, 0));
        return plan;
    }

    /// <summary>
    /// Reads "path:Component: {fields}" (or "path: {object values}") entries that change objects inside an
    /// instance; paths are relative to the instance's root and stay inside the instance.
    /// </summary>
    private void ReadOverrides(YamlNode node, int root, int end)
    {
        if (YamlFile.IsNull(node)) return;
        if (node is not YamlMappingNode map)
        {
            _diag.Error(node, $"expected overrides ('Path:Component: {{field: value}}'), found {YamlFile.Describe(node)}");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = ((k as YamlScalarNode)?.Value ?? string.Empty).Trim();
            SplitPath(key, out var objectPath, out var componentName);
            if (objectPath.StartsWith('/'))
            {
                _diag.Error(k, $"expected a path inside the instance (relative to its root), found '{key}'");
                continue;
            }
            // The key node and the description go along for error messages, so a negative result
            // is skipped here without another one.
            int target = ResolveObjectPath(objectPath, root, k, $"the override '{key}'");
            if (target < 0) continue;
            // Template nodes are copied in one unbroken run, so a range test is enough to tell
            // whether the target belongs to this instance.
            if (target < root || target >= end)
            {
                _diag.Error(k, $"expected a path inside the instance, found '{key}', which leaves it");
                continue;
            }
            if (v is not YamlMappingNode values)
            {
                _diag.Error(v, $"expected the values to override (a mapping), found {YamlFile.Describe(v)}");
                continue;
            }
            // Without a component name the entry sets values on the object itself. Keys such as
            // components or children are refused, since an override changes what exists and adds
            // nothing to the tree.
            if (componentName is null)
            {
                foreach (var (ok, ov) in values.Children)
                {
                    var name = (ok as YamlScalarNode)?.Value ?? string.Empty;
                    if (Array.IndexOf(OverrideObjectKeys, name) < 0)
                        _diag.Error(ok, $"expected an object value ({string.Join(", ", OverrideObjectKeys)}), found '{name}'", ContentReadContext.Suggest(name, OverrideObjectKeys));
                    else ReadObjectValue(_plan.Nodes[target], name, ov);
                }
                continue;
            }
            int slot = FindSlot(target, componentName, typeof(Component), out var slotError, out var slotSuggestion);
            if (slot < 0)
            {
                _diag.Error(k, slotError!, slotSuggestion);
                continue;
            }
            var component = _plan.Nodes[target].Components[slot];
            // SetField is used where ReadComponent appends, because the component may already
            // carry a value for the same field from the template.
            foreach (var f in _values.ReadFields(values, component.Type, target)) component.SetField(new BoundField(f, 0));
        }
    }

    /// <summary>Splits "A/B:Component" into the object path and the component name (null when there is none).</summary>
    internal static void SplitPath(string path, out string objectPath, out string? component)
    {
        int slash = path.LastIndexOf('/');
        // The colon is looked for after the last slash, so one in an earlier name stays part of
        // the path: "A:B/C" has no component, while "A/B:C" gives "A/B" and "C". With no slash,
        // LastIndexOf returns -1 and the search starts at 0. A trailing colon, as in "A:", gives
        // an empty component name, not null.
        int colon = path.IndexOf(':', slash + 1);
        if (colon < 0)
        {
            objectPath = path;
            component = null;
            return;
        }
        objectPath = path[..colon];
        component = path[(colon + 1)..].Trim();
    }
}
