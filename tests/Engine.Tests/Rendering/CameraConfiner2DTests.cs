using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Tests.Rendering;

public sealed class CameraConfiner2DTests : IDisposable
{
    // The view of a 60° lens 10 units in front of the target, 16:9.
    private static readonly float HalfH = 10f * MathF.Tan(MathF.PI / 6f);
    private static readonly float HalfW = HalfH * Camera.Aspect;
    private static readonly Vector2 Half = new(HalfW, HalfH);

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static CameraConfiner2D MakeConfiner(params Vector2[] outline)
    {
        var confiner = new GameObject("Confiner").AddComponent<CameraConfiner2D>();
        confiner.Points = outline;
        return confiner;
    }

    private static readonly Vector2[] Room = [new(-20f, -5f), new(20f, -5f), new(20f, 10f), new(-20f, 10f)];

    public static TheoryData<float, float, float, float> Edges => new()
    {
        { 0f, 2f, 0f, 2f },                         // inside: untouched
        { 19f, 2f, 20f - HalfW, 2f },               // right wall
        { -19f, 9f, -20f + HalfW, 10f - HalfH },    // top-left corner
        { 3f, -30f, 3f, -5f + HalfH },              // floor
        { 80f, 80f, 20f - HalfW, 10f - HalfH },     // far outside, beyond a corner
    };

    // The room as an upright rectangle, and as the same outline with a point in the middle of its floor (an outline
    // that is not a plain rectangle, confined the general way): both must stop the view at the same place.
    [Theory]
    [MemberData(nameof(Edges))]
    public void The_view_stops_at_the_edges_of_the_outline(float x, float y, float expectedX, float expectedY)
    {
        Vector2[] withFloorPoint = [Room[0], new(0f, -5f), Room[1], Room[2], Room[3]];
        foreach (var outline in new[] { Room, withFloorPoint })
        {
            var c = MakeConfiner(outline).Confine(new Vector2(x, y), Half);
            Assert.Equal(expectedX, c.X, 3);
            Assert.Equal(expectedY, c.Y, 3);
        }
    }

    [Theory]
    [InlineData(-5f, 5f, -2f, 2f, 0f, 0f)]     // larger both ways: the centre
    [InlineData(-50f, 50f, 1f, 3f, 10f, 2f)]   // too low only: centred on y, free on x
    [InlineData(4f, 8f, -40f, 40f, 6f, 8f)]    // too narrow only: centred on x, free on y
    public void A_view_larger_than_the_outline_is_centred_on_it(float minX, float maxX, float minY, float maxY, float expectedX, float expectedY)
    {
        var confiner = MakeConfiner(new(minX, minY), new(maxX, minY), new(maxX, maxY), new(minX, maxY));
        var c = confiner.Confine(new Vector2(10f, 8f), Half);
        Assert.Equal(expectedX, c.X, 3);
        Assert.Equal(expectedY, c.Y, 3);
    }

    public static TheoryData<float, float> Targets => new()
    {
        { 50f, 30f }, { 28f, 25f }, { 5f, 35f }, { 45f, 19f }, { -10f, -10f }, { 31f, 21f }, { 60f, 5f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void In_a_concave_outline_the_view_ends_up_wholly_inside(float x, float y)
    {
        // An L: a wide floor with a tall room on its left.
        Vector2[] outline = [new(0f, 0f), new(60f, 0f), new(60f, 20f), new(30f, 20f), new(30f, 40f), new(0f, 40f)];
        var confiner = MakeConfiner(outline);
        var c = confiner.Confine(new Vector2(x, y), Half);

        var shrunk = Half - new Vector2(1e-3f);
        for (int k = 0; k < 4; k++)
        {
            var corner = c + new Vector2((k & 1) == 0 ? -shrunk.X : shrunk.X, (k & 2) == 0 ? -shrunk.Y : shrunk.Y);
            Assert.True(confiner.Contains(corner), $"corner {corner} of the view at {c} is outside");
        }
        foreach (var v in outline)
            Assert.False(MathF.Abs(v.X - c.X) < shrunk.X && MathF.Abs(v.Y - c.Y) < shrunk.Y, $"vertex {v} lies inside the view at {c}");
    }

    [Fact]
    public void A_polygon_collider_confines_in_world_space_and_its_moves_are_noticed()
    {
        var area = new GameObject("CameraMoveArea");
        area.Transform.Position = new Vector3(100f, 0f, 0f);
        var polygon = area.AddComponent<PolygonCollider2D>();
        polygon.Points = Room;
        polygon.Offset = new Vector2(0f, 1f);
        var confiner = new GameObject("Confiner").AddComponent<CameraConfiner2D>();
        confiner.Points = [new(-1f, -1f), new(1f, -1f), new(1f, 1f)]; // the collider wins over the points
        confiner.BoundingShape2D = polygon;

        var c = confiner.Confine(new Vector2(119f, -30f), Half);
        Assert.Equal(120f - HalfW, c.X, 3);
        Assert.Equal(-4f + HalfH, c.Y, 3);

        area.Transform.Position = new Vector3(0f, 0f, 0f);
        c = confiner.Confine(new Vector2(119f, -30f), Half);
        Assert.Equal(20f - HalfW, c.X, 3);
    }

    [Fact]
    public void Without_an_outline_nothing_is_confined()
    {
        var confiner = MakeConfiner();
        Assert.False(confiner.HasShape);
        Assert.Equal(new Vector2(500f, -3f), confiner.Confine(new Vector2(500f, -3f), Half));
    }
}
