using System.Numerics;
using Waketrail.Engine.Core;
using Waketrail.Engine.Rendering;

namespace Waketrail.Engine.Particles;

/// <summary>
/// Emits and moves small sprites: a steady rate and timed bursts, each particle with a random lifetime,
/// speed, size, rotation and colour, pulled by gravity and tinted over its life. Never holds more than
/// <see cref="MaxParticles"/>, which may change at any time. In the world it draws among sprites (by sorting
/// layer and order); under a canvas it draws in the canvas's hierarchy order, in reference pixels.
/// Particle storage grows only when the maximum grows, so a running system does not allocate.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>World units per second squared that a gravity modifier of 1 pulls down with.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private float _time;
    private float _emitAccumulator;
    private uint _rng;
    private bool _playing;
    private bool _emitting;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts a new cycle after <see cref="Duration"/>; otherwise emission ends there.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Most particles alive at once; lowering it removes the excess at once.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = new(5f);

    /// <summary>Units per second at birth.</summary>
    public FloatRange StartSpeed { get; set; } = new(5f);

    /// <summary>Width at birth, in units (reference pixels under a canvas).</summary>
    public FloatRange StartSize { get; set; } = new(1f);

    /// <summary>Rotation at birth in degrees (ignored when aligned to velocity).</summary>
    public FloatRange StartRotation { get; set; } = new(0f);

    public ColorRange StartColor { get; set; } = new(Color.White);

    /// <summary>Multiple of <see cref="Gravity"/> pulling along −y of the simulation space.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Width and height of the box shape.</summary>
    public Vector2 ShapeSize { get; set; } = Vector2.One;

    /// <summary>Radius of the circle shape.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Direction of flight for point and box shapes, in the system's space (normalised when used).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>Random deviation from <see cref="Direction"/>, degrees to either side.</summary>
    public float SpreadAngle { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>When on, the colour is multiplied by a blend from the start to the end colour over each particle's life.</summary>
    public bool ColorOverLifetimeEnabled { get; set; }
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    /// <summary>Size multiplier reached at the end of a particle's life (1 keeps the size).</summary>
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>The particle's picture; none draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Height over width of each particle (long thin quads for rain).</summary>
    public float Aspect { get; set; } = 1f;

    /// <summary>Turns each particle so its height runs along its velocity.</summary>
    public bool AlignToVelocity { get; set; }

    public string SortingLayerName { get; set; } = RenderSystem.DefaultSortingLayer;
    public int SortingOrder { get; set; }

    /// <summary>True from <see cref="Play"/> until it has stopped and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or resumes) emitting from the start of a cycle if it was stopped.</summary>
    public void Play()
    {
        if (!_emitting)
        {
            _time = 0f;
            _emitAccumulator = 0f;
        }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes <paramref name="count"/> particles now (as far as the maximum allows).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int room = _maxParticles - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void Awake()
    {
        _rng = World.Rendering.NextParticleSeed();
        // Sized once when the system is made (a pooled effect is made at load): its first burst in play then
        // allocates nothing.
        EnsureCapacity(MostAlive());
    }

    /// <summary>
    /// The most particles its rate and bursts can keep alive at once (within the maximum): a second's rate lives
    /// at most the longest lifetime, and a cycle's bursts overlap the following cycles they outlive.
    /// </summary>
    internal int MostAlive()
    {
        float longest = Math.Max(StartLifetime.Min, StartLifetime.Max);
        if (longest <= 0f) return 0;
        double alive = Math.Ceiling(Math.Max(0f, RateOverTime) * longest) + 1;
        long perCycle = 0;
        foreach (var burst in Bursts) perCycle += (long)Math.Max(0, burst.Count) * Math.Max(1, burst.Cycles);
        double cycles = Looping && Duration > 0f ? Math.Ceiling(longest / Duration) + 1 : 1;
        alive += perCycle * cycles;
        return (int)Math.Min(_maxParticles, alive);
    }

    protected override void OnEnable()
    {
        World.Rendering.AddParticleSystem(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        World.Rendering.RemoveParticleSystem(this);
        _emitting = false;
        _playing = false;
        _count = 0;
    }

    /// <summary>Ages and moves the particles, then emits this frame's new ones.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var pull = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        var particles = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float from = _time;
            _time += dt;
            float duration = MathF.Max(Duration, 0.0001f);
            if (_time >= duration)
            {
                EmitBursts(from, duration);
                if (Looping)
                {
                    _time %= duration;
                    EmitBursts(0f, _time);
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
            else
            {
                EmitBursts(from, _time);
            }
            _emitAccumulator += RateOverTime * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitBursts(float from, float to)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float t = burst.Time + c * burst.Interval;
                if (t >= from && t < to) Emit(burst.Count);
            }
        }
    }

    /// <summary>Makes room for <paramref name="count"/> particles now, so that a limit raised later allocates nothing.</summary>
    public void Reserve(int count) => EnsureCapacity(count);

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length) return;
        // Doubling, not capped at the limit: a limit that rises a drop at a time (the title's rain) would
        // otherwise copy the whole array at every rise.
        int size = Math.Max(16, _particles.Length * 2);
        if (size < needed) size = needed;
        Array.Resize(ref _particles, size);
    }

    private void Spawn()
    {
        float lifetime = StartLifetime.Lerp(Next());
        if (lifetime <= 0f) return;
        Vector2 offset;
        Vector2 direction;
        switch (Shape)
        {
            case ParticleShape.Box:
                offset = new Vector2((Next() - 0.5f) * ShapeSize.X, (Next() - 0.5f) * ShapeSize.Y);
                direction = Spread(Direction);
                break;
            case ParticleShape.Circle:
                float angle = Next() * MathF.Tau;
                float radius = ShapeRadius * MathF.Sqrt(Next());
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                offset = direction * radius;
                break;
            default:
                offset = Vector2.Zero;
                direction = Spread(Direction);
                break;
        }
        var velocity = new Vector3(direction * StartSpeed.Lerp(Next()), 0f);
        var position = new Vector3(offset, 0f);
        if (SimulationSpace == SimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, m);
            var worldDir = Vector3.TransformNormal(velocity, m);
            float speed = velocity.Length();
            velocity = worldDir.LengthSquared() > 0f ? Vector3.Normalize(worldDir) * speed : Vector3.Zero;
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = lifetime,
            Size = StartSize.Lerp(Next()),
            Rotation = StartRotation.Lerp(Next()),
            Color = StartColor.Lerp(Next()),
        };
    }

    private Vector2 Spread(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-12f) direction = Vector2.UnitY;
        direction = Vector2.Normalize(direction);
        if (SpreadAngle == 0f) return direction;
        float a = (Next() * 2f - 1f) * SpreadAngle * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c);
    }

    /// <summary>A float in [0, 1) from the system's own generator, so particles never disturb the game's random sequence.</summary>
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
