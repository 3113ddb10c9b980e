/*
 * Shows a numbered test screen with the camera off, and names the scene that follows.
 */
namespace QV;

/// <summary>Second test screen: test screen 1, then "FlowTest_Level01".</summary>
public sealed class FlowTest_Title : FlowTestScene
{
    protected override string NextSceneName => "FlowTest_Level01";

    public override IEnumerator PreEnter(Scene nextScene)
    {
        CameraManager.Instance?.SetCameraActive(false);
        ShowTestScreen(1);
        // Ends the routine on its first step, with nothing waited for.
        yield break;
    }
}
