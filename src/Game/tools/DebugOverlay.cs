using Waketrail.Engine.Diagnostics;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Engine.Ui;
using Waketrail.Game.Characters;
using Waketrail.Game.Puzzles;

namespace Waketrail.Game.Tools;

/// <summary>
/// The developer's view of a running zone, toggled with F3: colliders and trigger areas outlined by kind, each
/// puzzle step's name and state beside its object, the check points with their index and the stored one marked,
/// the characters' states, and a frame-time graph (update, physics, draw) with the bytes allocated per frame.
/// Everything goes through the debug drawing of the render list; nothing is drawn, and nothing walked, while hidden.
/// Labels that would cover one another on the screen (steps on one object, or on objects at one place) are stacked
/// one row apart, in the order they are met.
/// </summary>
public sealed class DebugOverlay : Behaviour
{
    public const string DeadZoneTag = "DeadZone";
    public const string CameraAreaTag = "CameraMoveArea";

    /// <summary>Set from the command line's --debug-overlay: the overlay starts shown.</summary>
    public static bool ShowAtStart;

    public static readonly Color SolidColor = new(0.30f, 0.88f, 0.42f, 1f);
    public static readonly Color TriggerColor = new(0.95f, 0.82f, 0.23f, 1f);
    public static readonly Color DeadZoneColor = new(1f, 0.25f, 0.25f, 1f);
    public static readonly Color CameraAreaColor = new(0.23f, 0.78f, 0.95f, 1f);
    public static readonly Color CheckPointColor = new(0.92f, 0.45f, 0.95f, 1f);
    public static readonly Color UpdateColor = new(0.30f, 0.88f, 0.42f, 0.9f);
    public static readonly Color PhysicsColor = new(0.30f, 0.55f, 1f, 0.9f);
    public static readonly Color DrawColor = new(1f, 0.62f, 0.22f, 0.9f);

    /// <summary>Most labels shown at once; further ones are left out.</summary>
    public const int MaxLabels = 160;

    /// <summary>Frame time at the top of the graph.</summary>
    public const float GraphTopMs = 33.3f;

    /// <summary>Height of one row of stacked world labels, in reference pixels.</summary>
    public const float LabelRow = 18f;

    /// <summary>Width of a world label's character, in reference pixels per point of font size, a little generous.</summary>
    public const float CharWidthPerSize = 0.6f;

    private const int WorldLabelSize = 14;

    // The graph and the legend stand in the top right corner, below the menu button of play.
    private const float GraphTop = 72f;

    public bool shown;

    // Label keys per kind, so one object's step and check point labels never share a cached text.
    private const int StepKey = 0, CheckPointKey = 100;

    private readonly List<Vector2> _outline = new(32);
    private readonly LabelCache _texts = new();
    private Text[] _labels = [];
    private int _labelCount;
    private int _sceneStamp = -1;
    // The screen rectangles of this frame's world labels, to stack the next one clear of them.
    private readonly Rect[] _placed = new Rect[MaxLabels];
    private int _placedCount;
    private Camera? _camera;

    private static readonly Func<PuzzleBase, int, string> s_stepText = (step, state) =>
        $"{step.Name}: {(state - StepKey >= 3 ? "sleeping (" + (PuzzleBase.State)(state - StepKey - 3) + ")" : ((PuzzleBase.State)(state - StepKey)).ToString())}";
    private static readonly Func<PuzzleCheckPoint, int, string> s_checkPointText = (cp, stored) =>
        stored == CheckPointKey + 1 ? $"check point {cp.checkPointIndex} (stored)" : $"check point {cp.checkPointIndex}";
    private static readonly Func<Character, int, string> s_characterText = (c, state) =>
        $"{c.GameObject.Name}: {(CharacterState)state}{(c.isSleeper ? " (asleep)" : string.Empty)}";

    /// <summary>True while the overlay is shown.</summary>
    public bool Shown => shown;

    /// <summary>The labels drawn this frame (texts of the first <see cref="LabelCount"/> entries).</summary>
    public IReadOnlyList<Text> Labels => _labels;

    public int LabelCount => _labelCount;

    protected override void Awake()
    {
        if (ShowAtStart) shown = true;
        // Labels live on plain objects (no canvas above them), so only the overlay's own drawing shows them.
        _labels = new Text[MaxLabels];
        var holder = new GameObject("DebugLabels", GameObject.Scene);
        holder.Transform.SetParent(Transform);
        for (int i = 0; i < MaxLabels; i++) _labels[i] = holder.AddComponent<Text>();
        World.Rendering.Gizmos.Enabled = shown;
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void SetShown(bool value)
    {
        shown = value;
        World.Rendering.Gizmos.Enabled = value;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) SetShown(!shown);
    }

    protected override void LateUpdate()
    {
        var gizmos = World.Rendering.Gizmos;
        gizmos.Enabled = shown;
        _labelCount = 0;
        _placedCount = 0;
        if (!shown) return;
        _camera = Camera.Main;
        int stamp = World.Scenes.SceneCount;
        if (stamp != _sceneStamp)
        {
            _sceneStamp = stamp;
            _texts.ForgetOwners();
        }
        var scenes = World.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var scene = scenes[s];
            for (int r = 0; r < scene.RootCount; r++) Visit(scene.GetRoot(r), gizmos);
        }
        DrawLegend(gizmos);
        DrawGraph(gizmos);
    }

    private void Visit(GameObject go, GizmoBuffer gizmos)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider2D collider: DrawCollider(collider, gizmos); break;
                case PuzzleCheckPoint cp: DrawCheckPoint(cp, gizmos); DrawStep(cp, gizmos); break;
                case PuzzleBase step: DrawStep(step, gizmos); break;
                case Character character: DrawCharacter(character, gizmos); break;
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject, gizmos);
    }

    /// <summary>The kind colour of a collider: the camera's area and dead zones by tag, then trigger or solid.</summary>
    public static Color KindColor(Collider2D collider)
    {
        if (collider.CompareTag(CameraAreaTag)) return CameraAreaColor;
        if (collider.CompareTag(DeadZoneTag)) return DeadZoneColor;
        return collider.IsTrigger ? TriggerColor : SolidColor;
    }

    private void DrawCollider(Collider2D collider, GizmoBuffer gizmos)
    {
        // The camera's area is a switched-off shape that only bounds the camera; it is shown all the same.
        if (!collider.Enabled && !collider.CompareTag(CameraAreaTag)) return;
        bool closed = collider.GetWorldOutline(_outline);
        if (_outline.Count < 2) return;
        gizmos.Color = KindColor(collider);
        float z = collider.Transform.Position.Z;
        for (int i = 0; i + 1 < _outline.Count; i++) gizmos.DrawLine(At(_outline[i], z), At(_outline[i + 1], z));
        if (closed) gizmos.DrawLine(At(_outline[^1], z), At(_outline[0], z));
    }

    private static Vector3 At(Vector2 p, float z) => new(p.X, p.Y, z);

    private void DrawStep(PuzzleBase step, GizmoBuffer gizmos)
    {
        var t = step.Transform;
        int state = (int)step.puzzleState + (step.isSleep ? 3 : 0);
        var text = _texts.Label(step, StepKey + state, s_stepText);
        var color = step.isSleep ? new Color(0.7f, 0.7f, 0.75f, 1f) : step.puzzleState switch
        {
            PuzzleBase.State.InStep => new Color(1f, 0.85f, 0.3f, 1f),
            PuzzleBase.State.End => new Color(0.55f, 0.95f, 0.55f, 1f),
            _ => Color.White,
        };
        WorldLabel(gizmos, text, color, t.Position + new Vector3(0.2f, 0.6f, 0f));
    }

    private void DrawCheckPoint(PuzzleCheckPoint cp, GizmoBuffer gizmos)
    {
        var data = User.CurPlayData;
        bool stored = LevelManager.TryParseZoneNumber(cp.GameObject.Scene.Name, out int zone)
                      && data._zoneNumber == zone && data._triggerIndex == cp.checkPointIndex;
        var p = cp.Transform.Position;
        gizmos.Color = CheckPointColor;
        // A flag: a pole and a pennant, filled with a cross when it is the stored one.
        var top = p + new Vector3(0f, 1.6f, 0f);
        var tip = top + new Vector3(0.6f, -0.25f, 0f);
        var low = top + new Vector3(0f, -0.5f, 0f);
        gizmos.DrawLine(p, top);
        gizmos.DrawLine(top, tip);
        gizmos.DrawLine(tip, low);
        if (stored)
        {
            gizmos.DrawLine(top, low + new Vector3(0.3f, 0.1f, 0f));
            gizmos.DrawLine(low, top + new Vector3(0.3f, -0.1f, 0f));
        }
        WorldLabel(gizmos, _texts.Label(cp, CheckPointKey + (stored ? 1 : 0), s_checkPointText), CheckPointColor, top + new Vector3(0f, 0.5f, 0f));
    }

    private void DrawCharacter(Character character, GizmoBuffer gizmos)
    {
        var text = _texts.Label(character, (int)character.currentState, s_characterText);
        WorldLabel(gizmos, text, new Color(0.75f, 0.95f, 1f, 1f), character.Transform.Position + new Vector3(-0.6f, 1.9f, 0f));
    }

    private void WorldLabel(GizmoBuffer gizmos, string text, Color color, Vector3 anchor)
    {
        var label = NextLabel(text, color, WorldLabelSize);
        if (label is null) return;
        gizmos.DrawWorldLabel(label, Stack(anchor, text.Length), new Vector2(320f, 20f));
    }

    /// <summary>
    /// The anchor moved down, a row at a time, until the label's rectangle on the screen is clear of the labels
    /// placed before it this frame. The camera may still move before the frame is drawn; the labels move with it.
    /// </summary>
    private Vector3 Stack(Vector3 anchor, int characters)
    {
        var camera = _camera;
        if (!camera.Exists()) return anchor;
        var p = camera.WorldToScreenPoint(anchor);
        if (p.Z <= 0f || float.IsNaN(p.X)) return anchor;
        var rect = new Rect(p.X, p.Y, characters * WorldLabelSize * CharWidthPerSize, LabelRow);
        float y0 = rect.Y;
        for (int i = 0; i < _placedCount; i++)
        {
            if (!Overlaps(_placed[i], rect)) continue;
            rect = rect with { Y = _placed[i].YMax };
            i = -1;   // look again from the first: the lower place may meet an earlier label
        }
        _placed[_placedCount++] = rect;
        return rect.Y == y0 ? anchor : camera.ScreenToWorldPoint(new Vector3(p.X, rect.Y, p.Z));
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private Text? NextLabel(string text, Color color, int size)
    {
        if (_labelCount == _labels.Length) return null;
        var label = _labels[_labelCount++];
        label.Value = text;
        label.Color = color;
        label.FontSize = size;
        label.WrapWords = false;
        return label;
    }

    private void ScreenLabel(GizmoBuffer gizmos, string text, Color color, Rect rect, int size = 14)
    {
        var label = NextLabel(text, color, size);
        if (label is not null) gizmos.DrawScreenLabel(label, rect);
    }

    private void DrawLegend(GizmoBuffer gizmos)
    {
        const float x = Letterbox.ReferenceWidth - 400f, y = GraphTop + 96f;
        gizmos.DrawScreenRect(new Rect(x - 8f, y - 4f, 392f, 26f), new Color(0f, 0f, 0f, 0.55f));
        Swatch(gizmos, x, y, SolidColor, "solid");
        Swatch(gizmos, x + 80f, y, TriggerColor, "trigger");
        Swatch(gizmos, x + 170f, y, DeadZoneColor, "dead zone");
        Swatch(gizmos, x + 270f, y, CameraAreaColor, "camera area");
    }

    private void Swatch(GizmoBuffer gizmos, float x, float y, Color color, string name)
    {
        gizmos.DrawScreenRect(new Rect(x, y + 4f, 12f, 12f), color);
        ScreenLabel(gizmos, name, Color.White, new Rect(x + 16f, y, 90f, 20f));
    }

    private void DrawGraph(GizmoBuffer gizmos)
    {
        const float w = FrameTimeline.Capacity * 3f, h = 60f;
        const float x = Letterbox.ReferenceWidth - 400f, y = GraphTop;
        var timeline = World.Timeline;
        gizmos.DrawScreenRect(new Rect(x - 8f, y - 4f, 392f, h + 28f), new Color(0f, 0f, 0f, 0.55f));
        float perMs = h / GraphTopMs;
        // The 60 fps budget.
        gizmos.DrawScreenRect(new Rect(x, y + h - 16.7f * perMs, w, 1f), new Color(1f, 1f, 1f, 0.35f));
        int n = timeline.Count;
        float update = 0f, physics = 0f, draw = 0f;
        long allocated = 0;
        int averaged = Math.Min(n, 30);
        for (int age = 0; age < n; age++)
        {
            float u = timeline.UpdateMs(age), p = timeline.PhysicsMs(age), d = timeline.DrawMs(age);
            if (age < averaged)
            {
                update += u; physics += p; draw += d;
                allocated += timeline.AllocatedBytes(age);
            }
            float bx = x + w - 3f * (age + 1);
            float bottom = y + h;
            float ph = MathF.Min(p * perMs, h), uh = MathF.Min((u - p) * perMs, h - ph), dh = MathF.Min(d * perMs, h - ph - uh);
            if (ph > 0f) gizmos.DrawScreenRect(new Rect(bx, bottom - ph, 2f, ph), PhysicsColor);
            if (uh > 0f) gizmos.DrawScreenRect(new Rect(bx, bottom - ph - uh, 2f, uh), UpdateColor);
            if (dh > 0f) gizmos.DrawScreenRect(new Rect(bx, bottom - ph - uh - dh, 2f, dh), DrawColor);
        }
        if (averaged > 0)
        {
            update /= averaged; physics /= averaged; draw /= averaged;
            allocated /= averaged;
        }
        float ty = y + h + 2f;
        ScreenLabel(gizmos, "update", UpdateColor, new Rect(x, ty, 60f, 20f));
        ScreenLabel(gizmos, _texts.Milliseconds(update - physics), Color.White, new Rect(x + 50f, ty, 60f, 20f));
        ScreenLabel(gizmos, "physics", PhysicsColor, new Rect(x + 106f, ty, 60f, 20f));
        ScreenLabel(gizmos, _texts.Milliseconds(physics), Color.White, new Rect(x + 160f, ty, 60f, 20f));
        ScreenLabel(gizmos, "draw", DrawColor, new Rect(x + 214f, ty, 40f, 20f));
        ScreenLabel(gizmos, _texts.Milliseconds(draw), Color.White, new Rect(x + 250f, ty, 60f, 20f));
        ScreenLabel(gizmos, _texts.Bytes(allocated), Color.White, new Rect(x + 300f, ty, 90f, 20f));
    }
}
