using System.Reflection;
using System.Runtime.CompilerServices;

namespace Waketrail.Engine.Routines;

/// <summary>
/// A compiled call of a method found by name on a type, with no parameter or one. Built once per (type, name)
/// so that named messages, delayed calls and content events run without reflection or allocation.
/// </summary>
public sealed class MethodInvoker
{
    private readonly Action<object, object?> _call;

    private MethodInvoker(MethodInfo method, Action<object, object?> call)
    {
        Method = method;
        _call = call;
        ParameterType = method.GetParameters() is { Length: 1 } p ? p[0].ParameterType : null;
    }

    public MethodInfo Method { get; }

    /// <summary>The type of the single parameter, or null for a method without parameters.</summary>
    public Type? ParameterType { get; }

    /// <summary>Calls the method; a missing argument for a one-parameter method passes its default.</summary>
    public void Invoke(object target, object? argument) => _call(target, argument);

    private static readonly Dictionary<(Type, string), MethodInvoker?> s_cache = new();
    private static readonly Lock s_lock = new();

    /// <summary>The invoker of the named instance method (public or not, declared or inherited), or null.</summary>
    public static MethodInvoker? Find(Type type, string name)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue((type, name), out var cached)) return cached;
            var built = Build(type, name);
            s_cache[(type, name)] = built;
            return built;
        }
    }

    private static MethodInvoker? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            MethodInfo? best = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n > 1) continue;
                if (best is null || n < best.GetParameters().Length) best = m;
            }
            if (best is not null) return new MethodInvoker(best, Compile(type, best));
        }
        return null;
    }

    /// <summary>
    /// An open-instance delegate wrapped in a small generic adapter: building it costs a fraction of compiling an
    /// expression tree, which showed in the first frame of a zone.
    /// </summary>
    private static Action<object, object?> Compile(Type type, MethodInfo method)
    {
        var ps = method.GetParameters();
        var declaring = method.DeclaringType!;
        bool returns = method.ReturnType != typeof(void);
        // A build compiled ahead cannot make the adapter for value types it did not see; it calls through reflection.
        if (!RuntimeFeature.IsDynamicCodeSupported || declaring.IsValueType || method.ReturnType.IsByRef || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer)))
            return (target, arg) => method.Invoke(target, ps.Length == 0 ? null : [arg ?? DefaultOf(ps[0].ParameterType)]);
        string adapter = (ps.Length, returns) switch
        {
            (0, false) => nameof(NoArg),
            (0, true) => nameof(NoArgReturning),
            (_, false) => nameof(OneArg),
            _ => nameof(OneArgReturning),
        };
        var types = new List<Type> { declaring };
        if (ps.Length == 1) types.Add(ps[0].ParameterType);
        if (returns) types.Add(method.ReturnType);
        var make = typeof(MethodInvoker).GetMethod(adapter, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types.ToArray());
        return (Action<object, object?>)make.Invoke(null, [method])!;
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static Action<object, object?> NoArg<TTarget>(MethodInfo m)
    {
        var open = m.CreateDelegate<Action<TTarget>>();
        return (target, _) => open((TTarget)target);
    }

    private static Action<object, object?> NoArgReturning<TTarget, TResult>(MethodInfo m)
    {
        var open = m.CreateDelegate<Func<TTarget, TResult>>();
        return (target, _) => open((TTarget)target);
    }

    private static Action<object, object?> OneArg<TTarget, TArg>(MethodInfo m)
    {
        var open = m.CreateDelegate<Action<TTarget, TArg>>();
        return (target, arg) => open((TTarget)target, Arg<TArg>(arg));
    }

    private static Action<object, object?> OneArgReturning<TTarget, TArg, TResult>(MethodInfo m)
    {
        var open = m.CreateDelegate<Func<TTarget, TArg, TResult>>();
        return (target, arg) => open((TTarget)target, Arg<TArg>(arg));
    }

    /// <summary>A missing argument is the parameter's default; a value type converts from what content gave; a wrong reference type passes null.</summary>
    private static TArg Arg<TArg>(object? arg)
    {
        if (arg is TArg a) return a;
        if (arg is null || !typeof(TArg).IsValueType) return default!;
        return (TArg)Convert.ChangeType(arg, Nullable.GetUnderlyingType(typeof(TArg)) ?? typeof(TArg), System.Globalization.CultureInfo.InvariantCulture);
    }
}
