using System.Globalization;

namespace Waketrail.Game.Tools;

/// <summary>
/// Texts the debug overlay shows, made once and kept: numbers by their shown value and labels by their owner and
/// state, so a steady overlay allocates nothing. Emptied when it grows past <see cref="Limit"/> entries.
/// </summary>
internal sealed class LabelCache
{
    public const int Limit = 4096;

    private readonly Dictionary<int, string> _milliseconds = new();
    private readonly Dictionary<long, string> _bytes = new();
    private readonly Dictionary<(object Owner, int State), string> _labels = new();

    /// <summary>"12.3 ms", to a tenth of a millisecond.</summary>
    public string Milliseconds(float ms)
    {
        int tenths = (int)MathF.Round(Math.Clamp(ms, 0f, 9999f) * 10f);
        if (_milliseconds.TryGetValue(tenths, out var text)) return text;
        if (_milliseconds.Count >= Limit) _milliseconds.Clear();
        text = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        _milliseconds[tenths] = text;
        return text;
    }

    /// <summary>"0 B", "812 B" or "12.5 KB" per frame, to three figures.</summary>
    public string Bytes(long bytes)
    {
        long key = bytes < 1000 ? Math.Max(0, bytes) : -(long)Math.Round(bytes / 102.4);
        if (_bytes.TryGetValue(key, out var text)) return text;
        if (_bytes.Count >= Limit) _bytes.Clear();
        text = key >= 0
            ? key.ToString(CultureInfo.InvariantCulture) + " B/frame"
            : (-key / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB/frame";
        _bytes[key] = text;
        return text;
    }

    /// <summary>The label of an owner in a state, made by <paramref name="make"/> the first time.</summary>
    public string Label<TOwner>(TOwner owner, int state, Func<TOwner, int, string> make) where TOwner : class
    {
        if (_labels.TryGetValue((owner, state), out var text)) return text;
        if (_labels.Count >= Limit) _labels.Clear();
        text = make(owner, state);
        _labels[(owner, state)] = text;
        return text;
    }

    /// <summary>Forgets the labels of owners (at a scene change, so destroyed objects are let go).</summary>
    public void ForgetOwners() => _labels.Clear();
}
