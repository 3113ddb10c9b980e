using QV;
using Waketrail.Engine.Audio;

namespace Waketrail.Game.Sounds;

/// <summary>
/// The simple named sound player of the intro and the zones: every named sound gets its own source under this
/// object, and sounds are played, stopped and faded by name. Fades are fixed ramps between silence and half volume.
/// </summary>
public class SoundManager : Singleton<SoundManager>, IManager
{
    /// <summary>The shared player the scenes use.</summary>
    public static SoundManager? instance;

    public string introBGM = string.Empty;
    public string mainBGM = string.Empty;
    public string inGameBGM = string.Empty;
    public string walkSound = string.Empty;
    public string jumpSound = string.Empty;
    public Sound[] sounds = [];

    // One cached wait, so a 501-step fade allocates no waits of its own; on real time, so a fade goes on while
    // the exit menu has stopped play.
    private readonly WaitForSecondsRealtime waitTime = new(0.01f);

    /// <summary>Forgets the shared player (and the singleton's cache); a new world calls it so runs do not leak into each other.</summary>
    internal static new void ResetStatics()
    {
        instance = null;
        Singleton<SoundManager>.ResetStatics();
    }

    /// <summary>Becomes the shared player (or, as a second player, destroys its own object) and gives every sound a source.</summary>
    public void Init()
    {
        // A player left over from another world is as good as none.
        if (!instance.Exists() || instance.World != World)
        {
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
        AttachSources();
    }

    public void Release() { }

    /// <summary>Gives every sound a further new source, as <see cref="Init"/> does; each sound keeps only the newest.</summary>
    public void PreEnter() => AttachSources();

    public void PlaySound(string _soundName, bool canReplay) => Find(_soundName)?.Play(canReplay);

    public void StopSound(string _soundName) => Find(_soundName)?.Stop();

    public void SetLoop(string _soundName) => Find(_soundName)?.SetLoop();

    public void SetLoopCancle(string _soundName) => Find(_soundName)?.SetLoopCancle();

    public void SetVolume(string _soundName, float _volume) => Find(_soundName)?.SetVolume(_volume);

    public void FadeInSound(string _soundName) => StartCoroutine(FadeIn(_soundName));

    public void FadeOutSound(string _soundName) => StartCoroutine(FadeOut(_soundName));

    /// <summary>The intro music after a second, then after 20 more seconds over to the main music.</summary>
    public void StartBGM() => StartCoroutine(MusicSequence());

    private void AttachSources()
    {
        if (sounds is null) return;
        var mixer = FindMixer();
        for (int i = 0; i < sounds.Length; i++)
        {
            var sound = sounds[i];
            if (sound is null) continue;
            var go = new GameObject(i + ". 사운드 파일 이름 : " + sound.soundName, GameObject.Scene);
            var source = go.AddComponent<AudioSource>();
            source.OutputAudioMixerGroup = MixerGroupFor(mixer, sound);
            sound.SetSoundSource(source);
            go.Transform.SetParent(Transform);
        }
    }

    /// <summary>
    /// The audio manager's mixer group for a named sound: the one content names, else "BGM" for the music names and
    /// "Effect" for the rest. The player's own volumes stay as they are; the groups carry the player's volume
    /// settings, which a desktop player expects to reach the zone music too.
    /// </summary>
    private AudioMixerGroup? MixerGroupFor(AudioMixer? mixer, Sound sound)
    {
        if (mixer is null) return null;
        string group = sound.mixerGroup.Length > 0 ? sound.mixerGroup
            : sound.soundName == introBGM || sound.soundName == mainBGM || sound.soundName == inGameBGM ? AudioManager.BGMGroupName
            : AudioManager.EffectGroupName;
        var groups = mixer.FindMatchingGroups(group);
        return groups.Length > 0 ? groups[0] : null;
    }

    /// <summary>The audio manager's mixer, else the shipped one; quietly none, so a player without either plays unrouted, as it always could.</summary>
    private AudioMixer? FindMixer() =>
        World.FindObjectOfType<AudioManager>()?.mixer
        ?? (World.Resources.Exists(typeof(AudioMixer), AudioManager.MixerName) ? World.Resources.Load<AudioMixer>(AudioManager.MixerName) : null);

    private Sound? Find(string name)
    {
        if (sounds is null) return null;
        foreach (var sound in sounds)
            if (sound is not null && sound.soundName == name) return sound;
        return null;
    }

    // The counter is single precision on purpose: 501 steps that end at 0.4999971, never at the sound's own volume.
    private IEnumerator FadeIn(string name)
    {
        for (int i = 0; i < sounds.Length; i++)
        {
            for (float j = 0f; j <= 0.5f; j += 0.001f)
            {
                if (sounds[i] is not null && sounds[i].soundName == name)
                {
                    sounds[i].SetVolume(j);
                    yield return waitTime;
                }
            }
        }
    }

    // Ends near 0.0000029 and leaves the sound playing, almost silent. It starts at half volume, or lower when the
    // sound is quieter already: every zone entry fades the intro music out, and a fade from half volume would
    // bring the long-silent intro music back at each zone change.
    private IEnumerator FadeOut(string name)
    {
        for (int i = 0; i < sounds.Length; i++)
        {
            float from = sounds[i] is { } sound && sound.soundName == name ? Math.Min(0.5f, sound.GetVolume()) : 0.5f;
            for (float j = from; j >= 0f; j -= 0.001f)
            {
                if (sounds[i] is not null && sounds[i].soundName == name)
                {
                    sounds[i].SetVolume(j);
                    yield return waitTime;
                }
            }
        }
    }

    private IEnumerator MusicSequence()
    {
        yield return new WaitForSeconds(1f);
        PlaySound(introBGM, false);
        FadeInSound(introBGM);
        yield return new WaitForSeconds(20f);
        FadeOutSound(introBGM);
        yield return new WaitForSeconds(2f);
        PlaySound(mainBGM, false);
        FadeInSound(mainBGM);
    }
}
