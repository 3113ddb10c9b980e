namespace QV;

/// <summary>Base of every scene's logic object: the scene loader drives it through PreEnter, Enter and Exit.</summary>
public abstract class QVScene : QVMonoAgent
{
    private string? _typeName;
    private readonly Waketrail.Game.Sounds.MusicReadAhead _readAhead = new();

    /// <summary>Name of the engine scene this object drives; set by the scene loader right after creation.</summary>
    public string _sceneName = string.Empty;

    /// <summary>The class name without namespace, worked out once.</summary>
    public string TypeName
    {
        get
        {
            if (string.IsNullOrEmpty(_typeName)) _typeName = GetType().Name;
            return _typeName;
        }
    }

    /// <summary>Prepares the scene; a routine the loader waits for before activation and Enter.</summary>
    public virtual IEnumerator PreEnter(Scene nextScene)
    {
        QVDebug.MainLog(this, nameof(PreEnter));
        yield return null;
    }

    /// <summary>Reads a scene ahead while this one is played, its music included.</summary>
    protected void ReadAhead(string sceneName) => _readAhead.Prepare(_go.World, sceneName);

    protected internal override void OnFrame() => _readAhead.Poll();

    public virtual void Enter() => QVDebug.MainLog(this, nameof(Enter));
    public virtual void ReEnter() => QVDebug.MainLog(this, nameof(ReEnter));
    public virtual void Exit() => QVDebug.MainLog(this, nameof(Exit));
}
