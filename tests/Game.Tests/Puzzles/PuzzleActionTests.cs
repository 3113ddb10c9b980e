/*
 * Checks what the concrete puzzle steps do to their targets and when. A test builds a step in a
 * PuzzleRig, starts it, and lets frames run until the target changes and then until the next step
 * wakes. The timed steps act after interval and end after a further duration, while a check point
 * records progress and ends within its own start. A sleeping CountingStep serves as the next step,
 * so its waking marks the end.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tests.Puzzles;

[Collection(nameof(GameStatics))]
public sealed class PuzzleActionTests : IDisposable
{
    /// <summary>
    /// Game time moves in whole frames, so the time checks allow a few frames past the exact
    /// moment.
    /// </summary>
    private const float Frame = GameTestWorld.Dt;
    private readonly PuzzleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With interval 0.5 and duration 2 the door shows at about 0.5 seconds and hides at about 2.5,
    /// both counted from the start. With duration 0 it stays shown.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.5f, 0f)]   // permanent change; the end follows one frame later
    [InlineData(0f, 1f)]
    public void ActiveObject_shows_the_target_after_interval_and_hides_it_with_the_next_steps_after_duration(float interval, float duration)
    {
        var target = new GameObject("Door");
        target.SetActive(false);
        var step = _rig.Step<PuzzleActiveObject>("Show");
        step.targetObject = target.Transform;
        step.isSetActive = true;
        step.interval = interval;
        step.duration = duration;
        var next = _rig.Step<CountingStep>("Next");
        next.isSleep = true;
        step.nextStep = [next];

        float start = _rig.Time;
        step.PuzzleStart([]);
        Assert.False(target.ActiveSelf);   // a delay of 0 never runs inside the start
        // The two waits follow each other on the same clock, so the showing has to be awaited
        // before the waking.
        float shown = _rig.TimeWhen(() => target.ActiveSelf) - start;
        float woken = _rig.TimeWhen(() => !next.isSleep) - start;

        Assert.InRange(shown, interval, interval + 2 * Frame);
        if (duration > 0)
        {
            Assert.InRange(woken, interval + duration, interval + duration + 3 * Frame);
            Assert.False(target.ActiveSelf);   // hidden at the same moment the next step woke
        }
        else
        {
            // Half a frame as the lower limit proves that the end comes in a later frame than the
            // showing, with room for float rounding.
            Assert.InRange(woken - shown, Frame / 2, 2 * Frame);
            // Thirty more frames give a belated hide the chance to happen before the door is
            // checked again.
            _rig.Frames(30);
            Assert.True(target.ActiveSelf);
        }
        // Ending a step does not move it out of InStep, so a later start acts again.
        Assert.Equal(PuzzleBase.State.InStep, step.puzzleState);
    }

    /// <summary>
    /// With the flag true and a duration of 1 the sprite is visible until the end and then
    /// disabled, so the flag is not the final state.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, false)]   // hidden one second after the alpha change
    [InlineData(false, 0f, true)]   // only the alpha changes
    public void RendererAlpha_changes_the_alpha_and_after_a_duration_switches_the_renderers(bool targetStatusIsEnable, float duration, bool enabledAtEnd)
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var step = _rig.Step<PuzzleRendererAlpha>("Fade");
        step.targetRenderer = [sprite];
        step.targetAlpha = 0.25f;
        step.interval = 0.3f;
        step.duration = duration;
        step.targetStatusIsEnable = targetStatusIsEnable;
        var next = _rig.Step<CountingStep>("Next");
        next.isSleep = true;
        step.nextStep = [next];

        float start = _rig.Time;
        step.PuzzleStart([]);
        // The alpha jumps from 1 to 0.25 in one go; a gradual fade beginning at 0.3 seconds would
        // miss the limit of two frames.
        float changed = _rig.TimeWhen(() => sprite.Color.A == 0.25f) - start;
        Assert.InRange(changed, 0.3f, 0.3f + 2 * Frame);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
        Assert.True(sprite.Enabled);
        float ended = _rig.TimeWhen(() => !next.isSleep) - start;
        Assert.InRange(ended, 0.3f + duration, 0.3f + duration + 3 * Frame);
        Assert.Equal(enabledAtEnd, sprite.Enabled);
        Assert.Equal(0.25f, sprite.Color.A);
    }

    [Fact]
    public void EnableBehaviour_for_the_player_switches_the_players_capsule_on_every_run()
    {
        var player = _rig.Body("Player", Vector3.Zero);
        var capsule = player.GetComponent<CapsuleCollider2D>()!;
        var listed = new GameObject("Other").AddComponent<BoxCollider2D>();
        var step = _rig.Step<PuzzleEnableBehaviour>("Ghost");
        // With this set the step works on the player's capsule and leaves the listed collider
        // alone, which is why listed must stay enabled throughout.
        step.playerTarget = true;
        step.targetBehaviour = [listed];
        step.targetStatusIsEnable = false;
        step.duration = 0.5f;

        step.PuzzleStart([]);
        _rig.TimeWhen(() => !capsule.Enabled);
        Assert.True(listed.Enabled);
        // The restore must be awaited before the second start; otherwise the capsule would still
        // be off and the next wait would prove nothing.
        _rig.TimeWhen(() => capsule.Enabled);   // restored at the end

        step.PuzzleStart([]);   // still InStep: a second run, as a woken auto-start would do
        _rig.TimeWhen(() => !capsule.Enabled);
        Assert.True(listed.Enabled);
        // The capsule takes the place of the listed target, and a second run does not add it
        // again.
        Assert.Same(capsule, Assert.Single(step.targetBehaviour));
    }

    [Fact]
    public void An_empty_target_list_still_times_and_chains()
    {
        var step = _rig.Step<PuzzleEnableBehaviour>("Nothing");
        var next = _rig.Step<CountingStep>("Next");
        next.isSleep = true;
        step.nextStep = [next];
        step.PuzzleStart([]);
        _rig.TimeWhen(() => !next.isSleep, 10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // asleep: still saves and wakes its next steps
    public void A_check_point_on_a_contact_trigger_records_progress_and_wakes_its_next_steps(bool asleep)
    {
        _rig.MakeLevel();
        var checkPoint = _rig.CheckPoint(3, new Vector3(4, 0, 0));
        checkPoint.isSleep = asleep;
        var next = _rig.Step<CountingStep>("Next");
        next.isSleep = true;
        next.isAwakeAndStart = true;
        checkPoint.nextStep = [next];
        // The area and the player share one position, so contact exists from the first frames
        // without any movement.
        _rig.Area<TriggerPlayer>("Area", new Vector3(4, 0, 0), true, checkPoint);
        _rig.Body("Player", new Vector3(4, 0, 0));

        _rig.Frames(3);
        Assert.Equal(2, User.CurPlayData._zoneNumber);
        Assert.Equal(3, User.CurPlayData._triggerIndex);
        Assert.Equal(1, next.actions);
        // A sleeping check point is refused by the start rule and stays Ready, although it still
        // saves and ends.
        Assert.Equal(asleep ? PuzzleBase.State.Ready : PuzzleBase.State.InStep, checkPoint.puzzleState);
        // The level collects its check points at zone entry; a fall then comes back here.
        LevelManager.CurLevel!.Init();
        Assert.Same(checkPoint.Transform, LevelManager.CurrentCheckPoint());
    }

    [Fact]
    public void A_check_point_without_a_level_warns_and_still_ends()
    {
        var checkPoint = _rig.CheckPoint(1, Vector3.Zero);
        var next = _rig.Step<CountingStep>("Next");
        next.isAwakeAndStart = true;
        checkPoint.nextStep = [next];
        checkPoint.PuzzleStart([]);
        // No frame has run since the start, so the end and the next step's action both happened
        // inside that call.
        Assert.Equal(1, next.actions);
        Assert.Equal(0, User.CurPlayData._triggerIndex);
        Assert.True(_rig.T.LogSink.Contains(LogLevel.Warning, "without a level"));
    }
}
