/*
 * Checks the easing curves, which take start, distance, elapsed and duration in that order. One
 * theory runs over every EaseType for the rules all curves share at their ends, another compares
 * points inside the curves with known values, and a separate test pins the enum's numbering.
 */
using Waketrail.Engine.Tweens;

namespace Waketrail.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added kind is put through the endpoint test without
    /// editing a list.
    /// </summary>
    public static TheoryData<EaseType> AllKinds()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Fact]
    public void Kinds_are_numbered_in_the_shared_order()
    {
        string[] names =
        [
            "Linear", "EaseInQuad", "EaseOutQuad", "EaseInOutQuad", "EaseInCubic", "EaseOutCubic", "EaseInOutCubic",
            "EaseInQuart", "EaseOutQuart", "EaseInOutQuart", "EaseInQuint", "EaseOutQuint", "EaseInOutQuint",
            "EaseInSine", "EaseOutSine", "EaseInOutSine", "EaseInExpo", "EaseOutExpo", "EaseInOutExpo",
            "EaseInCirc", "EaseOutCirc", "EaseInOutCirc",
        ];
        Assert.Equal(names, Enum.GetNames<EaseType>());
        // GetNames sorts by value but would not reveal a gap, so each number is checked too:
        // EaseInSine must be 13, for example. Inserting a kind in the middle shifts the later ones
        // and fails here.
        for (int i = 0; i < names.Length; i++) Assert.Equal(i, (int)Enum.Parse<EaseType>(names[i]));
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_starts_at_start_and_lands_exactly_on_the_end(EaseType kind)
    {
        var f = Easing.Get(kind);
        float start = 0.3f, distance = 0.7f;
        // Compared without tolerance. The plain in-expo formula gives 2^-10, about 0.001, at time
        // 0, which would miss the start value.
        Assert.Equal(start, f(start, distance, 0f, 2f));
        Assert.Equal(start + distance, f(start, distance, 2f, 2f));
        // Elapsed past the duration is clamped: the last step of a fade lands on the end, not beyond it.
        Assert.Equal(start + distance, f(start, distance, 2.37f, 2f));
        Assert.Equal(start, f(start, distance, -1f, 2f));
        // A fade of no length jumps to the end instead of dividing by zero.
        Assert.Equal(start + distance, f(start, distance, 0f, 0f));
        // The delegate from Get and a direct Evaluate call must agree exactly, here with a
        // negative distance and a point inside the curve.
        Assert.Equal(Easing.Evaluate(kind, 5f, -3f, 0.7f, 1.3f), f(5f, -3f, 0.7f, 1.3f));
    }

    // References worked by hand from Penner's equations with start 0, distance 1, duration 1.
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125)]
    [InlineData(EaseType.EaseInOutQuad, 0.75f, 0.875)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 0.875)]
    [InlineData(EaseType.EaseInOutCubic, 0.25f, 0.0625)]
    [InlineData(EaseType.EaseInOutCubic, 0.75f, 0.9375)]
    [InlineData(EaseType.EaseInQuart, 0.5f, 0.0625)]
    [InlineData(EaseType.EaseOutQuart, 0.5f, 0.9375)]
    [InlineData(EaseType.EaseInOutQuart, 0.25f, 0.03125)]
    [InlineData(EaseType.EaseInQuint, 0.5f, 0.03125)]
    [InlineData(EaseType.EaseOutQuint, 0.5f, 0.96875)]
    [InlineData(EaseType.EaseInOutQuint, 0.75f, 0.984375)]
    [InlineData(EaseType.EaseInSine, 0.5f, 0.2928932)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.7071068)]
    [InlineData(EaseType.EaseInOutSine, 0.25f, 0.1464466)]
    [InlineData(EaseType.EaseInExpo, 0.5f, 0.03125)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875)]
    [InlineData(EaseType.EaseInOutExpo, 0.25f, 0.015625)]
    [InlineData(EaseType.EaseInOutExpo, 0.75f, 0.984375)]
    [InlineData(EaseType.EaseInCirc, 0.6f, 0.2)]
    [InlineData(EaseType.EaseOutCirc, 0.4f, 0.8)]
    [InlineData(EaseType.EaseInOutCirc, 0.3f, 0.1)]
    [InlineData(EaseType.EaseInOutCirc, 0.7f, 0.9)]
    public void Kinds_match_hand_computed_values(EaseType kind, float elapsed, double expected)
    {
        // Compared to 5 decimals. In-out kinds run the in-curve at double speed and half height:
        // EaseInOutCirc at 0.3 is (1 - sqrt(1 - 0.6^2)) / 2 = 0.1.
        Assert.Equal(expected, Easing.Evaluate(kind, 0f, 1f, elapsed, 1f), 5);
    }

    [Fact]
    public void Start_distance_and_duration_scale_the_curve()
    {
        // Out-quad halfway through 2 s from 10 by -4: 10 - 4 * 0.75.
        Assert.Equal(7f, Easing.EaseOutQuad(10f, -4f, 1f, 2f), 5);
        // A linear fade-in of 2 s to 0.8 is at 0.4 after 1 s.
        Assert.Equal(0.4f, Easing.Linear(0f, 0.8f, 1f, 2f), 6);
    }
}
