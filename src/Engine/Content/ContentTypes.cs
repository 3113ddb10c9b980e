using System.Reflection;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Content;

/// <summary>
/// Finds the component and data asset classes that content names, by short class name ("Rigidbody2D") or full
/// name ("Waketrail.Engine.Physics2D.Rigidbody2D"), in every loaded assembly that references the engine.
/// The game's assembly may load after the engine has looked: a miss scans again before it fails.
/// </summary>
public static class ContentTypes
{
    private static readonly Lock s_lock = new();
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly Dictionary<string, List<Type>> s_components = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_dataAssets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_stateHooks = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly List<Type> s_fileReaders = new();
    private static bool s_entryReferencesLoaded;

    /// <summary>Makes the types of an assembly known now (for example the game's, before it is otherwise loaded).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (s_lock) Scan(assembly, named: true);
    }

    /// <summary>The component class with this name, or null with <paramref name="error"/> saying why and what is close.</summary>
    public static Type? FindComponent(string name, out string? error, out string? suggestion) => Find(name, s_components, "a component type", out error, out suggestion);

    /// <summary>The data asset class with this name, or null with <paramref name="error"/> saying why and what is close.</summary>
    public static Type? FindDataAsset(string name, out string? error, out string? suggestion) => Find(name, s_dataAssets, "a data asset type", out error, out suggestion);

    /// <summary>One instance of every known <see cref="IContentFileReader"/>, for the validator.</summary>
    public static IReadOnlyList<IContentFileReader> FileReaders()
    {
        lock (s_lock)
        {
            EnsureScanned();
            return s_fileReaders.Select(t => (IContentFileReader)Activator.CreateInstance(t)!).ToArray();
        }
    }

    /// <summary>The state hook classes (StateMachineBehaviour) with this short or full name: none, one, or several when ambiguous.</summary>
    public static IReadOnlyList<Type> FindStateHooks(string name)
    {
        lock (s_lock)
        {
            if (s_scanned.Count == 0) EnsureScanned();
            var found = Lookup(name, s_stateHooks);
            if (found.Count > 0) return found;
            EnsureScanned();
            LoadEntryReferences();
            return Lookup(name, s_stateHooks);
        }
    }

    /// <summary>Short names of every known state hook class.</summary>
    public static IReadOnlyCollection<string> StateHookNames
    {
        get { lock (s_lock) { EnsureScanned(); return s_stateHooks.Keys.ToArray(); } }
    }

    /// <summary>Short names of every known component class.</summary>
    public static IReadOnlyCollection<string> ComponentNames
    {
        get { lock (s_lock) { EnsureScanned(); return s_components.Keys.ToArray(); } }
    }

    private static Type? Find(string name, Dictionary<string, List<Type>> table, string what, out string? error, out string? suggestion)
    {
        suggestion = null;
        lock (s_lock)
        {
            if (s_scanned.Count == 0) EnsureScanned();
            var found = Lookup(name, table);
            if (found.Count == 0)
            {
                // The game's types may live in an assembly that was loaded after the last scan.
                EnsureScanned();
                LoadEntryReferences();
                found = Lookup(name, table);
            }
            if (found.Count == 1)
            {
                error = null;
                return found[0];
            }
            if (found.Count > 1)
            {
                var names = string.Join(", ", found.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal));
                error = $"expected one {what[2..]} named '{name}', found {found.Count} ({names}); write the full name";
                return null;
            }
            error = $"expected {what}, found '{name}'";
            suggestion = ContentReadContext.Suggest(name, table.Keys);
            return null;
        }
    }

    private static List<Type> Lookup(string name, Dictionary<string, List<Type>> table)
    {
        if (table.TryGetValue(name, out var list)) return list;
        if (name.Contains('.') && (s_byFullName.TryGetValue(name, out var t) || s_byFullName.TryGetValue(name.Replace('+', '.'), out t)))
        {
            foreach (var entry in table.Values)
                if (entry.Contains(t)) return [t];
        }
        return [];
    }

    private static void EnsureScanned()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!s_scanned.Contains(a)) Scan(a);
    }

    // Running as the game, the executable references the game's assembly; load it so its types are found
    // even when no game type was touched yet (the validator runs before anything of the game).
    private static void LoadEntryReferences()
    {
        if (s_entryReferencesLoaded) return;
        s_entryReferencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        AssemblyName[] names;
        // Compiled ahead, the executable keeps no references to follow; it names its content assemblies itself.
        try { names = entry.GetReferencedAssemblies(); }
        catch (PlatformNotSupportedException) { return; }
        foreach (var name in names)
        {
            try { Scan(Assembly.Load(name)); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static void Scan(Assembly assembly, bool named = false)
    {
        if (!s_scanned.Add(assembly)) return;
        var engine = typeof(Component).Assembly;
        if (!named && assembly != engine && !References(assembly, engine.GetName().Name!)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
            if (typeof(IContentFileReader).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null && !s_fileReaders.Contains(t))
                s_fileReaders.Add(t);
            Dictionary<string, List<Type>>? table = null;
            if (typeof(Component).IsAssignableFrom(t) && t != typeof(Transform)) table = s_components;
            else if (typeof(DataAsset).IsAssignableFrom(t)) table = s_dataAssets;
            else if (typeof(Animation.StateMachineBehaviour).IsAssignableFrom(t)) table = s_stateHooks;
            if (table is null) continue;
            if (!table.TryGetValue(t.Name, out var list)) table[t.Name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
            if (t.FullName is { } full)
            {
                s_byFullName[full] = t;
                s_byFullName[full.Replace('+', '.')] = t;
            }
        }
    }

    private static bool References(Assembly assembly, string engineName)
    {
        if (assembly.IsDynamic) return false;
        AssemblyName[] references;
        // Compiled ahead, an assembly keeps no references. Looking through every type of every assembly (the
        // runtime's own among them) held a few hundred kilobytes of type objects for good; the assemblies content
        // names there are the engine and those the executable names (AddAssembly).
        try { references = assembly.GetReferencedAssemblies(); }
        catch (PlatformNotSupportedException) { return false; }
        foreach (var r in references)
            if (r.Name == engineName) return true;
        return false;
    }
}
