/*
 * Turns the object paths and listener method names gathered while values were read into node and
 * slot numbers of the build plan, without making any object. ResolvePending drains the two waiting
 * lists in _values, so _plan.Nodes, _roots and _children must be filled before it runs. A
 * reference goes through ResolveObjectPath to a node and, where a component is wanted, through
 * FindSlot to a slot; a listener then looks for its method on the target so found. A failure is
 * reported to _diag at its line and column, and the work goes on with the next entry.
 */
using System.Reflection;
using Waketrail.Engine.Core;
using Waketrail.Engine.Routines;
using MethodInvoker = Waketrail.Engine.Routines.MethodInvoker;

namespace Waketrail.Engine.Content;

internal sealed partial class PlanReader
{
    /// <summary>Resolves references and listeners; resolving a listener's argument may add references, handled in turn.</summary>
    private void ResolvePending()
    {
        var refs = _values.PendingRefs;
        var listeners = _values.PendingListeners;
        int r = 0, l = 0;
        // Both lists can grow during the loop, so they are walked by index: adding to a list
        // during a foreach over it would throw. The outer loop runs again for references that a
        // listener's argument added. References go first because ResolveListener reads the Node
        // and Kind that Resolve sets.
        while (r < refs.Count || l < listeners.Count)
        {
            while (r < refs.Count) Resolve(refs[r++]);
            while (l < listeners.Count)
            {
                var (listener, arg, what) = listeners[l++];
                ResolveListener(listener, arg, what);
            }
        }
    }

    private void Resolve(RefPlan plan)
    {
        SplitPath(plan.Path, out var objectPath, out var componentName);
        var at = new Position(plan.Line, plan.Column);
        int node = ResolveObjectPath(objectPath, plan.FromNode, at, plan.What);
        if (node < 0) return;
        var type = plan.FieldType;
        // Transform is settled here and not in FindSlot, which searches only the node's Components
        // list.
        if (componentName is null || componentName == nameof(Transform))
        {
            // && binds tighter than ||: a GameObject field always enters, an EngineObject field
            // only when the path names no component. "/Ship:Transform" for an EngineObject field
            // therefore goes on to the Transform test below.
            if (type == typeof(GameObject) || type == typeof(EngineObject) && componentName is null)
            {
                if (componentName is not null)
                {
                    Add(at, $"expected an object path for {plan.What}, found '{plan.Path}' (drop ':{componentName}')");
                    return;
                }
                plan.Kind = RefKind.GameObject;
                plan.Node = node;
                return;
            }
            // This also takes a bare path when the field's type is one a Transform can be assigned
            // to, so such a field gets the Transform before any listed component is considered.
            if (type.IsAssignableFrom(typeof(Transform)))
            {
                plan.Kind = RefKind.Transform;
                plan.Node = node;
                return;
            }
        }
        int slot = FindSlot(node, componentName, type, out var error, out var suggestion);
        if (slot < 0)
        {
            Add(at, error! + $" (for {plan.What})", suggestion);
            return;
        }
        // Slot is an index into the node's Components, the same order in which PlanBuilder.Build
        // fills its slots, so reordering that list after this point would break the reference.
        plan.Kind = RefKind.Component;
        plan.Node = node;
        plan.Slot = slot;
    }

    private void ResolveListener(ListenerPlan listener, YamlDotNet.RepresentationModel.YamlNode? arg, string what)
    {
        var target = listener.Target;
        // Resolve leaves Node unset when it fails and has reported why, so a second message here
        // would only repeat the fault.
        if (target.Node < 0) return;
        var at = new Position(listener.Line, listener.Column);
        var components = _plan.Nodes[target.Node].Components;
        Type targetType;
        MethodInvoker? invoker;
        if (target.Kind == RefKind.Component)
        {
            targetType = components[target.Slot].Type;
            invoker = MethodInvoker.Find(targetType, listener.Method);
            if (invoker is null)
            {
                Add(at, $"expected a method of {targetType.Name} for a listener of {what}, found '{listener.Method}'", ContentReadContext.Suggest(listener.Method, MethodNames(targetType)));
                return;
            }
        }
        else
        {
            // An object target: the object's own methods (SetActive), else the first of its components that has the method.
            targetType = typeof(GameObject);
            invoker = MethodInvoker.Find(typeof(GameObject), listener.Method);
            // The object's own method wins, then the components in order. With components A, B, C
            // where B and C both have the method, the loop stops at B and the target is rewritten
            // in place to slot 1.
            for (int s = 0; invoker is null && s < components.Count; s++)
            {
                invoker = MethodInvoker.Find(components[s].Type, listener.Method);
                if (invoker is null) continue;
                targetType = components[s].Type;
                target.Kind = RefKind.Component;
                target.Slot = s;
            }
            if (invoker is null)
            {
                var names = MethodNames(typeof(GameObject)).Concat(components.SelectMany(c => MethodNames(c.Type)));
                Add(at, $"expected a method of '{DisplayPath(target.Node)}' or of its components for a listener of {what}, found '{listener.Method}'", ContentReadContext.Suggest(listener.Method, names));
                return;
            }
        }
        if (arg is null) return;
        var parameter = invoker.ParameterType;
        if (parameter is null)
        {
            // An explicit null counts as no argument, so it is accepted for a method without a
            // parameter.
            if (!YamlFile.IsNull(arg))
                _diag.Error(arg, $"expected no argument for {targetType.Name}.{listener.Method}, which takes none, found {YamlFile.Describe(arg)}");
            return;
        }
        // Reading against the parameter's type may queue more references, which ResolvePending
        // picks up. Passing FromNode makes relative paths in the argument start from the same
        // object as the target's path.
        listener.Argument = _values.Read(arg, parameter, $"the argument of {targetType.Name}.{listener.Method}", target.FromNode);
    }

    /// <summary>Names of the methods a listener may call on a type (instance, at most one parameter), for hints.</summary>
    private static IEnumerable<string> MethodNames(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            // IsSpecialName leaves out property and event accessors. Overloads yield their name
            // more than once, which NameSuggestions.Nearest tolerates by skipping repeats.
            if (m.IsSpecialName || m.GetParameters().Length > 1 || m.DeclaringType == typeof(object)) continue;
            yield return m.Name;
        }
    }

    private readonly record struct Position(int Line, int Column);

    private void Add(Position at, string message, string? suggestion = null) => _diag.Error(at.Line, at.Column, message, suggestion);

    private int ResolveObjectPath(string path, int from, YamlDotNet.RepresentationModel.YamlNode at, string what) =>
        ResolveObjectPath(path, from, new Position((int)at.Start.Line, (int)at.Start.Column), what);

    /// <summary>
    /// The node an object path names: "/Root/Child" from the file's roots, "Child/Grandchild" from the current
    /// object, ".." for the parent (above a root: the file's top, where the roots are), "." or nothing for the
    /// object itself. -1 after reporting the missing name.
    /// </summary>
    private int ResolveObjectPath(string path, int from, Position at, string what)
    {
        path = path.Trim();
        // -1 stands for the top of the file, whose children are the roots.
        int current = path.StartsWith('/') ? -1 : from;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so the leading slash, a trailing one and a doubled one have
            // no effect here: "/A//B/" walks A, then B.
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (current < 0)
                {
                    Add(at, $"expected a path for {what} that stays inside the file, found '{path}', which goes above its roots");
                    return -1;
                }
                // A root's Parent is negative, so ".." from a root lands at the top of the file
                // and "../Other" reaches a neighbouring root; one more ".." is the error above.
                current = _plan.Nodes[current].Parent;
                continue;
            }
            int next = -1;
            var children = current < 0 ? _roots : _children[current];
            // Names need not be unique among siblings: the first match in order wins, and case
            // counts.
            foreach (var c in children)
                if (_plan.Nodes[c].Name == part) { next = c; break; }
            if (next < 0)
            {
                var names = children.Select(c => _plan.Nodes[c].Name);
                var under = current < 0 ? "at the top of the file" : $"under '{DisplayPath(current)}'";
                Add(at, $"expected an object '{part}' {under} for {what}, found none", ContentReadContext.Suggest(part, names));
                return -1;
            }
            current = next;
        }
        // Reached by "/" alone, or by ".." from a root: the walk succeeded but ended where there
        // is no object.
        if (current < 0)
        {
            Add(at, $"expected a path to an object for {what}, found '{path}', which names the top of the file");
            return -1;
        }
        return current;
    }

    /// <summary>
    /// The component slot on a node: by class name when given, else the first component of the wanted type.
    /// -1 with a message naming what the object has.
    /// </summary>
    private int FindSlot(int node, string? componentName, Type wanted, out string? error, out string? suggestion)
    {
        suggestion = null;
        error = null;
        var components = _plan.Nodes[node].Components;
        Type? named = null;
        if (componentName is not null)
        {
            // The object's own components are tried before the wider lookup, so a short name means
            // the class that is really there. The wider lookup can give a base class, which the
            // search below matches through a derived component.
            for (int s = 0; s < components.Count; s++)
            {
                var t = components[s].Type;
                if (t.Name == componentName || t.FullName == componentName) { named = t; break; }
            }
            named ??= ContentTypes.FindComponent(componentName, out _, out _);
        }
        var lookFor = named ?? wanted;
        for (int s = 0; s < components.Count; s++)
        {
            var t = components[s].Type;
            if (!lookFor.IsAssignableFrom(t)) continue;
            // Without a name lookFor is wanted itself, so this fails only for a named component
            // that the field cannot hold.
            if (!wanted.IsAssignableFrom(t))
            {
                error = $"expected a {wanted.Name}, found '{DisplayPath(node)}:{componentName}', which is a {t.Name}";
                return -1;
            }
            return s;
        }
        var has = string.Join(", ", components.Select(c => c.Type.Name).Prepend(nameof(Transform)));
        var what = componentName ?? wanted.Name;
        error = $"expected a {what} on '{DisplayPath(node)}', found none (it has {has})";
        if (componentName is not null) suggestion = ContentReadContext.Suggest(componentName, components.Select(c => c.Type.Name));
        return -1;
    }

    private string DisplayPath(int node)
    {
        var names = new List<string>();
        // Climbs from the node to its root and then reverses: Gun under Ship collects "Gun",
        // "Ship" and gives "/Ship/Gun".
        for (int n = node; n >= 0; n = _plan.Nodes[n].Parent) names.Add(_plan.Nodes[n].Name);
        names.Reverse();
        return "/" + string.Join('/', names);
    }
}
