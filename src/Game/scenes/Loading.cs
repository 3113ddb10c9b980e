namespace QV;

/// <summary>A loading screen: on entry it goes on to <see cref="_nextScene"/> when one is set.</summary>
public sealed class Loading : QVScene
{
    public static string? _nextScene;

    public override void Enter()
    {
        base.Enter();
        if (!string.IsNullOrEmpty(_nextScene)) QVMain.LoadScene(_nextScene, null);
    }

    public override void Exit() => base.Exit();
}
