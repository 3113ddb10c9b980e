using System.Reflection;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>One field or property that content may set, found once per type by its code name.</summary>
internal sealed class ContentMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public ContentMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        CanSet = !field.IsInitOnly && !field.IsLiteral;
        EventList = EventListOf(Type);
    }

    public ContentMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CanSet = property.SetMethod is not null;
        EventList = EventListOf(Type);
    }

    public string Name { get; }
    public Type Type { get; }
    public bool CanSet { get; }

    /// <summary>For an event member: the property that holds its content listeners.</summary>
    public PropertyInfo? EventList { get; }

    public bool IsEvent => EventList is not null;

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The Persistent list property of GameEvent or GameEvent&lt;T&gt; (and classes derived from them).</summary>
    public static PropertyInfo? EventListOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)))
                return t.GetProperty(nameof(GameEvent.Persistent));
        }
        return null;
    }
}
