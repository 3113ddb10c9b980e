using Waketrail.Engine.Ui;

namespace Waketrail.Game.Tests.Flow;

/// <summary>
/// The menu button in the corner of play lets a player with only a mouse open the menu; a click on it, or on the
/// menu's own buttons, is the UI's and never steers the player.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class MenuButtonTests : IDisposable
{
    private readonly GameTestWorld _t = GameTestWorld.OverShippedContent();

    public void Dispose() => _t.Dispose();

    /// <summary>Where a button is drawn now (a menu just opened is laid out when the frame is drawn).</summary>
    private Vector2 CentreOf(string name)
    {
        _t.World.Rendering.LayoutUi();
        var rect = QV.QVUI.GetUI<RectTransform>(name)!.ScreenRect;
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    /// <summary>Down, held a few frames, and up at one point, as a player's click.</summary>
    private void Click(Vector2 at)
    {
        _t.World.Input.SetPointer(at, false);
        _t.Frames(1);
        _t.World.Input.SetPointer(at, true);
        _t.Frames(6);
        _t.World.Input.SetPointer(at, false);
        _t.Frames(1);
    }

    private (QV.SceneBase Zone, Transform Player) Enter()
    {
        var zone = _t.EnterZone("Zone01");
        _t.Frames(30);
        return (zone, GameObject.FindWithTag("Player")!.Transform);
    }

    [Theory]
    [InlineData("menu_btn")]       // a second click on the corner's button closes the menu again
    [InlineData("continue_btn")]
    public void A_click_on_the_menu_button_opens_the_menu_and_no_click_on_menu_buttons_steers(string closeWith)
    {
        var (zone, player) = Enter();
        float x = player.Position.X;

        Click(CentreOf("menu_btn"));
        Assert.True(zone.menu!.ActiveSelf);
        Click(CentreOf(closeWith));
        Assert.False(zone.menu.ActiveSelf);

        _t.Frames(60);
        Assert.Equal(x, player.Position.X, 3);
    }

    [Fact]
    public void A_click_beside_the_open_menus_buttons_does_not_walk_the_player_once_it_closes()
    {
        var (zone, player) = Enter();
        float x = player.Position.X;

        Click(CentreOf("menu_btn"));
        Click(CentreOf("continue_btn") + new Vector2(500f, 0f));
        Assert.True(zone.menu!.ActiveSelf);
        Click(CentreOf("continue_btn"));
        Assert.False(zone.menu.ActiveSelf);

        _t.Frames(60);
        Assert.Equal(x, player.Position.X, 3);
    }

    [Fact]
    public void The_same_click_beside_the_button_steers_the_player_and_leaves_the_menu_shut()
    {
        var (zone, player) = Enter();
        float x = player.Position.X;

        Click(CentreOf("menu_btn") - new Vector2(200f, 0f));
        _t.Frames(60);

        Assert.False(zone.menu!.ActiveSelf);
        Assert.True(player.Position.X > x + 0.5f, $"the player stayed at {player.Position.X} (from {x})");
    }
}
