using System.Collections.Concurrent;
using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Particles;
using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

/// <summary>
/// What a world shows: it reads textures, sprites and fonts, keeps the cameras and particle systems,
/// advances particles, lays out the UI and presses its buttons each frame, and builds the
/// <see cref="RenderList"/> the host draws.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>The sorting layer of renderers that name none.</summary>
    public const string DefaultSortingLayer = "Default";

    private readonly World _world;
    private readonly RenderListBuilder _builder;
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<string> _sortingLayers = new() { DefaultSortingLayer };
    private readonly UiPointer _pointer;
    private readonly ConcurrentQueue<Texture> _decodedAhead = new();
    private uint _particleSeed;
    private bool _uiChanged = true;

    internal RenderSystem(World world)
    {
        _world = world;
        _builder = new RenderListBuilder(world, this);
        _pointer = new UiPointer(world, _builder);
        _particleSeed = (uint)world.Options.Seed * 2654435761u ^ 0x9E3779B9u;
        // Headless, nothing draws: what is read ahead of an image is its size, the pixels only if asked for.
        world.Resources.Register<Texture>(SpriteAssets.TextureExtensions, SpriteAssets.ReadTexture,
            world.Options.Headless ? SpriteAssets.ReadSizeAhead : DecodeAhead);
        world.Resources.Register<Sprite>(SpriteAssets.SpriteExtensions, SpriteAssets.ReadSprite);
        world.Resources.Register<Font>(Font.Extensions, Font.Read);
    }

    /// <summary>
    /// Set by a host that uploads the textures a load decodes ahead (<see cref="TryTakeDecodedAhead"/>) over the
    /// load's frames: such a load then activates once they are all uploaded, so its first frame uploads nothing.
    /// </summary>
    public bool HostUploadsAhead { get; set; }

    /// <summary>True while a texture decoded ahead waits for the host's upload (always false unless the host uploads ahead).</summary>
    public bool HasUploadsWaiting => HostUploadsAhead && !_decodedAhead.IsEmpty;

    /// <summary>The next texture decoded ahead of a load, for the host to upload before it is first drawn.</summary>
    public bool TryTakeDecodedAhead([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture? texture) => _decodedAhead.TryDequeue(out texture);

    private readonly Queue<Texture> _released = new();

    /// <summary>A texture no loaded scene uses any more, for the host to free from the device (only when the host uploads).</summary>
    internal void Release(Texture texture)
    {
        if (HostUploadsAhead) _released.Enqueue(texture);
    }

    /// <summary>The next texture to free from the device (the host frees it; drawn again, it is uploaded anew).</summary>
    public bool TryTakeReleased([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture? texture) => _released.TryDequeue(out texture);

    // Runs on a worker; the queue is read by the host on the main thread.
    private Texture? DecodeAhead(string file, string resourcePath)
    {
        var texture = SpriteAssets.DecodeAhead(file, resourcePath);
        if (texture is not null && HostUploadsAhead) _decodedAhead.Enqueue(texture);
        return texture;
    }

    /// <summary>Debug lines and labels drawn over this frame's picture (shown only while enabled).</summary>
    public GizmoBuffer Gizmos { get; } = new();

    /// <summary>Sorting layers in drawing order (back to front).</summary>
    public IReadOnlyList<string> SortingLayers => _sortingLayers;

    /// <summary>Sets the sorting layers, back to front; "Default" is kept (first unless listed elsewhere).</summary>
    public void SetSortingLayers(params string[] names)
    {
        _sortingLayers.Clear();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !_sortingLayers.Contains(n)) _sortingLayers.Add(n);
        if (!_sortingLayers.Contains(DefaultSortingLayer)) _sortingLayers.Insert(0, DefaultSortingLayer);
    }

    internal int SortingLayerIndex(string name)
    {
        var layers = _sortingLayers;
        for (int i = 0; i < layers.Count; i++)
            if (ReferenceEquals(layers[i], name) || layers[i] == name) return i;
        // An unknown layer goes in front of the known ones, once, with a warning naming it.
        _world.Log.Warning($"Sorting layer \"{name}\" is not among the sorting layers ({string.Join(", ", layers)}); it draws in front of them.");
        layers.Add(name);
        return layers.Count - 1;
    }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return null;
        }
    }

    /// <summary>The button the pointer pressed and still holds, if any.</summary>
    public Button? PressedButton => _pointer.Pressed;

    /// <summary>The button under the pointer this frame, if any.</summary>
    public Button? HoveredButton => _pointer.Hovered;

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Enabled canvases in no particular order; the layout pass sorts them into hierarchy order.</summary>
    internal List<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _uiChanged = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _uiChanged = true;
    }

    /// <summary>
    /// Something the layout reads changed: a UI rectangle or transform, a canvas (added, removed, its order), the
    /// enabled state or hit switches of a graphic, button or group, or the UI hierarchy. The next frame lays out.
    /// </summary>
    internal void UiChanged() => _uiChanged = true;

    /// <summary>The components whose state the layout reads (the drawing reads more, but builds in full each time).</summary>
    internal static bool IsLaidOut(Component c) => c is RectTransform or Graphic or Button or CanvasGroup or Canvas;

    internal void AddParticleSystem(ParticleSystem ps)
    {
        if (!_particleSystems.Contains(ps)) _particleSystems.Add(ps);
    }

    internal void RemoveParticleSystem(ParticleSystem ps) => _particleSystems.Remove(ps);

    /// <summary>Seeds for particle generators, in creation order, from the world's seed.</summary>
    internal uint NextParticleSeed()
    {
        _particleSeed = _particleSeed * 1664525u + 1013904223u;
        return _particleSeed | 1u;
    }

    /// <summary>
    /// Step 8 of the frame: particles advance, the UI is laid out if anything it reads changed since the last
    /// layout (the layout is in reference pixels, so the window's size is not among its inputs), and the pointer
    /// presses buttons.
    /// </summary>
    internal void Update(float deltaTime)
    {
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var ps = _particleSystems[i];
            if (!ps.IsActiveAndEnabled) continue;
            try { ps.Simulate(deltaTime); }
            catch (Exception ex) { _world.Fault(ps, "Simulate", ex); }
        }
        if (_uiChanged) LayoutUi();
        _pointer.Process();
    }

    /// <summary>Lays out every canvas now, so UI rectangles (<see cref="RectTransform.ScreenRect"/>) are current.</summary>
    public void LayoutUi()
    {
        _builder.Build(uiOnly: true);
        // Cleared after the build: the layout's own writes (a canvas held at the screen centre, an anchored
        // position written to its transform) are its output, not a change to lay out again.
        _uiChanged = false;
    }

    /// <summary>Builds this frame's render list (reused: valid until the next build); it lays the UI out as well.</summary>
    public RenderList BuildRenderList()
    {
        var list = _builder.Build(uiOnly: false);
        _uiChanged = false;
        return list;
    }

    /// <summary>The topmost UI graphic under a screen point (reference pixels) that the pointer can hit, as of the last layout.</summary>
    public Graphic? RaycastUi(Vector2 screen) => _pointer.HitGraphic(screen);

    /// <summary>
    /// The interactable button a press at a screen point (reference pixels) goes to, as of the last layout; game
    /// code leaves such a press to the UI instead of acting on the world under it.
    /// </summary>
    public Button? ButtonAt(Vector2 screen) => _pointer.ButtonAt(screen);
}
