/*
 * Reflects once over a behaviour type to learn which callbacks it overrides, then serves the
 * cached flags to later For calls.
 */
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
    public bool HasTriggerStay { get; private init; }

    public static CallbackTable For(Type type)
    {
        // The lock spans both lookup and build, so concurrent callers asking for one type share a
        // single table.
        lock (s_lock)
        {
            if (s_tables.TryGetValue(type, out var table)) return table;
            table = new CallbackTable
            {
                HasUpdate = Overrides(type, "Update"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasTriggerStay = Overrides(type, nameof(Behaviour.OnTriggerStay2D), typeof(Physics2D.Collider2D)),
            };
            s_tables[type] = table;
            return table;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // A method merely inherited from Behaviour reports Behaviour as its declaring type and
        // yields false; an override in an intermediate base class still counts. Parameter types
        // must match, so an Update(int) overload is not mistaken for Update().
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
