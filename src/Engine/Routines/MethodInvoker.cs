using System.Linq.Expressions;
using System.Reflection;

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

    private static Action<object, object?> Compile(Type type, MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var instance = Expression.Convert(target, method.DeclaringType!);
        var ps = method.GetParameters();
        Expression call;
        if (ps.Length == 0)
        {
            call = Expression.Call(instance, method);
        }
        else
        {
            var pt = ps[0].ParameterType;
            Expression value = pt.IsValueType
                ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(pt), Expression.Call(typeof(MethodInvoker).GetMethod(nameof(ConvertArg), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(pt), arg))
                : Expression.Condition(Expression.TypeIs(arg, pt), Expression.Convert(arg, pt), Expression.Default(pt));
            call = Expression.Call(instance, method, value);
        }
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }

    private static T ConvertArg<T>(object arg) where T : struct =>
        arg is T t ? t : (T)Convert.ChangeType(arg, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
}
