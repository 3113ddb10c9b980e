using Waketrail.Engine.Animation;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Tweens;

namespace QV;

/// <summary>The title: its animation plays, the screen clears, rain grows to 400 drops, and the animation's event enters Zone01.</summary>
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
        Log.Info("login start");
        Log.Info("login end");
        TitlePlay();
    }

    public void TitlePlay()
    {
        QVUI.GetUI<ClipPlayer>("title_anim")?.Play();
        QVUI.Fade(0f, 2f);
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
        QVMain.LoadScene(typeof(Zone01), null);
        _handler?.UnRegiEvent(NextScene);
    }
}
