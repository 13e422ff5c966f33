using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the object's position in a cone around its +Z of half-angle <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,
    /// <summary>From inside a sphere of radius <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>From inside a box of size <see cref="ParticleSystem.ShapeBoxSize"/>, flying along +Z.</summary>
    Box,
}

/// <summary>Whether particles move with the object after they are born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were born in the world.</summary>
    World,
    /// <summary>Particles move with the object.</summary>
    Local,
}

/// <summary>A number picked uniformly between two bounds for each particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static implicit operator ParticleRange(float value) => new(value, value);
}

/// <summary>A one-off emission of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle (positions in world space, or local space for <see cref="ParticleSimulationSpace.Local"/>).</summary>
public struct Particle
{
    /// <summary>Position.</summary>
    public Vector3 Position;
    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Colour at birth.</summary>
    public Color StartColor;
    /// <summary>Size at birth.</summary>
    public float StartSize;
    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime;
    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Fraction of the life lived, in [0, 1].</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Mathf.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A particle emitter simulated headless each frame (in scaled time unless <see cref="UseUnscaledTime"/>): emission
/// rate and bursts over a looping cycle, start lifetime, speed, size and colour, colour and size over life, and gravity.
/// The desktop draws the particles as camera-facing soft discs tinted by the material colour.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // The buffer grows with the live particles up to MaxParticles, so a short effect never pays for a full cap; an
    // instance of a template starts with room for the most particles its settings can have alive at once.
    private Particle[] _particles = Array.Empty<Particle>();
    private int _maxParticles = 1000;
    private int _count;
    private float _emitDebt;
    private float _cycleTime;
    private bool _freshCycle;
    private bool _playing;
    private bool _emitting;
    private GameRandom _random = new(7919);

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether the cycle repeats; otherwise emission stops after one cycle.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed at birth.</summary>
    public ParticleRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter at birth.</summary>
    public ParticleRange StartSize { get; set; } = 1f;

    /// <summary>Colour at birth (picked between this and <see cref="StartColorMax"/>).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Second colour for a random start colour; equal to <see cref="StartColor"/> when unset.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiple of world gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Largest number of live particles; emissions beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            _maxParticles = n;
            if (_particles.Length > n) Array.Resize(ref _particles, n);
            _count = Math.Min(_count, n);
        }
    }

    /// <summary>Whether particles move with the object.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    private List<ParticleBurst> _bursts = new();

    /// <summary>Bursts in each cycle (a template writes them as <c>[{"Time": 0, "Count": 25}]</c>).</summary>
    public List<ParticleBurst> Bursts
    {
        get => _bursts;
        set => _bursts = value ?? new List<ParticleBurst>();
    }

    /// <summary>Emitter shape.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Cone base or sphere radius.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Box emitter size.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Colour multiplied over life from <see cref="ColorOverLifetimeStart"/> to <see cref="ColorOverLifetimeEnd"/>.</summary>
    public bool ColorOverLifetime { get; set; }

    /// <summary>Colour multiplier at birth.</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;

    /// <summary>Colour multiplier at death.</summary>
    public Color ColorOverLifetimeEnd { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Size multiplied over life from <see cref="SizeOverLifetimeStart"/> to <see cref="SizeOverLifetimeEnd"/>.</summary>
    public bool SizeOverLifetime { get; set; }

    /// <summary>Size multiplier at birth.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    /// <summary>Size multiplier at death.</summary>
    public float SizeOverLifetimeEnd { get; set; }

    /// <summary>Whether the system is running (live particles still move after <see cref="Stop"/> until they die).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Whether new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Particles the buffer holds before it has to grow.</summary>
    public int Capacity => _particles.Length;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Reseeds the system's own random generator (so tests and replays repeat exactly).</summary>
    public void SetRandomSeed(int seed) => _random = new GameRandom(seed);

    /// <summary>Starts (or resumes) emitting from the start of a cycle; with children, also every particle system below.</summary>
    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, static ps =>
        {
            if (!ps._playing)
            {
                ps._cycleTime = 0;
                ps._freshCycle = true;
                ps._emitDebt = 0;
            }
            ps._playing = true;
            ps._emitting = true;
        });
    }

    /// <summary>Stops emitting; live particles play out (or vanish at once with clear).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForSelfAndChildren(withChildren, ps =>
        {
            ps._emitting = false;
            ps._playing = false;
            if (clear) ps._count = 0;
        });
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, static ps => ps._count = 0);

    /// <summary>Emits a number of particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances the simulation by dt seconds: ages and moves particles, removes dead ones, emits new ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting) return;

        float from = _freshCycle ? -1f : _cycleTime;
        _freshCycle = false;
        _cycleTime += dt;
        float rateTime = dt;
        foreach (var b in Bursts)
        {
            if (b.Time > from && b.Time <= _cycleTime) Emit(b.Count);
        }
        if (_cycleTime >= Duration)
        {
            if (Loop)
            {
                _cycleTime -= Duration;
                // Bursts at the start of the next cycle that this step already passed.
                foreach (var b in Bursts)
                {
                    if (b.Time <= _cycleTime) Emit(b.Count);
                }
            }
            else
            {
                rateTime -= _cycleTime - Duration;
                _emitting = false;
                _playing = false;
            }
        }
        _emitDebt += EmissionRate * Math.Max(0, rateTime);
        // A hair of tolerance so that sums like 30 × 0.4 do not lose a particle to rounding.
        int n = (int)(_emitDebt + 1e-4f);
        _emitDebt -= n;
        for (int i = 0; i < n; i++) EmitOne();
    }

    /// <summary>The colour of a particle now (start colour times colour over life).</summary>
    public Color GetColor(in Particle p) => ColorOverLifetime
        ? p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, p.NormalizedAge)
        : p.StartColor;

    /// <summary>The diameter of a particle now (start size times size over life).</summary>
    public float GetSize(in Particle p) => SizeOverLifetime
        ? p.StartSize * Mathf.LerpUnclamped(SizeOverLifetimeStart, SizeOverLifetimeEnd, p.NormalizedAge)
        : p.StartSize;

    /// <summary>A particle's position in world space.</summary>
    public Vector3 GetWorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            float maxSize = 0;
            for (int i = 0; i < _count; i++)
            {
                b.Encapsulate(GetWorldPosition(_particles[i]));
                maxSize = Math.Max(maxSize, _particles[i].StartSize);
            }
            b.Extents += new Vector3(maxSize);
            return b;
        }
    }

    protected override void OnInstantiated()
    {
        base.OnInstantiated();
        int peak = PeakParticles();
        if (_particles.Length < peak) Array.Resize(ref _particles, peak);
    }

    /// <summary>The most particles alive at once that the emission settings allow (rate over a lifetime, plus bursts), within the cap.</summary>
    public int PeakParticles()
    {
        float life = StartLifetime.Max;
        float emitting = Loop ? life : Math.Min(life, Duration);
        long peak = (long)MathF.Ceiling(Math.Max(0f, EmissionRate) * emitting) + 1;
        long bursts = 0;
        foreach (var b in Bursts) bursts += Math.Max(0, b.Count);
        // A looping burst can come round again while its earlier particles still live.
        if (Loop && Duration > 0f) bursts *= Math.Max(1, (long)MathF.Ceiling(life / Duration));
        return (int)Math.Min(_maxParticles, peak + bursts);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _playing = _emitting = false;
        _count = 0;
    }

    private void EmitOne()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        Vector3 localPos, localDir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                localDir = _random.OnUnitSphere();
                localPos = localDir * (ShapeRadius * MathF.Cbrt(_random.Value));
                break;
            case ParticleShape.Box:
                localPos = new Vector3(_random.Range(-0.5f, 0.5f) * ShapeBoxSize.X, _random.Range(-0.5f, 0.5f) * ShapeBoxSize.Y, _random.Range(-0.5f, 0.5f) * ShapeBoxSize.Z);
                localDir = Vector3.UnitZ;
                break;
            default:
                var disc = _random.InsideUnitCircle() * ShapeRadius;
                localPos = new Vector3(disc.X, disc.Y, 0);
                float tan = MathF.Tan(Mathf.Clamp(ShapeAngle, 0, 89.9f) * Mathf.Deg2Rad);
                var spread = ShapeRadius > 1e-6f ? disc / ShapeRadius * tan : _random.InsideUnitCircle() * tan;
                localDir = Vector3.Normalize(new Vector3(spread.X, spread.Y, 1));
                break;
        }
        float speed = Pick(StartSpeed);
        ref var p = ref _particles[_count++];
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            p.Position = t.TransformPoint(localPos);
            p.Velocity = t.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = 0;
        p.Lifetime = Math.Max(1e-3f, Pick(StartLifetime));
        p.StartSize = Pick(StartSize);
        p.StartColor = StartColorMax is { } max ? Color.Lerp(StartColor, max, _random.Value) : StartColor;
    }

    private float Pick(ParticleRange r) => r.Min == r.Max ? r.Min : _random.Range(r.Min, r.Max);

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren || GameObjectOrNull == null) return;
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (!ReferenceEquals(ps, this)) action(ps);
        }
    }
}
