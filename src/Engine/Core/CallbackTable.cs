using System.Reflection;

namespace Waketrail.Engine.Core;

/// <summary>Which frame callbacks a behaviour type overrides, found once per type so only those are ticked.</summary>
internal sealed class CallbackTable
{
    private static readonly Dictionary<Type, CallbackTable> s_tables = new();
    private static readonly Lock s_lock = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static CallbackTable For(Type type)
    {
        lock (s_lock)
        {
            if (s_tables.TryGetValue(type, out var table)) return table;
            table = new CallbackTable
            {
                HasUpdate = Overrides(type, "Update"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
            };
            s_tables[type] = table;
            return table;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
