/*
 * Steps through the play-test overlay of the zone scene: its opening fades, the tap that starts
 * play, and the ending that reloads the level. The constructor loads the zone directly, without
 * the front end, and keeps the overlay instance found then. Comparing that instance with
 * TestPlayUI.Instance later tells whether the scene was restarted.
 */
using QV;
using Waketrail.Engine.Ui;

namespace Waketrail.Game.Tests.Legacy;

[Collection(nameof(GameStatics))]
public sealed class TestPlayUITests : IDisposable
{
    private readonly LegacyRig _rig = new();
    private readonly TestPlayUI _ui;

    public TestPlayUITests()
    {
        // The scene must be loaded before Instance is read, since the overlay comes with it.
        _rig.Load("LegacyZone");
        _ui = TestPlayUI.Instance!;
        Assert.NotNull(_ui);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// These look the object up by path on each use, so after a restart they give the new scene's
    /// overlay.
    /// </summary>
    private CanvasGroup Group => _rig.Find("/Overlay").GetComponent<CanvasGroup>()!;
    private Image Fade => _rig.Find("/Overlay/fade").GetComponent<Image>()!;
    private GameObject Logo => _rig.Find("/Overlay/logo");
    private GameObject Direction => _rig.Find("/Overlay/direction");

    [Fact]
    public void The_overlay_fades_in_over_black_then_shows_the_logo()
    {
        Assert.Equal(0f, Group.Alpha);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Fade.Color);
        Assert.False(Logo.ActiveSelf);
        Assert.False(_rig.Find("/Overlay/press").ActiveSelf);
        Assert.False(Direction.ActiveSelf);

        // The stages follow one another: the group is opaque by 1.05 s, the black is gone by 2.1 s
        // and the logo is fully visible by 3.35 s.
        _rig.Seconds(1.05f);
        Assert.Equal(1f, Group.Alpha);
        Assert.False(Logo.ActiveSelf);
        _rig.Seconds(1.05f);
        Assert.Equal(0f, Fade.Color.A);
        Assert.True(Logo.ActiveSelf);
        _rig.Seconds(1.25f);
        Assert.Equal(1f, Logo.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void A_tap_starts_the_play_fading_the_overlay_out_and_hiding_the_logo()
    {
        _rig.Seconds(3.5f);
        Assert.False(_ui.IsStart);
        _rig.Tap();
        Assert.True(_ui.IsStart);
        Assert.False(Logo.ActiveSelf);
        _rig.Seconds(1.05f);
        Assert.Equal(0f, Group.Alpha);
    }

    /// <summary>
    /// The two rows bracket the line: 225 must not set off the ending, and 226 must.
    /// </summary>
    [Theory]
    [InlineData(225f, false)]
    [InlineData(226f, true)]
    public void Walking_past_the_line_plays_the_ending_and_restarts_the_level(float x, bool ends)
    {
        _rig.Seconds(3.5f);
        _rig.Tap();
        _rig.Find("/Hero").Transform.LocalPosition = new Vector3(x, 0f, 0f);
        _rig.Frames(2);
        Assert.Equal(ends, Direction.ActiveSelf);
        if (!ends)
        {
            // The ending takes about 10 s, so an unchanged instance after 11 s proves that none
            // was running.
            _rig.Seconds(11f);
            Assert.Same(_ui, TestPlayUI.Instance);
            return;
        }

        // Each frame past the line restarts the ending: the picture stays at its start.
        Assert.Equal(new Vector3(2042f, 272f, 0f), Direction.Transform.Position);
        // Stepping back behind the line ends the restarts, so the ending can play through.
        _rig.Find("/Hero").Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        _rig.Seconds(1.05f);
        Assert.Equal(1f, Group.Alpha);
        _rig.Seconds(8f);
        // After the 1 s fade and the 8 s slide the picture has gone from X 2042 to 315; the
        // restart waits for the closing fade.
        Assert.Equal(315f, Direction.Transform.Position.X, 3);
        Assert.Same(_ui, TestPlayUI.Instance);

        _rig.Seconds(1.1f);
        Assert.NotSame(_ui, TestPlayUI.Instance);
        Assert.NotNull(TestPlayUI.Instance);
        Assert.False(_rig.Find("/Overlay/direction").ActiveSelf); // the restarted scene's own overlay
        Assert.Equal(0f, _rig.Find("/Hero").Transform.Position.X);
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
