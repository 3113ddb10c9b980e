using System.Globalization;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;

namespace Waketrail.Game.Characters;

/// <summary>
/// Knows the zone's main camera and its follow camera rig, found on demand: confines the rig to the zone's
/// "CameraMoveArea", points it at the player, switches the camera on and off and zooms the lens.
/// </summary>
public class CameraManager : Singleton<CameraManager>, IManager
{
    /// <summary>The name the main camera's scene object must have.</summary>
    public const string cameraMainName = "Main Camera";

    private const string CameraMoveAreaTag = "CameraMoveArea";
    private const string StarPointTag = "StarPoint";
    private const float ZoomStepSeconds = 0.05f;

    // One wait for every zoom step: zooming allocates no waits of its own.
    private static readonly WaitForSeconds ZoomStepWait = new(ZoomStepSeconds);

    /// <summary>The main camera found last.</summary>
    public Camera? mainCamera;

    /// <summary>The zone's follow camera rig found last.</summary>
    public FollowCameraRig? vCam;

    /// <summary>Where burning characters fly to.</summary>
    public Transform? starPoint;

    public void Init() { }

    public void Release() { }

    /// <summary>Finds the main camera, the rig and the zone's camera area.</summary>
    public void Enter() => FindCamera();

    /// <summary>The main camera, found again when the one known is gone with its scene.</summary>
    public Camera? GetCamera()
    {
        if (!mainCamera.Exists()) FindCamera();
        return mainCamera;
    }

    /// <summary>Makes the rig follow the player's transform.</summary>
    public void SetFollow(GameObject player)
    {
        // The rig goes with its zone; a call for the next zone must not reach the old one.
        if (!vCam.Exists()) FindCamera();
        if (!vCam.Exists())
        {
            Log.Warning("CameraManager: there is no follow camera rig to follow " + (player.Exists() ? player.Name : "nothing") + ".");
            return;
        }
        vCam.Follow = player.Exists() ? player.Transform : null;
    }

    /// <summary>Switches the main camera's scene object on or off.</summary>
    public void SetCameraActive(bool isActive)
    {
        if (!mainCamera.Exists()) FindCamera();
        if (mainCamera.Exists()) mainCamera.GameObject.SetActive(isActive);
    }

    public void ZoomIn() => StartCoroutine(SmoothZoom(0, 10));

    public void ZoomOut() => StartCoroutine(SmoothZoom(0, 15));

    /// <summary>
    /// Brings the rig's field of view to <paramref name="targetDistance"/> in steps of 0.05 s that only run while
    /// the time controller lets time pass. <paramref name="time"/> is not used.
    /// </summary>
    public IEnumerator SmoothZoom(int time, int targetDistance)
    {
        var rig = vCam;
        if (!rig.Exists())
        {
            Log.Warning("CameraManager: there is no follow camera rig to zoom.");
            yield break;
        }
        // Without a gate the zoom could never tell a running game from a stopped one (the accessor has warned).
        var gate = TimeController.Instance;
        if (gate is null) yield break;

        float addingFOV = targetDistance - rig.FieldOfView;
        float addingValue = addingFOV / ZoomStepSeconds;
        while (true)
        {
            while (gate.Exists() && gate.deltaTime == 0f) yield return null;
            if (!gate.Exists() || !rig.Exists()) yield break;

            rig.FieldOfView += addingValue;
            float fov = rig.FieldOfView;
            if ((addingFOV > 0f && fov >= targetDistance) || (addingFOV < 0f && fov <= targetDistance) || fov == targetDistance)
            {
                rig.FieldOfView = targetDistance;
                yield break;
            }
            yield return ZoomStepWait;
        }
    }

    private void FindCamera()
    {
        var cameras = Camera.AllCameras;
        if (cameras.Count > 1)
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.CompareTag(Camera.MainCameraTag)) continue;
                if (cam.Name == cameraMainName) mainCamera = cam;
                else Log.Warning("MainCamera " + '"' + cam.Name + '"' + " name is not matched.");
            }
        }
        if (!mainCamera.Exists()) mainCamera = Camera.Main;

        vCam = GameObject.FindObjectOfType<FollowCameraRig>();
        if (vCam is null)
        {
            Log.Warning("CameraManager: there is no follow camera rig in the loaded scenes.");
            return;
        }
        Log.Info("vCam FOV : " + vCam.FieldOfView.ToString(CultureInfo.InvariantCulture));

        // The manager lives in the boot scene, which cannot point into a zone: a zone marks its star point with
        // the tag instead, and the point found with the zone's camera replaces the previous zone's.
        var star = GameObject.FindWithTag(StarPointTag);
        if (star is not null) starPoint = star.Transform;

        var area = GameObject.FindWithTag(CameraMoveAreaTag);
        if (area is null) return;
        var shape = area.GetComponent<PolygonCollider2D>();
        if (shape is null)
        {
            Log.Warning("CameraManager: \"" + area.Name + "\" is tagged " + CameraMoveAreaTag + " but has no PolygonCollider2D.");
            return;
        }
        var confiner = vCam.Confiner.Exists() ? vCam.Confiner : vCam.GetComponent<CameraConfiner2D>();
        if (confiner is null)
        {
            // A rig made without a confiner still keeps to the area.
            confiner = vCam.GameObject.AddComponent<CameraConfiner2D>();
        }
        vCam.Confiner = confiner;
        confiner.BoundingShape2D = shape;
    }
}
