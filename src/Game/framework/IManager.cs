namespace QV;

/// <summary>A manager in the boot scene: initialised once at boot, released at every scene change.</summary>
public interface IManager
{
    void Init();
    void Release();
}
