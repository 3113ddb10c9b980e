namespace QV;

/// <summary>Holds the managers the scene classes reach in one step; the references are set in the boot scene.</summary>
public sealed class QVManager : Singleton<QVManager>
{
    public InputManager? input;
    public CharacterManager? character;
    public EffectManager? effect;
    public ResourceManager? resource;
    public SoundManager? sound;
    public AudioManager? audio;
}
