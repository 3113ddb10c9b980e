using System.Collections.Concurrent;
using System.Reflection;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>
/// The members of a type that content may set: public instance fields, public settable properties, and
/// non-public fields or properties marked <see cref="ContentFieldAttribute"/>, inherited ones included.
/// Members of the engine's object base classes (name, tag) are left out: objects set those themselves.
/// </summary>
internal sealed class ContentShape
{
    private static readonly ConcurrentDictionary<Type, ContentShape> s_shapes = new();
    private readonly Dictionary<string, ContentMember> _members = new(StringComparer.Ordinal);

    private ContentShape(Type type)
    {
        Type = type;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a member that hides a base member wins.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool marked = f.IsDefined(typeof(ContentFieldAttribute));
                if (!f.IsPublic && !marked) continue;
                var m = new ContentMember(f);
                if (!m.CanSet && !m.IsEvent) continue;
                _members.TryAdd(f.Name, m);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is null) continue;
                bool marked = p.IsDefined(typeof(ContentFieldAttribute));
                var m = new ContentMember(p);
                bool publicSet = p.SetMethod is { IsPublic: true };
                bool publicGet = p.GetMethod.IsPublic;
                if (marked) { if (!m.CanSet && !m.IsEvent) continue; }
                else if (!(publicGet && (publicSet || (m.IsEvent && p.SetMethod is null)))) continue;
                _members.TryAdd(p.Name, m);
            }
        }
    }

    public static ContentShape For(Type type) => s_shapes.GetOrAdd(type, static t => new ContentShape(t));

    /// <summary>True once the members of the type were worked out (by a load or a walk ahead of one).</summary>
    public static bool IsKnown(Type type) => s_shapes.ContainsKey(type);

    public Type Type { get; }

    public IEnumerable<string> Names => _members.Keys;

    public ContentMember? Find(string name) => _members.GetValueOrDefault(name);
}
