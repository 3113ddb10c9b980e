/*
 * Collects what a frame draws into one reused `RenderList`, so a returned list holds until the
 * next `Build`. A full build orders the cameras, then walks down from the scene roots: sprites and
 * particles go to a scratch array, and an object with an enabled canvas is handed with its subtree
 * to the UI code. Each world item is paired with a small sort key; `SortWorld` orders the keys and
 * copies the items out in that order. A UI-only build skips cameras, world items and gizmos.
 * Counters and buffers are shared fields, so builds must not overlap.
 */
using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Scenes;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// Walks the loaded scenes once in hierarchy order and fills a <see cref="RenderList"/>: world items with
/// their sort keys, and per canvas its UI items, laid out and with group alpha applied. Everything it
/// keeps is reused, so a steady frame allocates nothing.
/// </summary>
internal sealed partial class RenderListBuilder
{
    private readonly World _world;
    private readonly RenderSystem _system;
    private readonly List<Scene> _scenes = new();
    private static readonly Comparison<WorldKey> s_compareKeys = CompareKeys;
    /// <summary>
    /// Entry i describes `_worldScratch[i]` until `SortWorld` reorders the keys; from then on
    /// `WorldKey.Index` is the link between the two.
    /// </summary>
    private WorldKey[] _keys = new WorldKey[256];
    private DrawItem[] _worldScratch = new DrawItem[256];
    private int _worldScratchCount;
    private int _seq;
    private bool _uiOnly;

    public RenderListBuilder(World world, RenderSystem system)
    {
        _world = world;
        _system = system;
    }

    public RenderList List { get; } = new();

    /// <summary>Builds the whole list; with <paramref name="uiOnly"/> only lays out the UI and gathers its hit targets.</summary>
    public RenderList Build(bool uiOnly)
    {
        _uiOnly = uiOnly;
        var list = List;
        list.Clear();
        list.Frame = _world.Time.FrameCount;
        _worldScratchCount = 0;
        _seq = 0;
        BeginUi();

        if (!uiOnly) AddCameras(list);

        _scenes.Clear();
        _world.Scenes.CollectScenes(_scenes);
        if (uiOnly)
        {
            // The layout pass runs every frame: it visits the enabled canvases alone, so its cost follows the
            // UI, not the size of the world.
            VisitCanvasesInHierarchyOrder();
        }
        else
        {
            for (int s = 0; s < _scenes.Count; s++)
            {
                var roots = _scenes[s].RootList;
                for (int i = 0; i < roots.Count; i++) VisitWorld(roots[i]);
            }
        }

        if (!uiOnly)
        {
            // Must precede the gizmos: it writes `WorldItems` from index 0 and assigns
            // `WorldCount`, so world items appended earlier would be lost.
            SortWorld(list);
            _system.Gizmos.AppendWorld(list);
        }
        FinishUi(list);
        if (!uiOnly) _system.Gizmos.AppendScreen(list, _system.MainCamera);
        return list;
    }

    private void AddCameras(RenderList list)
    {
        var cameras = _system.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            if (list.CameraCount == list.CameraViews.Length) Array.Resize(ref list.CameraViews, list.CameraCount * 2);
            // Insertion keeps equal depths in enabling order.
            int at = list.CameraCount;
            // Shifts deeper cameras up one place to open the slot. With depths 0 and 1 listed, a
            // new camera of depth 0 moves the 1 along and stops behind the first 0.
            while (at > 0 && list.CameraViews[at - 1].Camera.Depth > cam.Depth)
            {
                list.CameraViews[at] = list.CameraViews[at - 1];
                at--;
            }
            list.CameraViews[at] = new CameraView(cam, cam.ViewProjectionMatrix, cam.BackgroundColor, cam.ClearFlags, cam.CullingMask);
            list.CameraCount++;
        }
    }

    private void VisitWorld(GameObject go)
    {
        // An inactive object ends the walk here, so its children are not visited either.
        if (!go.IsLive || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 1; i < comps.Count; i++)
        {
            // The return leaves the canvas object's own renderers and its children out of the
            // world walk. A disabled canvas does not match, so its object and children are walked
            // as ordinary world objects.
            if (comps[i] is Canvas canvas && canvas.IsActiveAndEnabled)
            {
                VisitCanvas(canvas);
                return;
            }
        }
        if (!_uiOnly) AddWorldComponents(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) VisitWorld(children[i].GameObject);
    }

    private void AddWorldComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 1; i < comps.Count; i++)
        {
            // Caught per component, so one that throws is reported against itself and the loop
            // goes on to the next. An exception from a component that is not a `Behaviour` passes
            // through.
            try
            {
                switch (comps[i])
                {
                    case SpriteRenderer sr when sr.IsActiveAndEnabled && sr.Sprite is not null:
                        AddSprite(sr);
                        break;
                    case ParticleSystem ps when ps.IsActiveAndEnabled && ps.ParticleCount > 0:
                        AddWorldParticles(ps);
                        break;
                }
            }
            catch (Exception ex) when (comps[i] is Behaviour b)
            {
                _world.Fault(b, "Draw", ex);
            }
        }
    }

    private void AddSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var bounds = sprite.LocalBounds;
        var m = sr.Transform.LocalToWorldMatrix;
        float x0 = bounds.XMin, x1 = bounds.XMax, y0 = bounds.YMin, y1 = bounds.YMax;
        // Negating both edges mirrors the quad about the pivot, which is the local origin. A
        // sprite 2 units wide with pivot x 0.25 spans -0.5 to 1.5; flipped, its left edge lies at
        // 0.5 and its right at -1.5, so the unchanged region shows reversed.
        if (sr.FlipX) { x0 = -x0; x1 = -x1; }
        if (sr.FlipY) { y0 = -y0; y1 = -y1; }
        // M43 is the matrix's z translation, so the whole sprite sorts by its object's world z,
        // even when tilted.
        ref var item = ref AddWorldItem(sr.SortingLayerName, sr.SortingOrder, m.M43);
        item.Kind = DrawItemKind.Sprite;
        item.Texture = sprite.Texture;
        item.Region = sprite.Region;
        item.TopLeft = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        item.TopRight = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        item.BottomRight = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        item.BottomLeft = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        item.Color = sr.Color;
        item.Layer = sr.GameObject.Layer;
        // Scratch slots are not cleared between builds; a field left unset would keep the value of
        // the item that last used the slot.
        item.Text = null;
        item.Owner = sr;
    }

    private void AddWorldParticles(ParticleSystem ps)
    {
        var m = ps.Transform.LocalToWorldMatrix;
        bool local = ps.SimulationSpace == SimulationSpace.Local;
        var particles = ps.Particles;
        // One depth for the whole system: its particles tie in the sort and stay together in array
        // order, whatever their own z.
        float depth = m.M43;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            // `TransformNormal` leaves out the translation, so moving the object does not bend the
            // direction of its particles.
            var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
            ref var item = ref AddWorldItem(ps.SortingLayerName, ps.SortingOrder, depth);
            FillParticle(ref item, ps, in p, pos, vel, ui: false);
            item.Layer = ps.GameObject.Layer;
            item.Owner = ps;
        }
    }

    /// <summary>A particle's quad around its centre; UI particles come in canvas space (y up) and leave in reference pixels.</summary>
    private static void FillParticle(ref DrawItem item, ParticleSystem ps, in Particle p, Vector3 centre, Vector3 velocity, bool ui)
    {
        // A lifetime of zero or less counts as fully aged, which also avoids the division. Age 0.5
        // of lifetime 2 gives 0.25.
        float life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        // Scales from 1 at birth to `SizeOverLifetimeEnd` at death: size 2 with end 0.5 is 1.5 at
        // half life.
        float size = p.Size * (1f + (ps.SizeOverLifetimeEnd - 1f) * life);
        float hw = size * 0.5f, hh = hw * ps.Aspect;
        // The quarter turn makes the quad's top edge lead. Velocity (1, 0) gives -90 degrees,
        // which turns the up axis to +x. A nearly still particle has no usable direction and falls
        // back to its own rotation, in degrees.
        float angle = ps.AlignToVelocity && velocity.LengthSquared() > 1e-12f
            ? MathF.Atan2(velocity.Y, velocity.X) - MathF.PI / 2f
            : p.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var ax = new Vector3(c * hw, s * hw, 0f);
        var ay = new Vector3(-s * hh, c * hh, 0f);
        var sprite = ps.Sprite;
        item.Kind = DrawItemKind.Particle;
        item.Texture = sprite?.Texture ?? Texture.White;
        item.Region = sprite?.Region ?? new Rect(0, 0, 1, 1);
        item.TopLeft = centre - ax + ay;
        item.TopRight = centre + ax + ay;
        item.BottomRight = centre + ax - ay;
        item.BottomLeft = centre - ax - ay;
        // Converted after the corners are rotated, so angles mean the same in the world and in the
        // UI, and the y flip applies to finished corners.
        if (ui)
        {
            item.TopLeft = CanvasToScreen(item.TopLeft);
            item.TopRight = CanvasToScreen(item.TopRight);
            item.BottomRight = CanvasToScreen(item.BottomRight);
            item.BottomLeft = CanvasToScreen(item.BottomLeft);
        }
        var color = p.Color;
        if (ps.ColorOverLifetimeEnabled) color *= Color.Lerp(ps.ColorOverLifetimeStart, ps.ColorOverLifetimeEnd, life);
        item.Color = color;
        item.Text = null;
    }

    /// <summary>Canvas space (origin at the screen centre, y up) to reference pixels (origin top-left, y down).</summary>
    private static Vector3 CanvasToScreen(Vector3 p) =>
        new(p.X + Letterbox.ReferenceWidth / 2f, Letterbox.ReferenceHeight / 2f - p.Y, 0f);

    /// <summary>
    /// Reserves the next scratch slot and records its key. Fill the returned reference before
    /// adding another item: growth replaces the array, and later writes would land in the old one.
    /// </summary>
    private ref DrawItem AddWorldItem(string sortingLayer, int order, float depth)
    {
        int index = _worldScratchCount;
        if (index == _worldScratch.Length) Array.Resize(ref _worldScratch, index * 2);
        if (index == _keys.Length) Array.Resize(ref _keys, index * 2);
        // A layer name not yet known is appended to the layer list by this lookup, so its items
        // get the highest index and draw in front.
        _keys[index] = new WorldKey(_system.SortingLayerIndex(sortingLayer), order, depth, _seq++, index);
        _worldScratchCount++;
        return ref _worldScratch[index];
    }

    private void SortWorld(RenderList list)
    {
        int n = _worldScratchCount;
        // A cached Comparison: Array.Sort with an IComparer would allocate a delegate per call.
        _keys.AsSpan(0, n).Sort(s_compareKeys);
        // Takes the larger of the need and a doubling, so one resize suffices however far the
        // count jumped. Entries past `WorldCount` are leftovers.
        if (list.WorldItems.Length < n) Array.Resize(ref list.WorldItems, Math.Max(n, list.WorldItems.Length * 2));
        for (int i = 0; i < n; i++) list.WorldItems[i] = _worldScratch[_keys[i].Index];
        list.WorldCount = n;
    }

    /// <summary>
    /// `Seq` settles ties because the span sort is not stable; `Index` finds the item once the keys
    /// have moved.
    /// </summary>
    private readonly record struct WorldKey(int Layer, int Order, float Depth, int Seq, int Index);

    /// <summary>Sorting layer, order in layer, farther first (the camera looks along +z), then hierarchy order.</summary>
    private static int CompareKeys(WorldKey a, WorldKey b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        // The greater z comes first: depth 5 is drawn before depth 2, which then covers it.
        if (a.Depth != b.Depth) return a.Depth > b.Depth ? -1 : 1;
        return a.Seq.CompareTo(b.Seq);
    }
}
