using Waketrail.Engine.Tweens;

namespace Waketrail.Game.Tests.Motion;

/// <summary>The engine's sequences as the tweened steps nest them: a motion placed after a wait or after a boarding move.</summary>
[Collection(nameof(GameStatics))]
public sealed class NestedLegTests
{
    [Theory]
    [InlineData(false)]   // after a wait (the platform waiting for its riders)
    [InlineData(true)]    // after a move of the same body (a rider boarding)
    public void A_nested_motion_begins_where_the_body_is_and_runs_its_legs_in_time(bool afterMove)
    {
        using var rig = new MotionRig();
        var body = rig.Platform("P", Vector2.Zero);
        var legs = DOTween.Sequence();
        legs.Append(body.DOMove(new Vector2(6, 0), 1f).SetEase(EaseType.Linear)).AppendInterval(0.5f)
            .Append(body.DOMove(new Vector2(6, 3), 1f).SetEase(EaseType.Linear));
        var outer = DOTween.Sequence();
        if (afterMove) outer.Append(body.DOMove(new Vector2(2, 0), 1f));
        else outer.AppendInterval(1f);
        outer.Append(legs);
        float from = afterMove ? 2f : 0f;

        float start = rig.Time;
        rig.Until(start, 1.5f);
        Assert.Equal(from + (6f - from) * 0.5f, body.Position.X, 1);
        Assert.Equal(0f, body.Position.Y, 3);
        rig.Until(start, 2.25f);
        Assert.Equal(new Vector2(6, 0), body.Position);
        rig.Until(start, 3.5f);
        Assert.Equal(new Vector2(6, 3), body.Position);
    }
}
