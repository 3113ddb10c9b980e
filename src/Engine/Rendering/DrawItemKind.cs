namespace Waketrail.Engine.Rendering;

/// <summary>What a draw item comes from.</summary>
public enum DrawItemKind : byte
{
    /// <summary>A world sprite renderer.</summary>
    Sprite,

    /// <summary>One particle (world or UI).</summary>
    Particle,

    /// <summary>A UI image.</summary>
    Image,

    /// <summary>A UI text label: the host lays its glyphs out inside the quad.</summary>
    Text,

    /// <summary>A plain quad of the debug drawing (<see cref="GizmoBuffer"/>); it has no owner.</summary>
    Gizmo,
}
