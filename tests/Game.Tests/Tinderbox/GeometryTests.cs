/*
 * Pins the sign conventions and edge cases of the geometry helpers with small hand-checked rows.
 * The angle, segment and rectangle tests call pure calculations, while the rotation test needs a
 * GameObject and so the world held in _t.
 */
using Tinderbox;
using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Tests.Tinderbox;

[Collection(nameof(GameStatics))]
public sealed class GeometryTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The sign follows the Y part of from × to: X to Z gives (0, -1, 0), hence -90. Opposite
    /// vectors give +180, and a zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, -90f)]
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]
    [InlineData(1, 2, 3, 1, 2, 3, 0f)]
    [InlineData(1, 0, 0, -1, 0, 0, 180f)]
    [InlineData(0, 0, 0, 1, 0, 0, 0f)]
    public void SignedAngleAboutUp(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, MathEx.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);
    }

    /// <summary>
    /// Touching at an endpoint counts as meeting (second row), but collinear segments that overlap
    /// do not (fourth row). In the last row the lines would cross at (1.5, 1.5), beyond the first
    /// segment's end.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]
    [InlineData(0, 0, 1, 0, 1, 0, 1, 1, true)]
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false)]
    [InlineData(0, 0, 1, 1, 3, 0, 0, 3, false)]
    public void SegmentsMeet(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, bool expected)
    {
        Assert.Equal(expected, MathEx.FasterLineSegmentIntersection(new(x1, y1), new(x2, y2), new(x3, y3), new(x4, y4)));
    }

    /// <summary>
    /// What counts is meeting an edge: the fourth row lies wholly inside and gives false, while the
    /// third only touches the corner (4, 0) and gives true. The differing Z values must have no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1, 1, true)]
    [InlineData(2, 1, 2, 3, true)]
    [InlineData(3, -1, 5, 1, true)]
    [InlineData(1, 0.5f, 2, 1, false)]
    [InlineData(-2, 5, 6, 5, false)]
    public void SegmentAgainstRectangle(float x1, float y1, float x2, float y2, bool expected)
    {
        var rect = new Rect(0, 0, 4, 2);
        Assert.Equal(expected, MathEx.IsIntersectionVectorAndRectangle(new(x1, y1, 9), new(x2, y2, -9), rect));
    }

    [Theory]
    [InlineData(1, 0, -90f)]
    [InlineData(0, 1, 0f)]
    [InlineData(-1, 0, 90f)]
    public void Rotate2DPointsUpAlongTheDirection(float x, float y, float expected)
    {
        var go = new GameObject("arrow");
        go.Transform.LocalPosition = new Vector3(5, 5, 0);
        TransformEx.Rotate2D(go.Transform, new Vector3(2, 2, 0), new Vector3(2 + x, 2 + y, 0));
        Assert.Equal(expected, go.Transform.LocalRotation, 3);

        TransformEx.Reset(go.Transform);
        Assert.Equal((Vector3.Zero, 0f, Vector3.One), (go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale));
    }
}
