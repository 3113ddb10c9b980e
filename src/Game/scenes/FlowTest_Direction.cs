namespace QV;

/// <summary>The direction test screen: test screen 3, then "FlowTest_Level02".</summary>
public sealed class FlowTest_Direction : FlowTestScene
{
    protected override string NextSceneName => "FlowTest_Level02";

    public override IEnumerator PreEnter(Scene nextScene)
    {
        ShowTestScreen(3);
        CameraManager.Instance?.SetCameraActive(false);
        yield break;
    }
}
