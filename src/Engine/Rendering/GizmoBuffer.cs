using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Debug drawing of one frame: lines in world units, filled quads and text labels in reference pixels, and labels
/// anchored at a world point (placed on the screen through the main camera). What is drawn during a frame is
/// shown in that frame's render list, over the world and over the UI, and forgotten when the next frame begins.
/// While <see cref="Enabled"/> is false every call returns at once. The arrays are kept, so steady drawing
/// allocates nothing.
/// </summary>
public sealed class GizmoBuffer
{
    private Item[] _world = new Item[256];
    private int _worldCount;
    private Item[] _screen = new Item[64];
    private int _screenCount;

    private struct Item
    {
        public Vector3 A, B;
        public Rect Rect;
        public Color Color;
        public Text? Label;
        public bool Anchored;
    }

    /// <summary>Shown or not; off by default, so release play pays nothing for debug calls.</summary>
    public bool Enabled { get; set; }

    /// <summary>The colour of the lines drawn next (white at first).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Thickness of world lines in world units.</summary>
    public float WorldLineWidth { get; set; } = 0.05f;

    /// <summary>World lines drawn this frame.</summary>
    public int WorldLineCount => _worldCount;

    /// <summary>Screen quads and labels drawn this frame (world-anchored labels included).</summary>
    public int ScreenItemCount => _screenCount;

    /// <summary>A line between two world points, in <see cref="Color"/>.</summary>
    public void DrawLine(Vector3 from, Vector3 to)
    {
        if (!Enabled) return;
        ref var item = ref Next(ref _world, ref _worldCount);
        item.A = from;
        item.B = to;
        item.Color = Color;
        item.Label = null;
        item.Anchored = false;
    }

    /// <summary>A filled quad on the screen (reference pixels, origin top-left, y down).</summary>
    public void DrawScreenRect(Rect rect, Color fill)
    {
        if (!Enabled) return;
        ref var item = ref Next(ref _screen, ref _screenCount);
        item.Rect = rect;
        item.Color = fill;
        item.Label = null;
        item.Anchored = false;
    }

    /// <summary>A text label in a screen rectangle; the label's own text, size and colour are used.</summary>
    public void DrawScreenLabel(Text label, Rect rect)
    {
        if (!Enabled) return;
        ref var item = ref Next(ref _screen, ref _screenCount);
        item.Rect = rect;
        item.Color = label.Color;
        item.Label = label;
        item.Anchored = false;
    }

    /// <summary>A text label whose top-left corner sits on the screen point of a world point.</summary>
    public void DrawWorldLabel(Text label, Vector3 anchor, Vector2 size)
    {
        if (!Enabled) return;
        ref var item = ref Next(ref _screen, ref _screenCount);
        item.A = anchor;
        item.Rect = new Rect(0f, 0f, size.X, size.Y);
        item.Color = label.Color;
        item.Label = label;
        item.Anchored = true;
    }

    /// <summary>Forgets what was drawn; the world calls it when a frame begins.</summary>
    public void Clear()
    {
        _worldCount = 0;
        _screenCount = 0;
        // Labels are the caller's; do not keep them alive through the arrays.
        for (int i = 0; i < _screen.Length && _screen[i].Label is not null; i++) _screen[i].Label = null;
    }

    private static ref Item Next(ref Item[] items, ref int count)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }

    /// <summary>Appends the world lines as quads facing the camera plane (z kept).</summary>
    internal void AppendWorld(RenderList list)
    {
        float half = WorldLineWidth * 0.5f;
        for (int i = 0; i < _worldCount; i++)
        {
            ref readonly var g = ref _world[i];
            var d = new Vector2(g.B.X - g.A.X, g.B.Y - g.A.Y);
            float len = d.Length();
            var n = len > 1e-6f ? new Vector3(-d.Y / len * half, d.X / len * half, 0f) : new Vector3(0f, half, 0f);
            var ext = len > 1e-6f ? new Vector3(d.X / len * half, d.Y / len * half, 0f) : new Vector3(half, 0f, 0f);
            ref var item = ref list.AddWorld();
            Fill(ref item, g.A - ext + n, g.B + ext + n, g.B + ext - n, g.A - ext - n, g.Color);
        }
    }

    /// <summary>Appends the screen quads and labels after every canvas.</summary>
    internal void AppendScreen(RenderList list, Camera? camera)
    {
        for (int i = 0; i < _screenCount; i++)
        {
            ref readonly var g = ref _screen[i];
            var r = g.Rect;
            if (g.Anchored)
            {
                if (camera is null) continue;
                var p = camera.WorldToScreenPoint(g.A);
                if (p.Z <= 0f) continue; // behind the camera
                r = new Rect(p.X, p.Y, r.Width, r.Height);
            }
            ref var item = ref RenderList.Add(ref list.UiItems, ref list.UiCount);
            Fill(ref item, new Vector3(r.XMin, r.YMin, 0f), new Vector3(r.XMax, r.YMin, 0f),
                new Vector3(r.XMax, r.YMax, 0f), new Vector3(r.XMin, r.YMax, 0f), g.Color);
            if (g.Label is not null)
            {
                item.Kind = DrawItemKind.Text;
                item.Text = g.Label;
                item.Owner = g.Label;
            }
        }
    }

    private static void Fill(ref DrawItem item, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Color color)
    {
        item.Kind = DrawItemKind.Gizmo;
        item.Texture = Texture.White;
        item.Region = new Rect(0, 0, 1, 1);
        item.TopLeft = tl;
        item.TopRight = tr;
        item.BottomRight = br;
        item.BottomLeft = bl;
        item.Color = color;
        item.Layer = 0;
        item.Text = null;
        item.Owner = null!;
    }
}
