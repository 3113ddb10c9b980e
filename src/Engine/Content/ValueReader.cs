/*
 * Matches the keys of a YAML mapping to the members of a type and picks a way to read each value
 * from the type its member declares. ReadFields and Read call each other through ReadObject and
 * ReadCollection, so nested content is walked by recursion. A null plan means failure, already
 * reported to the shared read context, while a null written in content comes back as
 * ConstantPlan.Null. Object paths and listeners are only queued: PendingRefs and PendingListeners
 * must be worked off before the plans are built, because a RefPlan whose Node is still -1 creates
 * null.
 */
using System.Globalization;
using System.Numerics;
using Waketrail.Engine.Core;
using YamlDotNet.RepresentationModel;
using Color = Waketrail.Engine.Core.Color;

namespace Waketrail.Engine.Content;

/// <summary>
/// Turns YAML nodes into value plans for a field's type, reporting every mismatch with its place.
/// References and event listeners are collected here and resolved once the whole file has been read.
/// </summary>
internal sealed class ValueReader
{
    private readonly World _world;
    private readonly ContentReadContext _diag;
    /// <summary>
    /// When false, an object path or a non-empty listener list is reported as an error; an empty
    /// value or an empty list still passes, since neither needs an object.
    /// </summary>
    private readonly bool _allowRefs;
    /// <summary>
    /// Type and path pairs already located, so a path used many times is looked up once. Failed
    /// lookups are not kept, so each use of a missing path is reported at its own place.
    /// </summary>
    private readonly HashSet<(Type, string)> _existing = new();

    public ValueReader(World world, ContentReadContext diag, bool allowRefs)
    {
        _world = world;
        _diag = diag;
        _allowRefs = allowRefs;
    }

    /// <summary>
    /// The same instance that receives the errors from here, so its count can be compared before
    /// and after a read, as ReadObject does.
    /// </summary>
    public ContentReadContext Diagnostics => _diag;

    /// <summary>References waiting for the whole file: resolved in order, also those added while resolving.</summary>
    public List<RefPlan> PendingRefs { get; } = new();

    /// <summary>Listeners waiting for their target's type, with their argument node (converted once the method is known).</summary>
    public List<(ListenerPlan Listener, YamlNode? Argument, string What)> PendingListeners { get; } = new();

    /// <summary>
    /// One entry per use, in reading order, so a path named twice is listed twice, each with its
    /// own line and column. An entry stays even when the value around it is later dropped for
    /// another error.
    /// </summary>
    public List<AssetPlan> Assets { get; } = new();

    /// <summary>Reads the field values of a mapping into assignments for <paramref name="type"/>, skipping the given keys.</summary>
    public List<FieldAssignment> ReadFields(YamlMappingNode map, Type type, int owner, ICollection<string>? skip = null)
    {
        // A bad key or value is reported and left out while the loop goes on, so one pass shows
        // all mistakes of the mapping. The result may therefore be shorter than the mapping, and
        // callers have to look at the diagnostics to know whether it is complete.
        var shape = ContentShape.For(type);
        var result = new List<FieldAssignment>(map.Children.Count);
        foreach (var (keyNode, valueNode) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { } key })
            {
                _diag.Error(keyNode, $"expected a field name of {type.Name}, found {YamlFile.Describe(keyNode)}");
                continue;
            }
            if (skip is not null && skip.Contains(key)) continue;
            var member = shape.Find(key);
            if (member is null)
            {
                _diag.Error(keyNode, $"expected a field of {type.Name}, found '{key}'", ContentReadContext.Suggest(key, shape.Names));
                continue;
            }
            var value = Read(valueNode, member.Type, $"{type.Name}.{key}", owner);
            if (value is null) continue;
            // A read-only member is accepted for an event, because EventPlan fills the existing
            // listener list in place and its Create throws. The value has to be read before this
            // test, since its plan is what shows that the member is an event.
            if (!member.CanSet && value is not EventPlan)
            {
                _diag.Error(keyNode, $"expected a field that can be set, found '{key}' of {type.Name}, which is read-only");
                continue;
            }
            result.Add(new FieldAssignment(member, value, _diag.File, (int)keyNode.Start.Line, (int)keyNode.Start.Column));
        }
        return result;
    }

    /// <summary>The plan of one value, or null after reporting why the node does not fit the type.</summary>
    public ValuePlan? Read(YamlNode node, Type type, string what, int owner)
    {
        // Nullable is unwrapped before anything else: the readers for simple values refuse null,
        // so an 'int?' left empty has to become ConstantPlan.Null here, and any other node is read
        // as a plain int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return YamlFile.IsNull(node) ? ConstantPlan.Null : Read(node, underlying, what, owner);

        if (type == typeof(string))
        {
            // An unquoted '~' or 'null' gives a null string, while a quoted "null" stays the
            // four-letter text, because IsNull looks at the scalar's style.
            if (node is not YamlScalarNode s) return Fail(node, "text", what);
            return new ConstantPlan(YamlFile.IsNull(s) && s.Value != "" ? null : s.Value ?? string.Empty);
        }
        if (IsSimple(type)) return ReadSimple(node, type, what);
        // The order of tests from here on decides how a type is read: references and events come
        // before assets and collections, and the nested object comes last because its test is the
        // widest.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(EngineObject))
            return ReadRef(node, type, what, owner);
        if (ContentMember.EventListOf(type) is not null) return ReadEvent(node, type, what, owner);

        bool isCollection = type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
        // A collection type the loader can load may be written in two ways: a single scalar is
        // taken as the path of the whole asset, a sequence is read item by item below.
        if (IsAsset(type) && (!isCollection || node is YamlScalarNode)) return ReadAsset(node, type, what);
        if (isCollection) return ReadCollection(node, type, what, owner);
        if (IsNestedObject(type)) return ReadObject(node, type, what, owner);

        _diag.Error(node, $"expected a field of a kind content can set, found {what} of type {type.Name}, which content cannot fill");
        return null;
    }

    private bool IsAsset(Type type) => type != typeof(object) && _world.Resources.CanLoad(type);

    /// <summary>
    /// IntPtr and UIntPtr count as primitive, but Convert.ChangeType in ReadSimple has no
    /// conversion to them and would throw InvalidCastException, which is not caught there.
    /// </summary>
    private static bool IsSimple(Type t) =>
        (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) || t.IsEnum || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
        || t == typeof(Vector4) || t == typeof(Color);

    private static bool IsNestedObject(Type t)
    {
        // ObjectPlan makes its value with Activator.CreateInstance, so a type must be a struct or
        // have a public parameterless constructor. Enumerable types are refused, so a dictionary,
        // say, is not mistaken for a mapping of its own properties.
        if (t.IsAbstract || t.IsInterface || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object)) return false;
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private ValuePlan? ReadSimple(YamlNode node, Type type, string what)
    {
        // Vectors and colours go first because they may be written as lists, which the scalar test
        // below would refuse.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ReadVector(node, type, what);
        if (type == typeof(Color)) return ReadColor(node, what);
        if (node is not YamlScalarNode s || YamlFile.IsNull(node)) return Fail(node, Expected(type), what);
        var text = s.Value ?? string.Empty;
        if (type.IsEnum) return ReadEnum(s, type, what);
        if (type == typeof(bool))
        {
            // TryParse ignores case, so 'True' is accepted, but 'yes', 'on' and '1' are refused.
            if (bool.TryParse(text, out var b)) return new ConstantPlan(b);
            return Fail(node, Expected(type), what);
        }
        // Length counts UTF-16 units, so a character that needs a surrogate pair, such as most
        // emoji, has length 2 and is refused.
        if (type == typeof(char))
            return text.Length == 1 ? new ConstantPlan(text[0]) : Fail(node, Expected(type), what);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            // NaN, infinities and numbers past the type's range would put non-finite values into the game.
            if (type == typeof(decimal))
                return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? new ConstantPlan(m) : Fail(node, Expected(type), what);
            // TryParse succeeds with infinity for a number such as 1e400, so its result alone is
            // not enough. A float is checked again after the cast: 1e39 is finite as a double but
            // becomes infinity as a float.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return Fail(node, Expected(type), what);
            if (type == typeof(double)) return new ConstantPlan(d);
            return float.IsFinite((float)d) ? new ConstantPlan((float)d) : Fail(node, Expected(type), what);
        }
        // Whole numbers of every width.
        try
        {
            // Values above long.MaxValue fit no long, so ulong is parsed on its own; the other
            // widths go through long.
            if (type == typeof(ulong))
                return ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var u) ? new ConstantPlan(u) : Fail(node, Expected(type), what);
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return Fail(node, Expected(type), what);
            // ChangeType narrows with a range check and boxes the exact type of the field. For a
            // byte, 200 passes, while 300 or -1 throws OverflowException and is reported below as
            // out of range.
            return new ConstantPlan(Convert.ChangeType(l, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            _diag.Error(node, $"expected {Expected(type)} for {what}, found '{text}', which is out of range");
            return null;
        }
    }

    private ValuePlan? ReadEnum(YamlScalarNode s, Type type, string what)
    {
        var names = Enum.GetNames(type);
        var text = s.Value ?? string.Empty;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // A flags enum takes several names, as in 'A, B' or 'A|B'; any other enum takes the whole
        // text as one name. Names must match in case, and numbers are refused because they are not
        // names.
        var parts = flags ? text.Split([',', '|'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text];
        ulong bits = 0;
        foreach (var part in parts)
        {
            // The index found here is used again in the array of values below. That works because
            // Enum returns names and values in the same order. With A = 1 and B = 4, 'A|B'
            // collects 1 | 4 = 5.
            int i = Array.IndexOf(names, part);
            if (i < 0)
            {
                _diag.Error(s, $"expected {Expected(type)} for {what}, found '{part}'", ContentReadContext.Suggest(part, names));
                return null;
            }
            // The values as their underlying integers: an array of the enum type itself may not exist in a build
            // compiled ahead.
            bits |= Convert.ToUInt64(Enum.GetValuesAsUnderlyingType(type).GetValue(i), CultureInfo.InvariantCulture);
        }
        return new ConstantPlan(Enum.ToObject(type, bits));
    }

    private ValuePlan? ReadVector(YamlNode node, Type type, string what)
    {
        // A Vector3 may leave out z, which then becomes 0: [1, 2] gives (1, 2, 0). A Vector2 needs
        // exactly two numbers and a Vector4 exactly four.
        int min = type == typeof(Vector4) ? 4 : 2;
        int max = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (!TryNumbers(node, min, max, out var v)) return Fail(node, Expected(type), what);
        object value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
            : type == typeof(Vector3) ? new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f)
            : new Vector4(v[0], v[1], v[2], v[3]);
        return new ConstantPlan(value);
    }

    private ValuePlan? ReadColor(YamlNode node, string what)
    {
        // Hex text must be quoted in the content: after a space, an unquoted '#' starts a YAML
        // comment, so the value arrives empty and is reported as 'nothing'. In the list form,
        // three numbers get an alpha of 1.
        if (node is YamlScalarNode { Value: { } hex } && Color.TryParseHex(hex, out var c) && hex.StartsWith('#'))
            return new ConstantPlan(c);
        if (node is YamlSequenceNode && TryNumbers(node, 3, 4, out var v))
            return new ConstantPlan(new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f));
        return Fail(node, Expected(typeof(Color)), what);
    }

    /// <summary>A finite number in the invariant format: NaN, infinities and values past a float's range are refused.</summary>
    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Reads a flow or block list of min..max finite numbers.</summary>
    public static bool TryNumbers(YamlNode node, int min, int max, out float[] values)
    {
        // The output stays empty until all items have parsed, so a caller never sees a half-filled
        // array.
        values = [];
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max) return false;
        var result = new float[seq.Children.Count];
        for (int i = 0; i < result.Length; i++)
        {
            if (seq.Children[i] is not YamlScalarNode { Value: { } t } || !TryNumber(t, out result[i])) return false;
        }
        values = result;
        return true;
    }

    private ValuePlan? ReadRef(YamlNode node, Type type, string what, int owner)
    {
        if (YamlFile.IsNull(node)) return ConstantPlan.Null;
        if (node is not YamlScalarNode { Value: { } path }) return Fail(node, Expected(type), what);
        if (!_allowRefs)
        {
            _diag.Error(node, $"expected no object reference for {what} (a data asset has no objects), found '{path}'");
            return null;
        }
        // The same plan object goes into the queue and into the returned value, so setting Node,
        // Slot and Kind on the queued one later also completes the value that holds it. The owner
        // is kept as FromNode, the node the path was written on.
        var plan = new RefPlan(path.Trim(), type, what, owner, _diag.File, (int)node.Start.Line, (int)node.Start.Column);
        PendingRefs.Add(plan);
        return plan;
    }

    private ValuePlan? ReadEvent(YamlNode node, Type type, string what, int owner)
    {
        // An empty value still gives a plan: filling it clears the event's content listeners,
        // whereas a null plan would leave the field out and the event untouched.
        if (YamlFile.IsNull(node)) return new EventPlan(new List<ListenerPlan>());
        if (node is not YamlSequenceNode seq)
        {
            _diag.Error(node, $"expected a list of listeners ({{target: path, method: Name, arg: value}}) for {what}, found {YamlFile.Describe(node)}");
            return null;
        }
        if (!_allowRefs && seq.Children.Count > 0)
        {
            _diag.Error(node, $"expected no listeners for {what} (a data asset has no objects), found a list");
            return null;
        }
        var listeners = new List<ListenerPlan>();
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map)
            {
                _diag.Error(item, $"expected a listener {{target: path, method: Name, arg: value}} for {what}, found {YamlFile.Describe(item)}");
                continue;
            }
            YamlNode? target = null, method = null, arg = null;
            foreach (var (k, v) in map.Children)
            {
                switch ((k as YamlScalarNode)?.Value)
                {
                    case "target": target = v; break;
                    case "method": method = v; break;
                    case "arg": arg = v; break;
                    default:
                        var key = (k as YamlScalarNode)?.Value ?? "?";
                        _diag.Error(k, $"expected target, method or arg in a listener, found '{key}'", ContentReadContext.Suggest(key, ["target", "method", "arg"]));
                        break;
                }
            }
            // A listener without a usable method name is skipped and the others are still read.
            // The error points at the method node if there is one, otherwise at the whole mapping.
            if (method is not YamlScalarNode { Value: { Length: > 0 } methodName })
            {
                _diag.Error(method ?? map, $"expected a method name in the listener of {what}, found {YamlFile.Describe(method)}");
                continue;
            }
            // A missing or empty target becomes the path '.', which is queued and resolved like a
            // written one.
            string targetPath = target is YamlScalarNode { Value: { } tp } && !YamlFile.IsNull(target) ? tp.Trim() : ".";
            var tnode = target ?? map;
            var refPlan = new RefPlan(targetPath, typeof(EngineObject), $"the target of a listener of {what}", owner, _diag.File, (int)tnode.Start.Line, (int)tnode.Start.Column);
            PendingRefs.Add(refPlan);
            // The argument's type depends on the method, and the method on the type of the target,
            // so Argument stays null and its raw node waits in PendingListeners. A null node there
            // means that no 'arg' was given.
            var listener = new ListenerPlan(refPlan, methodName, null, (int)method.Start.Line, (int)method.Start.Column);
            PendingListeners.Add((listener, arg, what));
            listeners.Add(listener);
        }
        return new EventPlan(listeners);
    }

    private ValuePlan? ReadAsset(YamlNode node, Type type, string what)
    {
        if (YamlFile.IsNull(node)) return ConstantPlan.Null;
        if (node is not YamlScalarNode { Value: { } path }) return Fail(node, $"a resource path of a {type.Name}", what);
        path = path.Trim();
        var loader = _world.Resources;
        // Checks only that the path can be found; loading waits for AssetPlan.Create.
        if (!_existing.Contains((type, path)) && loader.Locate(type, path) is var lookup && lookup != ResourceLookup.Found)
        {
            _diag.Error(node, $"expected a resource path of a {type.Name} for {what}, found '{path}', {PlanReader.Missing(lookup)}", ContentReadContext.Suggest(path, loader.NearbyResources(type, path)));
            return null;
        }
        _existing.Add((type, path));
        var plan = new AssetPlan(type, path, _diag.File, (int)node.Start.Line, (int)node.Start.Column);
        Assets.Add(plan);
        return plan;
    }

    private ValuePlan? ReadCollection(YamlNode node, Type type, string what, int owner)
    {
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // A list field left empty ("bursts:") is a list of nothing, never a missing list the code would trip over.
        if (YamlFile.IsNull(node)) return type.IsArray ? new ArrayPlan(type, []) : new ListPlan(type, []);
        if (node is not YamlSequenceNode seq) return Fail(node, Expected(type), what);
        var items = new ValuePlan[seq.Children.Count];
        // Reading goes on after a bad item so that later ones are reported too, with names such as
        // 'Door.keys[2]'. One failure drops the whole collection, because its slot in the array
        // would hold no plan to build from.
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            var item = Read(seq.Children[i], element, $"{what}[{i}]", owner);
            if (item is null) ok = false;
            else items[i] = item;
        }
        if (!ok) return null;
        return type.IsArray ? new ArrayPlan(type, items) : new ListPlan(type, items);
    }

    private ValuePlan? ReadObject(YamlNode node, Type type, string what, int owner)
    {
        // A struct cannot be null, so an empty value gives its defaults; a class gets null.
        if (YamlFile.IsNull(node)) return type.IsValueType ? new ObjectPlan(type, new List<FieldAssignment>()) : ConstantPlan.Null;
        if (node is not YamlMappingNode map) return Fail(node, Expected(type), what);
        // ReadFields leaves bad fields out without telling its caller, so a grown diagnostics
        // count is the sign of a failure inside. The whole object is then refused rather than
        // built from the fields that were left.
        int before = _diag.Diagnostics.Count;
        var fields = ReadFields(map, type, owner);
        return _diag.Diagnostics.Count > before ? null : new ObjectPlan(type, fields);
    }

    private ValuePlan? Fail(YamlNode node, string expected, string what)
    {
        _diag.Error(node, $"expected {expected} for {what}, found {YamlFile.Describe(node)}");
        return null;
    }

    /// <summary>What a value of the type looks like, in a designer's words.</summary>
    public static string Expected(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(char)) return "one character";
        if (t == typeof(string)) return "text";
        if (t.IsEnum)
        {
            var names = Enum.GetNames(t);
            return names.Length <= 8 ? $"a {t.Name} ({string.Join(", ", names)})" : $"a {t.Name} value";
        }
        // The tests above have already taken bool, char, float and double, which are primitive
        // too, so what ReadSimple asks about here is a whole number.
        if (t.IsPrimitive) return $"a whole number ({t.Name})";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z] or [x, y]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Color)) return "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])";
        if (t == typeof(GameObject) || t == typeof(EngineObject)) return "an object path";
        if (t == typeof(Transform)) return "an object path";
        if (typeof(Component).IsAssignableFrom(t)) return $"a path to a {t.Name} ('Path' or 'Path:{t.Name}')";
        if (t.IsArray) return $"a list of {t.GetElementType()!.Name}";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return $"a list of {t.GetGenericArguments()[0].Name}";
        if (Nullable.GetUnderlyingType(t) is { } u) return Expected(u);
        return $"a mapping of {t.Name} fields";
    }
}
