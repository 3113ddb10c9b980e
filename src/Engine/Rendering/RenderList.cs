namespace Waketrail.Engine.Rendering;

/// <summary>
/// Everything one frame shows, in drawing order, built by <see cref="RenderSystem.BuildRenderList"/> for the host:
/// cameras by depth, each drawing the world items (back to front: sorting layer, order in layer, then
/// farthest first), then the UI items of the canvases (UI canvases by sorting order and hierarchy, each in
/// hierarchy order, then the effects canvases the same way). The lists are reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    internal DrawItem[] WorldItems = new DrawItem[256];
    internal int WorldCount;
    internal DrawItem[] UiItems = new DrawItem[256];
    internal int UiCount;
    internal CameraView[] CameraViews = new CameraView[4];
    internal int CameraCount;
    internal CanvasBatch[] CanvasBatches = new CanvasBatch[8];
    internal int CanvasCount;

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public ReadOnlySpan<CameraView> Cameras => CameraViews.AsSpan(0, CameraCount);

    /// <summary>World items (sprites, world particles), back to front, then the debug lines; corners in world units.</summary>
    public ReadOnlySpan<DrawItem> World => WorldItems.AsSpan(0, WorldCount);

    /// <summary>UI items of all canvases in drawing order, then the debug quads and labels; corners in reference pixels.</summary>
    public ReadOnlySpan<DrawItem> Ui => UiItems.AsSpan(0, UiCount);

    /// <summary>The canvases in drawing order with their ranges of <see cref="Ui"/>.</summary>
    public ReadOnlySpan<CanvasBatch> Canvases => CanvasBatches.AsSpan(0, CanvasCount);

    /// <summary>Index in <see cref="Ui"/> where the effects canvases begin.</summary>
    public int EffectsStart { get; internal set; }

    /// <summary>The world frame it was built in.</summary>
    public int Frame { get; internal set; }

    internal void Clear()
    {
        WorldCount = 0;
        UiCount = 0;
        CameraCount = 0;
        CanvasCount = 0;
        EffectsStart = 0;
    }

    internal ref DrawItem AddWorld()
    {
        if (WorldCount == WorldItems.Length) Array.Resize(ref WorldItems, WorldItems.Length * 2);
        return ref WorldItems[WorldCount++];
    }

    internal static ref DrawItem Add(ref DrawItem[] items, ref int count)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }
}
