namespace Waketrail.Engine.Animation;

/// <summary>
/// Advances the animators and clip players of a world once per frame (after tweens, before late updates), and reads
/// animation content: clips ("*.anim.yaml"), controllers ("*.controller.yaml") and override controllers
/// ("*.overrideController.yaml"). Components enabled during the update start at the next one.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator?> _animators = new();
    private readonly List<ClipPlayer?> _players = new();
    private bool _dirty;

    internal AnimationSystem(World world)
    {
        _world = world;
        AnimationContentReaders.Register(world.Resources);
    }

    /// <summary>Animators that are enabled on active objects.</summary>
    public int AnimatorCount => _animators.Count - Holes(_animators);

    /// <summary>Clip players that are enabled on active objects.</summary>
    public int ClipPlayerCount => _players.Count - Holes(_players);

    /// <summary>Runs transitions, state hooks and clip events for one frame.</summary>
    internal void Update(float deltaTime)
    {
        float unscaled = _world.Time.UnscaledDeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try { a.Tick(a.UseUnscaledTime ? unscaled : deltaTime); }
            catch (Exception ex) { _world.Fault(a, "Tick", ex); }
        }
        count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _players[i];
            if (p is null) continue;
            try { p.Tick(p.UseUnscaledTime ? unscaled : deltaTime); }
            catch (Exception ex) { _world.Fault(p, "Tick", ex); }
        }
        if (_dirty) Compact();
    }

    internal void Add(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.SystemIndex < 0) return;
        _animators[a.SystemIndex] = null;
        a.SystemIndex = -1;
        _dirty = true;
    }

    internal void Add(ClipPlayer p)
    {
        if (p.SystemIndex >= 0) return;
        p.SystemIndex = _players.Count;
        _players.Add(p);
    }

    internal void Remove(ClipPlayer p)
    {
        if (p.SystemIndex < 0) return;
        _players[p.SystemIndex] = null;
        p.SystemIndex = -1;
        _dirty = true;
    }

    private void Compact()
    {
        _dirty = false;
        int keep = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.SystemIndex = keep;
            _animators[keep++] = a;
        }
        _animators.RemoveRange(keep, _animators.Count - keep);
        keep = 0;
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (p is null) continue;
            p.SystemIndex = keep;
            _players[keep++] = p;
        }
        _players.RemoveRange(keep, _players.Count - keep);
    }

    private static int Holes<T>(List<T?> list) where T : class
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] is null) n++;
        return n;
    }
}
