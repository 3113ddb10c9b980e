using System.Reflection;
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Animation;

/// <summary>Finds state hook types by name (simple or full) among the loaded assemblies, once per name.</summary>
internal static class HookTypes
{
    private static readonly Dictionary<string, Type?> s_cache = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>The hook type of that name; <paramref name="error"/> says why there is none.</summary>
    public static Type? Resolve(string name, out string? error, out string? suggestion)
    {
        suggestion = null;
        lock (s_lock)
        {
            error = null;
            if (s_cache.TryGetValue(name, out var cached) && cached is not null) return cached;
            var matches = new List<Type>();
            var all = new List<string>();
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                {
                    if (!typeof(StateMachineBehaviour).IsAssignableFrom(t) || t.IsAbstract) continue;
                    all.Add(t.Name);
                    if (t.Name == name || t.FullName == name) matches.Add(t);
                }
            }
            if (matches.Count == 1 && matches[0].GetConstructor(Type.EmptyTypes) is not null)
            {
                s_cache[name] = matches[0];
                return matches[0];
            }
            if (matches.Count > 1) error = $"the hook name '{name}' is ambiguous ({string.Join(", ", matches.Select(m => m.FullName))}); write the full name";
            else if (matches.Count == 1) error = $"the hook {name} needs a constructor without parameters";
            else
            {
                error = $"no state hook type (a StateMachineBehaviour) is named '{name}'";
                suggestion = ContentReadContext.Suggest(name, all);
            }
            return null;
        }
    }
}
