namespace QV;

/// <summary>
/// What the zone menu's buttons do, as content-connectable methods: the menu operations belong to the zone's
/// scene class, which content cannot name, so the buttons call these and they forward to the current zone.
/// </summary>
public sealed class ZoneMenuButtons : Behaviour
{
    /// <summary>The corner's menu button: opens the exit menu (or closes it), as Escape does, for a player with only a mouse.</summary>
    public void ToggleMenu()
    {
        GameSound.Play(GameSound.Click);
        (QVMain.CurScene as SceneBase)?.ToggleMenu();
    }

    /// <summary>Closes the exit menu and goes on playing.</summary>
    public void CloseMenu()
    {
        GameSound.Play(GameSound.Click);
        (QVMain.CurScene as SceneBase)?.ActiveFalseMunu();
    }

    /// <summary>Leaves the zone for the title screen.</summary>
    public void ReturnToTitle()
    {
        GameSound.Play(GameSound.Click);
        (QVMain.CurScene as SceneBase)?.LoadTitleMunu();
    }
}
