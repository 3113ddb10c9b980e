/*
 * Searches the live object tree by name, path, tag or component type. Name and path lookups walk
 * the scenes' root lists with their own recursion, while tag and type lookups pass a visitor to
 * VisitObjects, which stops once the visitor returns false. Both walks go depth-first, parent
 * before children, so the first match follows scene and hierarchy order. Destroyed objects stay in
 * the lists until the frame ends, which is why the walks test Destroyed themselves.
 */
using Waketrail.Engine.Core;

namespace Waketrail.Engine;

public sealed partial class World
{
    /// <summary>The first object with this name (or path "A/B", "/Root/B") in the loaded scenes, then the persistent one.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        // This list is shared with RefreshOrder and CollectActiveBehaviours, so no game callback
        // may run while it is walked here.
        _sceneScratch.Clear();
        Scenes.CollectScenes(_sceneScratch);
        bool rooted = name.StartsWith('/');
        if (rooted) name = name[1..];
        int slash = name.IndexOf('/');
        foreach (var scene in _sceneScratch)
        {
            foreach (var root in scene.RootList)
            {
                GameObject? found;
                if (slash >= 0)
                {
                    found = null;
                    // "/Root/B" becomes "Root/B" with slash = 4: the root must be named "Root",
                    // and "B" is then looked up below it.
                    if (root.Name == name[..slash]) found = root.Transform.Find(name[(slash + 1)..])?.GameObject;
                    // Without a leading slash the path may begin deeper: "A/B" is also found under
                    // a root named "World".
                    if (found is null && !rooted) found = FindPath(root, name, includeInactive);
                }
                else
                {
                    found = FindByName(root, name, includeInactive);
                }
                if (found is not null && (includeInactive || found.ActiveInHierarchy)) return found;
            }
        }
        return null;
    }

    private static GameObject? FindPath(GameObject go, string path, bool includeInactive)
    {
        if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        var hit = go.Transform.Find(path)?.GameObject;
        if (hit is not null && (includeInactive || hit.ActiveInHierarchy)) return hit;
        foreach (var child in go.Transform.ChildList)
        {
            var f = FindPath(child.GameObject, path, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name, bool includeInactive)
    {
        // An inactive object makes its whole subtree inactive, so the branch can be cut here.
        if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.ChildList)
        {
            var f = FindByName(child.GameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? result = null;
        VisitObjects(false, go =>
        {
            // Returning false ends the whole walk, which keeps the first match.
            if (go.CompareTag(tag)) { result = go; return false; }
            return true;
        });
        return result;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        VisitObjects(false, go =>
        {
            if (go.CompareTag(tag)) list.Add(go);
            return true;
        });
        return list.ToArray();
    }

    /// <summary>The first component of type T; without <paramref name="includeInactive"/> only active objects and enabled behaviours count.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        VisitObjects(includeInactive, go =>
        {
            foreach (var c in go.Components)
            {
                // Only behaviours have an Enabled switch, so other components pass on type alone;
                // the walk has already checked the object's own activity.
                if (c is T t && !c.Destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) { result = t; return false; }
            }
            return true;
        });
        return result;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        VisitObjects(includeInactive, go =>
        {
            foreach (var c in go.Components)
                if (c is T t && !c.Destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
            return true;
        });
        return list.ToArray();
    }

    /// <summary>Visits live objects depth-first in scene order until the visitor returns false.</summary>
    public void VisitObjects(bool includeInactive, Func<GameObject, bool> visitor)
    {
        // A list of its own, because a visitor may call Find, which clears the shared one. The
        // root and child arrays are copies, so a visitor may add or remove objects.
        var scenes = new List<Scenes.Scene>();
        Scenes.CollectScenes(scenes);
        foreach (var scene in scenes)
            foreach (var root in scene.RootList.ToArray())
                if (!Visit(root, includeInactive, visitor)) return;
    }

    private static bool Visit(GameObject go, bool includeInactive, Func<GameObject, bool> visitor)
    {
        // True means "carry on": a skipped branch must not end the walk for its siblings. The
        // check comes before the visitor, so Dispose can mark an object destroyed and still reach
        // its children.
        if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy)) return true;
        if (!visitor(go)) return false;
        foreach (var child in go.Transform.ChildList.ToArray())
            if (!Visit(child.GameObject, includeInactive, visitor)) return false;
        return true;
    }
}
