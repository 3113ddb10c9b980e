using System.Numerics;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Rendering;

/// <summary>One camera's pass over the world items: its matrix, how it clears, and which layers it draws.</summary>
public readonly record struct CameraView(Camera Camera, Matrix4x4 ViewProjection, Color BackgroundColor, CameraClearFlags ClearFlags, int CullingMask)
{
    /// <summary>True when the camera draws objects of this layer.</summary>
    public bool Draws(int layer) => (CullingMask & (1 << (layer & 31))) != 0;
}
