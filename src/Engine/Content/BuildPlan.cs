using System.Numerics;

namespace Waketrail.Engine.Content;

/// <summary>
/// A parsed scene or template: its objects in depth-first order (a parent always before its children), ready
/// to be built any number of times. Parsing is done once and cached; building makes fresh objects each time.
/// </summary>
internal sealed class BuildPlan
{
    public BuildPlan(string file) => File = file;

    /// <summary>The file the plan was read from, as shown in messages.</summary>
    public string File { get; }

    public List<NodePlan> Nodes { get; } = new();

    /// <summary>Asset paths named by the plan's fields, so a validation can try to load each one.</summary>
    public List<AssetPlan> Assets { get; } = new();

    /// <summary>Template files this plan copies, for messages and for cycle checks.</summary>
    public HashSet<string> Templates { get; } = new(StringComparer.Ordinal);

    public int RootCount
    {
        get
        {
            int n = 0;
            foreach (var node in Nodes) if (node.Parent < 0) n++;
            return n;
        }
    }
}

/// <summary>One object of a plan: its own values, its parent's index and its components.</summary>
internal sealed class NodePlan
{
    public string Name = "GameObject";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;

    /// <summary>Index of the parent node, or -1 for a root.</summary>
    public int Parent = -1;

    public List<ComponentPlan> Components = new();

    /// <summary>Where the object was written (file, line, column), for messages.</summary>
    public string File = string.Empty;
    public int Line;
    public int Column;

    public NodePlan CopyShifted(int offset)
    {
        var copy = (NodePlan)MemberwiseClone();
        copy.Parent = Parent < 0 ? -1 : Parent + offset;
        copy.Components = new List<ComponentPlan>(Components.Count);
        foreach (var c in Components) copy.Components.Add(c.CopyShifted(offset));
        return copy;
    }
}

/// <summary>A component to add and the field values to give it.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, string file, int line, int column)
    {
        Type = type;
        File = file;
        Line = line;
        Column = column;
    }

    public Type Type { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public List<BoundField> Fields { get; private set; } = new();

    public ComponentPlan CopyShifted(int offset)
    {
        var copy = new ComponentPlan(Type, File, Line, Column);
        copy.Fields = new List<BoundField>(Fields.Count);
        foreach (var f in Fields) copy.Fields.Add(f with { Base = f.Base + offset });
        return copy;
    }

    /// <summary>Sets a field, replacing an earlier value of the same member (a template override).</summary>
    public void SetField(BoundField field)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Assignment.Member == field.Assignment.Member)
            {
                Fields[i] = field;
                return;
            }
        }
        Fields.Add(field);
    }
}

/// <summary>
/// A field assignment together with the node index its references count from: a template copied into a
/// scene keeps its own assignments, shifted to where its objects landed.
/// </summary>
internal readonly record struct BoundField(FieldAssignment Assignment, int Base);

/// <summary>One member and the value content gives it.</summary>
internal sealed class FieldAssignment
{
    public FieldAssignment(ContentMember member, ValuePlan value, string file, int line, int column)
    {
        Member = member;
        Value = value;
        File = file;
        Line = line;
        Column = column;
    }

    public ContentMember Member { get; }
    public ValuePlan Value { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    public string Where => $"{File}:{Line}:{Column}";

    /// <summary>Gives the member its value on <paramref name="target"/>; events are filled in place.</summary>
    public void Apply(object target, in BuildContext ctx)
    {
        if (Value is EventPlan ev)
        {
            var existing = Member.Get(target);
            if (existing is null)
            {
                if (!Member.CanSet) return;
                existing = Activator.CreateInstance(Member.Type)!;
                Member.Set(target, existing);
            }
            var list = (List<Waketrail.Engine.Core.PersistentListener>)Member.EventList!.GetValue(existing)!;
            ev.Fill(list, ctx);
            return;
        }
        Member.Set(target, Value.Create(ctx));
    }
}
