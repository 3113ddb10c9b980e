/*
 * Checks the link between a puzzle step and the sound placed for it, in the shipped Zone01. Placed
 * builds a counting step with a sound beside it, PuzzleStart triggers the step, and Started reads
 * which clips reached the effect channels. Forget must run between two starts, or the clip of the
 * first would still be there to satisfy the second check.
 */
using Waketrail.Engine.Audio;
using Waketrail.Game.Puzzles;
using Waketrail.Game.Tests.Puzzles;

namespace Waketrail.Game.Tests.Sound;

/// <summary>A step's placed sound answers every start that makes the step act, and only those.</summary>
[Collection(nameof(GameStatics))]
public sealed class StepSoundTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public StepSoundTests()
    {
        _t.EnterZone("Zone01");
        _t.Frames(30);
        Forget();
    }

    public void Dispose() => _t.Dispose();

    private static AudioManager Audio => GameObject.FindObjectOfType<AudioManager>()!;

    /// <summary>The clips the effect channels were given since the last <see cref="Forget"/>, one per start.</summary>
    private static string[] Started() => Audio.effect_audios!.Select(c => c.Clip?.Name).OfType<string>().ToArray();

    /// <summary>
    /// An empty clip is the mark for "nothing started since", which Started relies on when it drops
    /// the nulls.
    /// </summary>
    private static void Forget()
    {
        foreach (var channel in Audio.effect_audios!) channel.Clip = null;
    }

    /// <summary>
    /// The object stays inactive until the sound number is set, so the components first become
    /// active with their final values.
    /// </summary>
    private static (CountingStep step, StepSound sound) Placed(int sound = GameSound.Tap)
    {
        var go = new GameObject("Step");
        go.SetActive(false);
        var step = go.AddComponent<CountingStep>();
        var placed = go.AddComponent<StepSound>();
        placed.sound = sound;
        go.SetActive(true);
        return (step, placed);
    }

    [Fact]
    public void A_step_started_again_sounds_again_on_each_start()
    {
        var (step, _) = Placed(GameSound.Drag);
        step.PuzzleStart([]);
        Assert.Equal(["drag"], Started());
        Forget();
        _t.Frames(1);
        step.RestoreState();   // as a reusable step at the end of its motion
        step.PuzzleStart([]);
        Assert.Equal(["drag"], Started());
        Assert.Equal(2, step.actions);
    }

    /// <summary>
    /// The action count separates the two cases: a sleeping step doesn't act at all (0), while a
    /// switched-off sound leaves the step acting (1) but unheard.
    /// </summary>
    [Theory]
    [InlineData("asleep")]
    [InlineData("switched off")]
    public void A_start_that_does_not_act_or_a_switched_off_sound_stays_silent(string why)
    {
        var (step, sound) = Placed();
        if (why == "asleep") step.isSleep = true;
        else sound.Enabled = false;
        step.PuzzleStart([]);
        Assert.Empty(Started());
        Assert.Equal(why == "asleep" ? 0 : 1, step.actions);
    }

    /// <summary>
    /// Only the object holding the sound is destroyed, while the lever step lives on. The door step
    /// is the control: its clip shows that the channels still take sounds afterwards.
    /// </summary>
    [Fact]
    public void A_sound_placed_elsewhere_answers_the_step_it_names_and_stops_when_destroyed()
    {
        var (other, _) = Placed(GameSound.Door);
        var go = new GameObject("Sounds");
        go.SetActive(false);
        var step = new GameObject("Lever").AddComponent<CountingStep>();
        var placed = go.AddComponent<StepSound>();
        placed.step = step;
        placed.sound = GameSound.Pickup;
        go.SetActive(true);
        Assert.Same(step, placed.Step);

        step.PuzzleStart([]);
        Assert.Equal(["pickup"], Started());
        Forget();

        GameObject.Destroy(go);
        _t.Frames(2);
        step.PuzzleStart([]);
        other.PuzzleStart([]);
        Assert.Equal(["door"], Started());
    }
}
