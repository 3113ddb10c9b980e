using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Static access to the current world's debug drawing (<see cref="GizmoBuffer"/>), for game code: lines in the
/// world, quads and labels on the screen, drawn over everything while the buffer is shown and dropped otherwise.
/// </summary>
public static class Gizmos
{
    private static GizmoBuffer Buffer => World.Current.Rendering.Gizmos;

    /// <summary>The colour of the lines drawn next.</summary>
    public static Color color
    {
        get => Buffer.Color;
        set => Buffer.Color = value;
    }

    /// <summary>True while debug drawing is shown; calls are dropped at once otherwise.</summary>
    public static bool Enabled => Buffer.Enabled;

    public static void DrawLine(Vector3 from, Vector3 to) => Buffer.DrawLine(from, to);

    public static void DrawScreenRect(Rect rect, Color fill) => Buffer.DrawScreenRect(rect, fill);

    public static void DrawScreenLabel(Text label, Rect rect) => Buffer.DrawScreenLabel(label, rect);

    public static void DrawWorldLabel(Text label, Vector3 anchor, Vector2 size) => Buffer.DrawWorldLabel(label, anchor, size);
}
