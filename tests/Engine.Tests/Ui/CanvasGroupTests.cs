/*
 * Checks that a CanvasGroup's alpha reaches the drawn colour of the images below it. The tests
 * build a small tree of canvas, groups and images, then read the result through DrawnAlpha, which
 * takes it from a freshly built render list instead of from the components.
 */
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Tests.Ui;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private float DrawnAlpha(Image image)
    {
        // Built anew on each call, so a change to a group shows without running a frame in
        // between.
        var list = _world.Rendering.BuildRenderList();
        foreach (var item in list.Ui)
            if (item.Owner == image) return item.Color.A;
        throw new Xunit.Sdk.XunitException($"{image.Name} was not drawn");
    }

    /// <summary>
    /// The third case gives 0.5 * 0.5 * 0.8 = 0.2. In the fourth the product is 0, yet the image
    /// must still be in the render list, since DrawnAlpha throws when it is absent.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.2f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0.25f, 0.5f, 0.125f)]
    public void Group_alphas_multiply_down_the_tree_with_the_colour(float outer, float inner, float colourAlpha, float expected)
    {
        var canvas = UiFixture.Canvas();
        var a = UiFixture.Centered(canvas, "A", new(200f, 200f));
        a.GameObject.AddComponent<CanvasGroup>().Alpha = outer;
        var b = UiFixture.Centered(a, "B", new(100f, 100f));
        b.GameObject.AddComponent<CanvasGroup>().Alpha = inner;
        var image = UiFixture.Image(b, "leaf", new(10f, 10f));
        image.Color = new Color(1f, 0.5f, 0.25f, colourAlpha);
        Assert.Equal(expected, DrawnAlpha(image), 5);
    }

    [Fact]
    public void A_group_affects_only_its_own_subtree_and_only_while_enabled()
    {
        var canvas = UiFixture.Canvas();
        var a = UiFixture.Centered(canvas, "A", new(200f, 200f));
        var group = a.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.3f;
        var inside = UiFixture.Image(a, "inside", new(10f, 10f));
        var sibling = UiFixture.Image(canvas, "sibling", new(10f, 10f));
        Assert.Equal(0.3f, DrawnAlpha(inside), 5);
        Assert.Equal(1f, DrawnAlpha(sibling), 5);
        // The group keeps its alpha of 0.3, but while disabled it no longer counts as a factor.
        group.Enabled = false;
        Assert.Equal(1f, DrawnAlpha(inside), 5);
    }

    [Fact]
    public void Alpha_is_kept_within_zero_and_one()
    {
        var group = new GameObject("g").AddComponent<CanvasGroup>();
        group.Alpha = 2f;
        Assert.Equal(1f, group.Alpha);
        group.Alpha = -1f;
        Assert.Equal(0f, group.Alpha);
    }
}
