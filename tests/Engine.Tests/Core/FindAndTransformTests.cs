/*
 * Checks how objects are found by name, path, tag and component type, and how a parent affects a
 * transform's position, active state and place in the scene. xUnit builds a new instance of the
 * class for each test, so _t gives each one its own world and Dispose tears it down afterwards.
 * Objects made with a plain constructor land in that world, where the static GameObject lookups
 * then search for them. The nested marker types have no behaviour of their own and serve as types
 * to look up, one of them through an interface.
 */
namespace Waketrail.Engine.Tests.Core;

public sealed class FindAndTransformTests : IDisposable
{
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class FindMarker : Behaviour;
    private interface ISpecial;
    private sealed class SpecialFindMarker : Behaviour, ISpecial;

    [Fact]
    public void FindsSkipInactiveAndDestroyedObjects()
    {
        var root = new GameObject("Manager_root");
        var a = new GameObject("A") { Tag = "Player" };
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("B") { Tag = "Player" };
        b.AddComponent<FindMarker>();
        var hidden = new GameObject("Hidden") { Tag = "Player" };
        hidden.AddComponent<FindMarker>();
        hidden.SetActive(false);

        Assert.Same(a, GameObject.Find("A"));
        Assert.Same(a, GameObject.Find("Manager_root/A"));
        Assert.Null(GameObject.Find("Hidden"));
        // Getting the object here shows that the null above comes from the inactive filter, not
        // from a missing object.
        Assert.Same(hidden, _t.World.Find("Hidden", includeInactive: true));
        // The order is checked too: a comes first because its root was created before b.
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Single(GameObject.FindObjectsOfType<FindMarker>());
        Assert.Equal(2, GameObject.FindObjectsOfType<FindMarker>(includeInactive: true).Length);

        // No frame runs before the checks below, so b must drop out of the lookups at once. The
        // null also relies on the other marker sitting on an inactive object.
        GameObject.Destroy(b);
        Assert.Null(GameObject.FindObjectOfType<FindMarker>());
        Assert.Equal(new[] { a }, GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void ComponentLookupsByTypeInterfaceChildrenAndParent()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var special = child.AddComponent<SpecialFindMarker>();
        var marker = parent.AddComponent<FindMarker>();

        Assert.Same(special, parent.GetComponentInChildren<ISpecial>());
        Assert.Same(marker, child.GetComponentInParent<FindMarker>());
        Assert.Null(parent.GetComponent<ISpecial>());
        // The component itself is untouched; switching off its object is enough to hide it from
        // the default lookup.
        child.SetActive(false);
        Assert.Null(parent.GetComponentInChildren<ISpecial>());
        Assert.Same(special, parent.GetComponentInChildren<ISpecial>(includeInactive: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrSetsTheWorldPosition(bool keepWorld)
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 5, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(12, 5, 0);

        child.Transform.SetParent(parent.Transform, keepWorld);

        if (keepWorld)
        {
            AssertNear(new Vector3(12, 5, 0), child.Transform.Position);
            // The world offset from the parent is (2,0). Turned back by 90° it is (0,-2), and
            // divided by the scale of 2 it is (0,-1).
            AssertNear(new Vector3(0, -1, 0), child.Transform.LocalPosition);
            Assert.Equal(0f, child.Transform.Rotation, 3);
        }
        else
        {
            // The old local values are kept as they were and now count in the parent's space, so
            // the world position moves.
            AssertNear(new Vector3(12, 5, 0), child.Transform.LocalPosition);
            // (12,5) scaled by 2 and turned 90° is (-10,24), plus the parent's (10,5).
            AssertNear(new Vector3(0, 29, 0), child.Transform.Position);
        }
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, child.Scene.GetRootGameObjects());
    }

    [Fact]
    public void MovingAParentMovesTheChildAndUnparentingMakesARoot()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.Position = new Vector3(3, 4, 0);
        AssertNear(new Vector3(4, 4, 0), child.Transform.Position);

        // Without a second argument the world position is kept, so the local position has to
        // change from (1,0) to (4,4).
        child.Transform.SetParent(null);
        AssertNear(new Vector3(4, 4, 0), child.Transform.Position);
        Assert.Contains(child, child.Scene.GetRootGameObjects());
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would close a loop of parents, and a walk up the hierarchy would never
        // reach a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        var m = child.AddComponent<FindMarker>();
        // The marker was already enabled under an active root, so the inactive state has to reach
        // it through the new parent.
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(m.IsActiveAndEnabled);
    }

    [Fact]
    public void DontDestroyOnLoadMovesTheRootToThePersistentScene()
    {
        var go = new GameObject("Sound");
        GameObject.DontDestroyOnLoad(go);
        Assert.Equal(SceneManager.PersistentSceneName, go.Scene.Name);
        Assert.Same(go, GameObject.Find("Sound"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN coordinate fails here as well, because a comparison with NaN is false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
