using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Input;

/// <summary>
/// One finger that touches the screen in the current frame: a real touch, or the held primary mouse button
/// (<see cref="MouseId"/>). Its position is in reference-screen pixels (origin top-left, y down).
/// </summary>
public readonly struct Finger
{
    /// <summary>The id of the finger that stands for the held primary mouse button.</summary>
    public const int MouseId = -1;

    public Finger(int id, Vector2 screenPosition)
    {
        Id = id;
        ScreenPosition = screenPosition;
    }

    /// <summary>The touch's finger id, or <see cref="MouseId"/>.</summary>
    public int Id { get; }

    /// <summary>Where the finger is, in reference-screen pixels.</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>True for the finger that stands for the mouse.</summary>
    public bool IsMouse => Id == MouseId;

    /// <summary>
    /// The world point under the finger on the plane <paramref name="depth"/> units in front of the camera. Without a
    /// camera the main camera is used; with neither, an error is logged and the origin returned.
    /// </summary>
    public Vector3 GetWorldPosition(Camera? camera, float depth)
    {
        if (!camera.Exists()) camera = World.TryGetCurrent() is null ? null : Camera.Main;
        if (!camera.Exists())
        {
            Logging.Log.Error("Finger.GetWorldPosition: there is no camera to project the finger through; reporting (0, 0, 0).");
            return Vector3.Zero;
        }
        return camera.ScreenToWorldPoint(new Vector3(ScreenPosition, depth));
    }

    public override string ToString() => $"Finger {Id} at ({ScreenPosition.X:0.#}, {ScreenPosition.Y:0.#})";
}
