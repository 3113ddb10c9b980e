namespace Waketrail.Engine.Animation;

/// <summary>
/// The playhead of one clip: time since the pass began (in clip seconds, not wrapped), events between the last update
/// and this one, and the pose. A pass begins when the clip is (re)started; an event at time e fires when the playhead
/// reaches e in the pass, and again at each round k·length + e of a looping clip. An event at the very start time of
/// a pass fires in the pass's first update.
/// </summary>
internal sealed class ClipPlayback
{
    private const int MaxRoundsPerUpdate = 64;

    public AnimationClip? Clip;
    public ClipBinding? Binding;
    public double Time;
    public bool Fresh;

    /// <summary>Changes on every start; event handlers that restart playback are noticed by it.</summary>
    public int Generation;

    /// <summary>Seconds of one round; a missing or empty clip counts as 1 s so normalised time still moves.</summary>
    public double Length => Clip is { Length: > 0f } c ? c.Length : 1d;

    public bool Loop => Clip?.Loop ?? false;

    public double NormalizedTime => Time / Length;

    /// <summary>True when a clip that does not loop has reached its end.</summary>
    public bool Finished => !Loop && Time >= Length - 1e-6;

    public void Start(AnimationClip? clip, ClipBinding? binding, double time)
    {
        Clip = clip;
        Binding = binding;
        Time = Math.Max(0d, time);
        Fresh = true;
        Generation++;
        binding?.ForgetShownFrames();
    }

    public void Stop()
    {
        Clip = null;
        Binding = null;
        Time = 0d;
        Fresh = false;
        Generation++;
    }

    /// <summary>
    /// Moves the playhead by <paramref name="delta"/> seconds and fires the events passed. Returns false when an event
    /// handler restarted or stopped this playback (the caller then leaves it alone for this update).
    /// </summary>
    public bool Advance(double delta)
    {
        double from = Time;
        double to = from + Math.Max(0d, delta);
        Time = to;
        bool inclusive = Fresh;
        Fresh = false;
        if (Clip is null || Binding is null || Clip.Events.Count == 0) return true;

        var events = Clip.Events;
        double length = Clip.Length;
        int generation = Generation;
        if (!Clip.Loop || length <= 0d)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time;
                if (Passed(at, from, to, inclusive) && !FireAndCheck(i, generation)) return false;
            }
            return true;
        }

        long first = (long)Math.Floor(from / length);
        long last = Math.Min((long)Math.Floor(to / length), first + MaxRoundsPerUpdate);
        for (long k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = k * length + events[i].Time;
                if (Passed(at, from, to, inclusive) && !FireAndCheck(i, generation)) return false;
            }
        }
        return true;
    }

    private static bool Passed(double at, double from, double to, bool inclusive)
        => (inclusive ? at >= from - 1e-6 : at > from + 1e-6) && at <= to + 1e-6;

    private bool FireAndCheck(int index, int generation)
    {
        Binding!.Fire(index);
        return Generation == generation;
    }

    /// <summary>Writes the pose at the playhead (held at the end for clips that do not loop).</summary>
    public void Apply()
    {
        if (Clip is null || Binding is null) return;
        double length = Clip.Length;
        double t = Time;
        if (length <= 0d) t = 0d;
        else if (Clip.Loop) t -= Math.Floor(t / length) * length;
        else if (t > length) t = length;
        Binding.Apply((float)t);
    }
}
