using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Waketrail.Engine.Core;

namespace Waketrail.Engine.Audio;

/// <summary>
/// The 16-bit samples of a long clip (music) read from its file as they play, a page at a time into a few pages of
/// memory, the next page read by the reader thread (<see cref="PageReader"/>) while the one before it plays. Held
/// whole, the piece of the zone played, the title's and the next zone's read ahead sat in memory together
/// (megabytes). The file is opened for each read and shared while it is, so nothing keeps a designer's tools from
/// rewriting it while the game runs; a file cut short or gone while it plays sounds silent past what is left.
/// </summary>
internal sealed unsafe class StreamedPcm16
{
    /// <summary>Clips at least this long stream; shorter ones (effects, played often and at once) are held whole.</summary>
    public const float MinSeconds = 5f;

    /// <summary>Sample frames in a page: 0.37 s at 44.1 kHz, so a frame's mixing crosses at most a page or two.</summary>
    public const int PageFrames = 16384;

    // Two voices of the clip at once (a seek's cross-fade out of the old place) each hold a page and read ahead one.
    private const int Slots = 4;

    private const int Empty = 0, Queued = 1, Reading = 2, Ready = 3;

    private readonly string _path;
    private readonly long _dataStart;
    private readonly int _frames;
    private readonly int _channels;
    private readonly NativeBuffer<short>?[] _pages = new NativeBuffer<short>?[Slots];
    private readonly int[] _pageOf = [-1, -1, -1, -1];
    private readonly int[] _state = new int[Slots];
    private readonly long[] _used = new long[Slots];
    private readonly SlotRead[] _reads = new SlotRead[Slots];
    private long _uses;
    private volatile string? _readError;
    private bool _warned;

    /// <summary>The samples of a file; the first page is read now, so that starting the clip reads nothing.</summary>
    public StreamedPcm16(string path, long dataStart, int frames, int channels)
    {
        _path = path;
        _dataStart = dataStart;
        _frames = frames;
        _channels = channels;
        for (int i = 0; i < Slots; i++) _reads[i] = new SlotRead(this, i);
        _pageOf[0] = 0;
        Fill(0);
        _state[0] = Ready;
    }

    /// <summary>Number of pages; the last may be short.</summary>
    public int PageCount => (_frames + PageFrames - 1) / PageFrames;

    /// <summary>Bytes of samples held in memory now.</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (var page in _pages) bytes += page is null ? 0 : page.Length * sizeof(short);
            return bytes;
        }
    }

    /// <summary>
    /// On the mixing thread: the samples of a page, from its first frame, and one frame more past its end (the
    /// next page's first; after the last page the clip's first, which a loop interpolates towards). The next page
    /// (with <paramref name="loop"/>, the first after the last) is handed to the reader. Valid until the next call.
    /// </summary>
    public short* Page(int page, bool loop)
    {
        int slot = Find(page);
        if (slot < 0)
        {
            // A page not read ahead (a seek, a loop point) is read by the reader too, and waited for: the mixing
            // thread opens no file (a file opened is a few objects made, and a read that may wait on the disk).
            slot = Victim(keep: -1);
            _pageOf[slot] = page;
            if (!Request(slot))
            {
                _state[slot] = Reading;
                Fill(slot);
                Volatile.Write(ref _state[slot], Ready);
            }
        }
        WaitFor(slot);
        _used[slot] = ++_uses;

        int next = page + 1 < PageCount ? page + 1 : loop ? 0 : -1;
        if (next >= 0 && next != page && Find(next) < 0)
        {
            int ahead = Victim(keep: slot);
            if (ahead >= 0)
            {
                _pageOf[ahead] = next;
                if (!Request(ahead))
                {
                    _pageOf[ahead] = -1;
                    Volatile.Write(ref _state[ahead], Empty);
                }
            }
        }
        if (_readError is { } error && !_warned)
        {
            _warned = true;
            Logging.Log.Warning($"Audio file {_path} could not be read while playing ({error}); what is missing plays silent.");
        }
        // The buffers live as long as this object, which the clip being mixed holds.
        return _pages[slot]!.Pointer;
    }

    /// <summary>Copies interleaved samples from <paramref name="firstSample"/> out of the file as floats (any thread).</summary>
    public void Read(long firstSample, Span<float> into)
    {
        Span<short> chunk = stackalloc short[2048];
        using var file = Open();
        for (int done = 0; done < into.Length;)
        {
            int n = Math.Min(chunk.Length, into.Length - done);
            ReadFile(file, _dataStart + (firstSample + done) * sizeof(short), chunk[..n]);
            for (int i = 0; i < n; i++) into[done + i] = chunk[i] * AudioClip.Pcm16Scale;
            done += n;
        }
    }

    private int Find(int page)
    {
        for (int i = 0; i < Slots; i++)
            if (_pageOf[i] == page && Volatile.Read(ref _state[i]) != Empty) return i;
        return -1;
    }

    // The least recently used slot that the reader is not reading into, other than the one kept; -1 when none.
    private int Victim(int keep)
    {
        int best = -1;
        for (int i = 0; i < Slots; i++)
        {
            if (i == keep) continue;
            int state = Volatile.Read(ref _state[i]);
            if (state is Queued or Reading) continue;
            if (best < 0 || _used[i] < _used[best]) best = i;
        }
        if (best >= 0 || keep >= 0) return best;
        // Every slot is being read ahead: the first is taken once its read is done.
        WaitFor(0);
        return 0;
    }

    // Hands a slot's page to the reader; false when its queue is full.
    private bool Request(int slot)
    {
        Volatile.Write(ref _state[slot], Queued);
        return PageReader.Queue(_reads[slot]);
    }

    // A page from the system's file cache takes the reader microseconds.
    private void WaitFor(int slot)
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _state[slot]) != Ready) spin.SpinOnce(sleep1Threshold: -1);
    }

    private void Fill(int slot)
    {
        var buffer = _pages[slot] ??= new NativeBuffer<short>((PageFrames + 1) * _channels);
        var samples = buffer.Span;
        int first = _pageOf[slot] * PageFrames;
        int count = Math.Min(PageFrames, _frames - first);
        bool last = first + count >= _frames;
        using var file = Open();
        // One frame past the page: the next page's first, read with it; after the last page, the clip's first.
        ReadFile(file, _dataStart + (long)first * _channels * sizeof(short), samples[..((count + (last ? 0 : 1)) * _channels)]);
        if (last) ReadFile(file, _dataStart, samples.Slice(count * _channels, _channels));
        GC.KeepAlive(buffer);
    }

    // Null when the file cannot be opened (gone, or no longer readable): what it held plays silent.
    private SafeFileHandle? Open()
    {
        try { return File.OpenHandle(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _readError ??= ex.Message;
            return null;
        }
    }

    // Short of the file's end (cut while playing) the rest is silence; the mixing thread says so once.
    private void ReadFile(SafeFileHandle? file, long offset, Span<short> into)
    {
        var bytes = MemoryMarshal.AsBytes(into);
        int done = 0;
        try
        {
            while (file is not null && done < bytes.Length)
            {
                int n = RandomAccess.Read(file, bytes[done..], offset + done);
                if (n <= 0)
                {
                    _readError ??= "the file ends early";
                    break;
                }
                done += n;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _readError ??= ex.Message;
        }
        bytes[done..].Clear();
    }

    /// <summary>A slot's read ahead, run by the <see cref="PageReader"/>; made once, so queueing one allocates nothing.</summary>
    internal sealed class SlotRead(StreamedPcm16 owner, int slot)
    {
        public void Execute()
        {
            Volatile.Write(ref owner._state[slot], Reading);
            owner.Fill(slot);
            Volatile.Write(ref owner._state[slot], Ready);
        }
    }
}
