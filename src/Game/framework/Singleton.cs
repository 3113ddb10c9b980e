namespace QV;

/// <summary>
/// One-instance accessor of a manager component: caches the first active instance found in the loaded
/// scenes, never creates one, and searches again after the cached one is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                _instance = null;
                applicationIsQuitting = false;
            }
            if (!_instance.Exists())
            {
                _instance = GameObject.FindObjectOfType<T>();
                if (GameObject.FindObjectsOfType<T>().Length > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance is null) Log.Warning("can't find Singleton " + typeof(T).Name);
            }
            return _instance;
        }
    }

    /// <summary>Forgets the cached instance; a new world calls it so runs do not leak into each other.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        applicationIsQuitting = false;
    }

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
        _instance = null;
    }
}
