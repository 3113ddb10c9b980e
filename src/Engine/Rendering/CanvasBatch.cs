using Waketrail.Engine.Ui;

namespace Waketrail.Engine.Rendering;

/// <summary>The UI items of one canvas: a range of <see cref="RenderList.Ui"/>.</summary>
public readonly record struct CanvasBatch(Canvas Canvas, int Start, int Count);
