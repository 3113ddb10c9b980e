/*
 * Pins down how ResourceManager makes, hands out, takes back and reports pooled objects. Each test
 * starts with a manager built by hand, without pools; SetTemplate registers one up front, or
 * GetObject makes it on the first request. CollectSceneObject returns an instance to the pool
 * found by category and object name. Most checks read a pool's report, "[name : (out/size)]",
 * where the first number counts instances handed out and the second those the pool owns.
 */
using QV;
using Waketrail.Engine.Content;
using Waketrail.Game.Tests.Camera;

namespace Waketrail.Game.Tests.Pools;

[Collection(nameof(GameStatics))]
public sealed class ResourceManagerTests : IDisposable
{
    private const string Effect = "Effect";
    private readonly GameTestWorld _t = new(CameraManagerTests.Root);
    private readonly ResourceManager _rm;

    public ResourceManagerTests()
    {
        QV.GameStatics.Reset();
        _rm = new GameObject("Resource").AddComponent<ResourceManager>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Loads on each use, so the Assert.Same against baseTemplate further down holds only while
    /// Resources.Load gives the same object for the same path.
    /// </summary>
    private Template StarPopup => Resources.Load<Template>("Templates/Effect/StarPopup")!;

    /// <summary>
    /// Meant for pools that must exist: a missing name throws and so fails the test.
    /// </summary>
    private SceneObjectPool Pool(string category, string name) => _rm.FindCollection(category)!.pools[name];

    /// <summary>
    /// A pool grows only when a request finds none waiting, by half its size rounded down: the 11th
    /// request makes 10 into 15, the 16th adds 7 for 22, and the 23rd adds 11 for 33. The 10th
    /// still fits, so the size stays 10.
    /// </summary>
    [Theory]
    [InlineData(0, "[StarPopup : (0/10)]")]
    [InlineData(1, "[StarPopup : (1/10)]")]
    [InlineData(10, "[StarPopup : (10/10)]")]
    [InlineData(11, "[StarPopup : (11/15)]")]
    [InlineData(16, "[StarPopup : (16/22)]")]
    [InlineData(23, "[StarPopup : (23/33)]")]
    public void A_pool_starts_with_ten_and_grows_by_half_when_all_are_out(int handedOut, string report)
    {
        Assert.Equal(Define.Result.OK, _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, null));
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < handedOut; i++)
        {
            var go = _rm.GetObject<GameObject>(Effect, "StarPopup")!;
            Assert.True(go.ActiveSelf);
            Assert.Equal("StarPopup", go.Name);
            // Add answers false for an object already in the set, so handing out one instance
            // twice fails here even when the counts are right.
            Assert.True(seen.Add(go));
        }
        Assert.Equal(report, Pool(Effect, "StarPopup").ToString());
    }

    [Fact]
    public void New_instances_wait_inactive_under_the_given_parent_or_the_manager()
    {
        var holder = new GameObject("Holder").Transform;
        _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, holder);
        // The same template under a second name gives a separate pool, and its instances take the
        // registered name, not the template's. With no parent given they go under the manager,
        // which lets the two groups be told apart below.
        _rm.SetTemplate<GameObject>(Effect, "Other", StarPopup, null);
        Assert.Equal(10, holder.ChildCount);
        Assert.All(holder.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(10, _rm.Transform.ChildCount);
        Assert.All(_rm.Transform.Children, c => Assert.Equal("Other", c.Name));
    }

    [Fact]
    public void A_returned_instance_goes_inactive_under_the_manager_in_place_and_is_handed_out_next()
    {
        var holder = new GameObject("Holder").Transform;
        _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, holder);
        var go = _rm.GetObject<GameObject>(Effect, "StarPopup")!;
        go.Transform.Position = new Vector3(3f, 4f, 0f);

        Assert.Equal(Define.Result.OK, _rm.CollectSceneObject(Effect, go));
        Assert.False(go.ActiveSelf);
        // The instance was created under the holder but comes back under the manager; its position
        // must survive that change of parent.
        Assert.Same(_rm.Transform, go.Transform.Parent);
        Assert.Equal(new Vector3(3f, 4f, 0f), go.Transform.Position);
        Assert.Equal("[StarPopup : (0/10)]", Pool(Effect, "StarPopup").ToString());
        // Nine instances that were never used are waiting too, so getting this one shows that the
        // last returned goes out first.
        Assert.Same(go, _rm.GetObject<GameObject>(Effect, "StarPopup"));
    }

    [Fact]
    public void Returning_to_an_unknown_category_or_name_is_refused_and_leaves_the_object_alone()
    {
        _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, null);
        var stranger = new GameObject("Stranger");
        // The two refusals differ: here the category is unknown, while on the next line the
        // category exists but has no pool called "Stranger", the object's own name.
        Assert.Equal(Define.Result.NOT_INITIALIZED, _rm.CollectSceneObject("Nowhere", stranger));
        Assert.Equal(Define.Result.NOT_INITIALIZED, _rm.CollectSceneObject(Effect, stranger));
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);
    }

    [Fact]
    public void Registering_a_name_twice_is_redundant_and_keeps_the_first_pool()
    {
        var explosion = Resources.Load<Template>("Templates/Effect/Explosion")!;
        Assert.Equal(Define.Result.OK, _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, null));
        var first = Pool(Effect, "StarPopup");
        var out1 = _rm.GetObject<GameObject>(Effect, "StarPopup");

        // Registers a different template under the taken name, so that a replaced pool would show
        // in baseTemplate.
        Assert.Equal(Define.Result.REDUNDANT_INITIALIZATION, _rm.SetTemplate<GameObject>(Effect, "StarPopup", explosion, null));
        Assert.Same(first, Pool(Effect, "StarPopup"));
        Assert.Same(StarPopup, first.baseTemplate);
        Assert.Equal("[StarPopup : (1/10)]", first.ToString());
        // Nine waiting instances and the one handed out, which stays under the manager; a second
        // registration that made instances would raise this to 20.
        Assert.Equal(10, _rm.Transform.ChildCount);
        Assert.NotNull(out1);
    }

    /// <summary>
    /// Such an asset is shared, not copied: the pool holds just the template, and a second request
    /// leaves the report at (1/1).
    /// </summary>
    [Fact]
    public void A_template_that_is_not_a_scene_object_is_handed_out_itself()
    {
        var a = _rm.GetObject<TextAsset>("Misc", "Note");
        var b = _rm.GetObject<TextAsset>("Misc", "Note");
        Assert.NotNull(a);
        Assert.Same(a, b);
        var pool = Pool("Misc", "Note");
        Assert.False(pool.bSupportObjectPool);
        Assert.Equal(1, pool.currentSize);
        Assert.Equal("[Note : (1/1)]", pool.ToString());
    }

    [Fact]
    public void A_pool_is_made_on_first_request_from_the_template_under_the_root_path()
    {
        var go = _rm.GetObject<GameObject>(Effect, "Explosion");
        Assert.NotNull(go);
        // The path is the root "Templates" followed by category and name, so a template must be
        // stored under its category to be found on demand.
        Assert.Equal("Templates/Effect/Explosion", ((Template)Pool(Effect, "Explosion").baseTemplate!).ResourcePath);
        Assert.Same(_rm.Transform, go!.Transform.Parent);
    }

    [Fact]
    public void An_unloadable_template_gives_a_pool_that_warns_and_answers_empty()
    {
        Assert.Null(_rm.GetObject<GameObject>(Effect, "Nope"));
        Assert.Null(_rm.GetObject<GameObject>(Effect, "Nope"));
        // Two requests log three warnings, so the count is not one per request; a change to when
        // the pool warns will show up here.
        Assert.Equal(3, _t.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "baseTemplate was not Loaded, name : Nope"));
        Assert.Equal("[Nope : (0/0)]", Pool(Effect, "Nope").ToString());
    }

    [Fact]
    public void Asking_for_the_wrong_kind_is_an_error_that_costs_no_instance()
    {
        _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, null);
        Assert.Null(_rm.GetObject<TextAsset>(Effect, "StarPopup"));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "hands out GameObject, not TextAsset"));
        // The kind must be checked before an instance is taken, or the report would read (1/10).
        Assert.Equal("[StarPopup : (0/10)]", Pool(Effect, "StarPopup").ToString());
    }

    [Fact]
    public void The_report_lists_every_category_and_pool_in_creation_order()
    {
        _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, null);
        _rm.GetObject<TextAsset>("Misc", "Note");
        _rm.GetObject<GameObject>(Effect, "StarPopup");
        _rm.GetObject<GameObject>(Effect, "Explosion");

        // Explosion is made after Misc but is listed with its own category, so the order is that
        // of the categories first and of the pools within each. A blank line closes each category.
        const string expected = "Object report has generated, Click a log for details.\n"
            + "<Effect>\n[StarPopup : (1/10)]\n[Explosion : (1/10)]\n\n"
            + "<Misc>\n[Note : (1/1)]\n\n";
        Assert.Equal(expected, _rm.ToString());
        _rm.ShowCurrentObjects();
        Assert.Contains(expected, _t.InfoLines);
    }

    [Fact]
    public void Instantiate_copies_a_scene_object_and_remembers_failed_paths()
    {
        var a = _rm.Instantiate("Templates/Effect/StarPopup");
        var b = _rm.Instantiate("Templates/Effect/StarPopup");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        // The child shows that the copy includes the template's hierarchy, not only its root.
        Assert.Equal("Sparkle", a!.Transform.GetChild(0).Name);

        Assert.Null(_rm.Instantiate("Templates/Nope"));
        Assert.Null(_rm.Instantiate("Templates/Nope"));
        // The failed path is kept as a key, yet the second try warns again, hence two warnings for
        // two calls.
        Assert.True(_rm.ResourceContainer.ContainsKey("Templates/Nope"));
        Assert.Equal(2, _t.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Please Check Path Resource Load Faild :Templates/Nope"));
        // GetObject can hand out this asset in another test, but Instantiate answers null because
        // it is not a scene object.
        Assert.Null(_rm.Instantiate("Templates/Misc/Note"));
    }

    [Fact]
    public void Instances_destroyed_behind_the_pool_are_skipped_and_no_longer_counted()
    {
        var holder = new GameObject("Holder");
        _rm.SetTemplate<GameObject>(Effect, "StarPopup", StarPopup, holder.Transform);
        // Destroying the holder takes all ten waiting instances with it, without the pool being
        // told; the frame that follows lets the destruction take effect.
        GameObject.Destroy(holder);
        _t.Frames(1);

        var go = _rm.GetObject<GameObject>(Effect, "StarPopup");
        Assert.True(go.Exists());
        Assert.True(go!.ActiveSelf);
        // The ten destroyed instances leave the count, which brings the size to 0. Half of 0 would
        // add nothing, so growth has to make at least one instance for the request to succeed.
        Assert.Equal("[StarPopup : (1/1)]", Pool(Effect, "StarPopup").ToString());
    }
}
