namespace QV.GooglePlay;

/// <summary>The outline of a play-service wrapper; nothing implements it yet.</summary>
public interface IGooglePlayGameService
{
    void Start();
    void SignIn();
    void SignOut();
    void Save();
    void Load();
}
