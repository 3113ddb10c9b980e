/*
 * PreEnter readies effects and input, hands the input and spawn position to the character, then
 * turns the camera on the player; Exit switches the camera off.
 */
namespace QV;

/// <summary>Places the characters at the spawn point without the zone logic, and hides the whole UI.</summary>
public sealed class CharacterTest : QVScene
{
    public override IEnumerator PreEnter(Scene nextScene)
    {
        var managers = QVManager.Instance;
        var cameras = CameraManager.Instance;
        managers?.effect?.PreEnter();
        managers?.input?.PreEnter(cameras?.GetCamera());
        var spawn = GameObject.FindWithTag("SpawnPoint");
        // Without any one of character, input or spawn point nobody is placed, yet the UI is still
        // hidden below.
        if (managers?.character is { } character && managers.input is not null && spawn is not null)
        {
            character.PreEnter(managers.input, spawn.Transform.Position);
            if (character.player.Exists())
            {
                // Moving the root takes the player's whole hierarchy into nextScene.
                _go.World.Scenes.MoveGameObjectToScene(character.player.Transform.Root.GameObject, nextScene);
                cameras?.SetCameraActive(true);
                cameras?.SetFollow(character.player);
            }
        }
        else
        {
            Log.Warning("CharacterTest: no object tagged \"SpawnPoint\"; the characters are not placed.");
        }
        QVUI.Instance?.GameObject.SetActive(false);
        // No wait is yielded, so everything above runs in the iterator's first step.
        yield break;
    }

    public override void Exit()
    {
        base.Exit();
        CameraManager.Instance?.SetCameraActive(false);
    }
}
