using System.Collections;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>A field value read from content, turned into a fresh object each time something is built.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(in BuildContext ctx);
}

/// <summary>An immutable value (number, text, enum, vector, colour): shared by every build.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(in BuildContext ctx) => Value;
}

/// <summary>An array; all-constant arrays are copied from one prepared array.</summary>
internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type _arrayType;
    private readonly ValuePlan[] _items;
    private readonly Array? _constant;

    // Made from the array type the field declares, which a build compiled ahead always has; an array made from its
    // element type may be missing there.
    public ArrayPlan(Type arrayType, ValuePlan[] items)
    {
        _arrayType = arrayType;
        _items = items;
        if (items.All(i => i is ConstantPlan))
        {
            _constant = Array.CreateInstanceFromArrayType(arrayType, items.Length);
            for (int i = 0; i < items.Length; i++) _constant.SetValue(((ConstantPlan)items[i]).Value, i);
        }
    }

    public override object? Create(in BuildContext ctx)
    {
        if (_constant is not null) return _constant.Clone();
        var array = Array.CreateInstanceFromArrayType(_arrayType, _items.Length);
        for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Create(ctx), i);
        return array;
    }
}

/// <summary>A List&lt;T&gt;.</summary>
internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(in BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item.Create(ctx));
        return list;
    }
}

/// <summary>A nested plain class or struct: made with its defaults, then the given fields set.</summary>
internal sealed class ObjectPlan(Type type, List<FieldAssignment> fields) : ValuePlan
{
    public Type Type { get; } = type;

    public List<FieldAssignment> Fields { get; } = fields;

    public override object? Create(in BuildContext ctx)
    {
        var value = Activator.CreateInstance(Type)!;
        Fill(value, ctx);
        return value;
    }

    public void Fill(object target, in BuildContext ctx)
    {
        foreach (var f in Fields) f.Apply(target, ctx);
    }
}

/// <summary>A resource path; the asset is loaded through the world's resource loader when built (so templates may name each other).</summary>
internal sealed class AssetPlan(Type type, string path, string file, int line, int column) : ValuePlan
{
    public Type Type { get; } = type;
    public string Path { get; } = path;
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;

    public override object? Create(in BuildContext ctx) => ctx.World.Resources.Load(Type, Path);
}

/// <summary>What a reference points at once resolved.</summary>
internal enum RefKind
{
    GameObject,
    Transform,
    Component,
}

/// <summary>A reference to an object, transform or component by path; resolved to a node and slot after the whole file is read.</summary>
internal sealed class RefPlan : ValuePlan
{
    public RefPlan(string path, Type fieldType, string what, int fromNode, string file, int line, int column)
    {
        Path = path;
        What = what;
        FieldType = fieldType;
        FromNode = fromNode;
        File = file;
        Line = line;
        Column = column;
    }

    public string Path { get; }
    public Type FieldType { get; }

    /// <summary>The field the reference fills, for messages ("Door.opener").</summary>
    public string What { get; }
    public int FromNode { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    public int Node { get; set; } = -1;
    public int Slot { get; set; } = -1;
    public RefKind Kind { get; set; }

    public override object? Create(in BuildContext ctx)
    {
        if (Node < 0 || ctx.Objects is null) return null;
        var go = ctx.Objects[ctx.Base + Node];
        return Kind switch
        {
            RefKind.GameObject => go,
            RefKind.Transform => go.Transform,
            _ => ctx.Components![ctx.Base + Node][Slot],
        };
    }
}

/// <summary>One listener of an event: a target reference, a method name and an optional constant argument.</summary>
internal sealed class ListenerPlan(RefPlan target, string method, ValuePlan? argument, int line, int column)
{
    public RefPlan Target { get; } = target;
    public string Method { get; } = method;
    public ValuePlan? Argument { get; set; } = argument;
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>The content listeners of an event; building replaces the event's content listeners with fresh ones.</summary>
internal sealed class EventPlan(List<ListenerPlan> listeners) : ValuePlan
{
    public List<ListenerPlan> Listeners { get; } = listeners;

    public override object? Create(in BuildContext ctx) => throw new InvalidOperationException("Events are filled in place.");

    public void Fill(List<PersistentListener> into, in BuildContext ctx)
    {
        into.Clear();
        foreach (var l in Listeners)
        {
            var target = l.Target.Create(ctx) as EngineObject;
            var arg = l.Argument?.Create(ctx);
            into.Add(new PersistentListener(target, l.Method, arg, l.Argument is not null));
        }
    }
}
