using Waketrail.Engine.Content;

namespace Waketrail.Engine.Animation;

/// <summary>
/// Finds state hook types by name (simple or full) in the type index of the registered assemblies, which is
/// built once; a miss costs a dictionary lookup, not a scan of every loaded type.
/// </summary>
internal static class HookTypes
{
    /// <summary>The hook type of that name; <paramref name="error"/> says why there is none.</summary>
    public static Type? Resolve(string name, out string? error, out string? suggestion)
    {
        error = null;
        suggestion = null;
        var matches = ContentTypes.FindStateHooks(name);
        if (matches.Count == 1 && matches[0].GetConstructor(Type.EmptyTypes) is not null) return matches[0];
        if (matches.Count > 1) error = $"the hook name '{name}' is ambiguous ({string.Join(", ", matches.Select(m => m.FullName))}); write the full name";
        else if (matches.Count == 1) error = $"the hook {name} needs a constructor without parameters";
        else
        {
            error = $"no state hook type (a StateMachineBehaviour) is named '{name}'";
            suggestion = ContentReadContext.Suggest(name, ContentTypes.StateHookNames);
        }
        return null;
    }
}
