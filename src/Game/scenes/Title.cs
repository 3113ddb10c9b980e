using Waketrail.Engine.Animation;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Tweens;

namespace QV;

/// <summary>
/// The title: its animation plays, the screen clears, rain grows to 400 drops, and the animation's event enters the
/// zone of the stored progress (Zone01 on a first run).
/// </summary>
public sealed class Title : QVScene
{
    public const int MaxRainDrops = 400;
    public const float RainGrowSeconds = 25f;

    private AnimationHandler? _handler;

    public override IEnumerator PreEnter(Scene nextScene)
    {
        QVUI.SetActiveParent(typeof(Title));
        yield break;
    }

    public override void Enter()
    {
        base.Enter();
        // The zone the title leads into is read ahead while the title plays, its music too.
        ReadAhead(ResumeZone(_go.World));
        Log.Info("login start");
        Log.Info("login end");
        TitlePlay();
    }

    public void TitlePlay()
    {
        QVUI.GetUI<ClipPlayer>("title_anim")?.Play();
        QVUI.FadeTo(0f, 2f);
        var rain = QVUI.GetUIEffect<ParticleSystem>("rain");
        if (rain is not null)
        {
            rain.GameObject.SetActive(true);
            // The limit rises a drop at a time; the room for all of them is made once, here, not while it rains.
            rain.Reserve(MaxRainDrops);
            float drops = 0f;
            DOTween.To(() => drops, v =>
            {
                drops = v;
                if (rain.Exists()) rain.MaxParticles = (int)v;
            }, MaxRainDrops, RainGrowSeconds);
        }
        _handler = QVUI.GetUI<AnimationHandler>("title_anim");
        _handler?.RegiEvent(NextScene);
    }

    public void NextScene(int index)
    {
        Log.Info("start loading Scene");
        QVMain.LoadScene(ResumeZone(_go.World), null);
        _handler?.UnRegiEvent(NextScene);
    }

    /// <summary>The zone numbers progress can name: Zone01 to Zone05 and the last zone, Zone99.</summary>
    public static readonly int[] ProgressZones = [1, 2, 3, 4, 5, 99];

    /// <summary>
    /// The zone the title leads into: the one of the stored progress when it is a shipped zone (its scene and its
    /// scene class exist), else Zone01. Made for phones, the title always went to Zone01; with a chain of zones that
    /// threw a returning player's progress away, so on the desktop it resumes where the player left off.
    /// </summary>
    public static string ResumeZone(World world)
    {
        int zone = User.CurPlayData._zoneNumber;
        if (Array.IndexOf(ProgressZones, zone) < 0) return nameof(Zone01);
        string name = Config.GetZoneSceneName(zone);
        return world.Scenes.SceneExists(name) && QVMain.FindSceneClass(name) is { } type && typeof(SceneBase).IsAssignableFrom(type)
            ? name
            : nameof(Zone01);
    }
}
