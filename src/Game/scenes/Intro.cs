using Waketrail.Engine.Tweens;
using Waketrail.Engine.Ui;

namespace QV;

/// <summary>The intro: the logo fades in and out, the screen is covered, the intro music starts and the title loads.</summary>
public sealed class Intro : QVScene
{
    private static readonly WaitForSeconds s_hold = new(1f);

    public override IEnumerator PreEnter(Scene nextScene)
    {
        QVUI.SetActiveParent(typeof(Intro));
        var image = QVUI.GetUI<Image>("image");
        if (image is not null) yield return image.DOFade(0f, 0f).WaitForCompletion();
        yield return QVUI.Fade(0f, 0f);
    }

    public override void Enter()
    {
        base.Enter();
        // The title and the zone it leads into are read while the logo shows, so neither load waits for parsing.
        _go.World.Scenes.PrepareScene(nameof(Title));
        _go.World.Scenes.PrepareScene(Title.ResumeZone(_go.World));
        CharacterManager.PrepareFiles(_go.World);
        CoManager.Start(this, CoIntro(), 0);
    }

    private IEnumerator CoIntro()
    {
        var sound = SoundManager.instance;
        var image = QVUI.GetUI<Image>("image");
        if (image is not null) yield return image.DOFade(1f, 2f).WaitForCompletion();
        yield return s_hold;
        if (image is not null) yield return image.DOFade(0f, 2f).WaitForCompletion();
        yield return QVUI.Fade(1f, 0.3f);
        if (sound.Exists())
        {
            sound.PlaySound(sound.introBGM, false);
            sound.FadeInSound(sound.introBGM);
        }
        QVMain.LoadScene(typeof(Title), null);
    }
}
