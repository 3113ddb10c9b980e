namespace Waketrail.Engine.Animation;

/// <summary>Sprite frames shown one after another at a frame rate, on the animated object or a descendant.</summary>
public sealed class SpriteFrameTrack
{
    public SpriteFrameTrack(string path, float frameRate, IEnumerable<string> frames)
    {
        Path = path ?? string.Empty;
        FrameRate = frameRate > 0f ? frameRate : 12f;
        Frames = frames.ToArray();
    }

    /// <summary>Path from the animated object to the object that shows the frames ("" for the object itself).</summary>
    public string Path { get; }

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    /// <summary>The frame keys (sprite references) in order.</summary>
    public IReadOnlyList<string> Frames { get; }

    /// <summary>Seconds the frames take: count ÷ rate.</summary>
    public float Duration => Frames.Count / FrameRate;

    /// <summary>The frame shown at <paramref name="time"/> seconds (the last one holds).</summary>
    public int FrameAt(float time)
    {
        if (Frames.Count == 0) return -1;
        int i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        return Math.Clamp(i, 0, Frames.Count - 1);
    }
}
