/*
 * Turns the camera off and puts up a test screen in a single pass of PreEnter.
 */
namespace QV;

/// <summary>First test screen: test screen 0, then "FlowTest_Title".</summary>
public sealed class FlowTest_Intro : FlowTestScene
{
    protected override string NextSceneName => "FlowTest_Title";

    public override IEnumerator PreEnter(Scene nextScene)
    {
        // Skipped when no camera manager exists; the screen still shows.
        CameraManager.Instance?.SetCameraActive(false);
        ShowTestScreen(0);
        yield break;
    }
}
