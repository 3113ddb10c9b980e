using Waketrail.Engine.Particles;
using Waketrail.Engine.Ui;
using Waketrail.Engine.Tweens;

namespace QV;

/// <summary>
/// Base of the playable zones: on entry the screen fades in, the music turns to the main theme, the "Game"
/// UI shows with its exit menu hidden, the player and followers are placed at the saved check point or the
/// spawn point, and the camera follows the player. The back key, or the menu button in the screen's corner, toggles
/// the exit menu; pausing saves progress.
/// </summary>
public abstract class SceneBase : QVScene
{
    public Button? continueBtn;
    public Button? golobbyBtn;
    public GameObject? menu;

    /// <summary>
    /// The saved check point's position, given the scene active at entry; the level registry decides whether
    /// it applies. Without the hook zones start at their spawn point.
    /// </summary>
    public static Func<Scene, Vector3?>? CheckPointLookup;

    /// <summary>Writes the player's progress; the progress store hooks in here.</summary>
    public static Action? SaveProgress;

    /// <summary>
    /// Seconds over which a zone's own music fades when a zone without one is entered: about as long as the main
    /// theme's fade-in (501 steps of a frame), so the two cross without a dip.
    /// </summary>
    public const float ZoneMusicFadeOut = 8f;

    /// <summary>
    /// Whether the title's rain goes on over this zone. The rain is a screen effect of the boot scene that the title
    /// starts; the valley's weather changes zone by zone (rain, then mist, dust, embers, lantern light, dawn), so only
    /// the meadow keeps it.
    /// </summary>
    protected virtual bool Rains => false;

    public override IEnumerator PreEnter(Scene nextScene)
    {
        QVUI.FadeTo(0f, 2f);
        QVUI.GetUIEffect<ParticleSystem>("rain")?.GameObject.SetActive(Rains);

        // A zone with music of its own (a music player that starts by itself) plays it through the audio manager,
        // and the main theme fades out; any other zone brings the main theme back and the zone music fades out.
        var sound = SoundManager.instance;
        bool ownMusic = BGMSoundPlayer.StartsMusicIn(nextScene);
        if (sound.Exists())
        {
            sound.FadeOutSound(sound.introBGM);
            if (ownMusic)
            {
                sound.FadeOutSound(sound.mainBGM);
            }
            else
            {
                sound.PlaySound(sound.mainBGM, false);
                sound.FadeInSound(sound.mainBGM);
            }
        }
        if (!ownMusic && GameObject.FindObjectOfType<AudioManager>() is { } audio && audio.IsPlaying()) audio.FadeOut(ZoneMusicFadeOut, EaseType.Linear);

        QVUI.SetActiveParent("Game");
        continueBtn = QVUI.GetUI<Button>("continue_btn");
        golobbyBtn = QVUI.GetUI<Button>("golobby_btn");
        menu = QVUI.GetUI<Transform>("exit_menu")?.GameObject;
        menu?.SetActive(false);

        var managers = QVManager.Instance;
        var cameras = CameraManager.Instance;
        managers?.effect?.PreEnter();
        managers?.input?.PreEnter(cameras?.GetCamera());

        var checkPoint = FindCheckPoint(_go.World);
        var character = managers?.character;
        if (character is not null && managers!.input is not null)
        {
            if (checkPoint is { } point)
            {
                character.PreEnter(managers.input, point);
            }
            else
            {
                var spawn = GameObject.FindWithTag("SpawnPoint") ?? FindRoot(nextScene, "SpawnPoint");
                if (spawn is not null) character.PreEnter(managers.input, spawn.Transform.Position);
            }
            if (character.player.Exists())
            {
                _go.World.Scenes.MoveGameObjectToScene(character.player.Transform.Root.GameObject, nextScene);
                cameras?.SetCameraActive(true);
                cameras?.SetFollow(character.player);
            }
        }
        yield break;
    }

    /// <summary>The zones this one's exits lead to are read ahead while it is played (their music too), so their loads wait for no parsing.</summary>
    public override void Enter()
    {
        base.Enter();
        foreach (var exit in GameObject.FindObjectsOfType<Waketrail.Game.Puzzles.EndTrriger>())
            if (!string.IsNullOrEmpty(exit._nextSceneName)) ReadAhead(exit._nextSceneName);
    }

    private static Vector3? FindCheckPoint(World world) => CheckPointLookup?.Invoke(world.Scenes.ActiveScene);

    private static GameObject? FindRoot(Scene scene, string name)
    {
        foreach (var root in scene.GetRootGameObjects())
            if (root.Name == name) return root;
        return null;
    }

    /// <summary>The back key (Escape, or a gamepad's Start) opens and closes the exit menu; play stands still while it is open.</summary>
    protected internal override void OnFrame()
    {
        base.OnFrame();
        // On the settings and controls pages the back key goes back a page instead (SettingsMenu).
        if (Input.BackKeyDown && !SettingsMenu.OwnsBackKey) ToggleMenu();
    }

    /// <summary>Opens the exit menu, or closes it when open: the back key and the corner's menu button.</summary>
    public void ToggleMenu()
    {
        if (menu.Exists()) menu.SetActive(!menu.ActiveSelf);
    }

    // The menu pauses play (PauseWhileShown on it): it closes before a scene change, which must not wait forever.
    public void ActiveMunu()
    {
        ActiveFalseMunu();
        QVMain.LoadScene(typeof(Zone01), null);
    }

    public void ActiveFalseMunu() => menu?.SetActive(false);

    public void LoadTitleMunu()
    {
        ActiveFalseMunu();
        QVMain.LoadScene(typeof(Title), null);
    }

    public override void Exit()
    {
        base.Exit();
        CameraManager.Instance?.SetCameraActive(false);
    }

    protected internal override void OnAppPause(bool pause)
    {
        base.OnAppPause(pause);
        SaveProgress?.Invoke();
    }
}
