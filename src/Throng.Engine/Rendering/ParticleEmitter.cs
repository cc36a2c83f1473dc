using System.Numerics;
using Throng.Engine.Platform;

namespace Throng.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is, in world space.</summary>
    public Vector3 Position;

    /// <summary>Units per second, in world space.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was sent.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Its size when sent (world units across).</summary>
    public float StartSize;

    /// <summary>Its colour when sent.</summary>
    public Vector4 StartColor;

    /// <summary>The size now (world units across).</summary>
    public float Size;

    /// <summary>The colour now.</summary>
    public Vector4 Color;
}

/// <summary>
/// Sends out small blobs that fly, fall and fade: a burst at the start of each cycle plus a steady rate,
/// from a sphere around the object, within a cone about its up axis. Simulated on scaled game time in
/// the engine (so it runs headless too); the window draws the particles. Its own random source keeps
/// effects from changing the game's random sequence.
/// </summary>
public sealed class ParticleEmitter : Renderer, IDrawListItem
{
    private Particle[] _particles = NewBuffer(256);
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _burstDone;
    // Made with the emitter (pooled effects are made at a level's start) and seeded at the first spawn, so the
    // seeds still go out in the order emitters first spawn and that first spawn allocates nothing.
    private readonly GameRandom _random = new(0);
    private bool _seeded;

    /// <summary>An emitter whose particles are expected within two units of its object.</summary>
    public ParticleEmitter()
    {
        LocalExtents = new Vector3(2f);
    }

    /// <summary>Start emitting when the object wakes.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Start a new cycle when one ends; otherwise emitting stops after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float RatePerSecond { get; set; } = 20f;

    /// <summary>Particles sent at once at the start of each cycle.</summary>
    public int Burst { get; set; }

    /// <summary>
    /// Shortest life of a particle in seconds; each draws its life between this and <see cref="LifetimeMax"/>.
    /// </summary>
    public float LifetimeMin { get; set; } = 0.6f;

    /// <summary>Longest life of a particle in seconds.</summary>
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>
    /// Slowest start speed in units per second; each draws its speed between this and <see cref="SpeedMax"/>.
    /// </summary>
    public float SpeedMin { get; set; } = 1f;

    /// <summary>Fastest start speed in units per second.</summary>
    public float SpeedMax { get; set; } = 2f;

    /// <summary>
    /// Smallest start size in world units; each draws its size between this and <see cref="SizeMax"/>.
    /// </summary>
    public float SizeMin { get; set; } = 0.15f;

    /// <summary>Largest start size in world units.</summary>
    public float SizeMax { get; set; } = 0.25f;

    /// <summary>Size at the end of a particle's life as a share of its start size.</summary>
    public float EndSizeFactor { get; set; } = 0.5f;

    /// <summary>Colour of a particle when sent.</summary>
    public Vector4 StartColor { get; set; } = Colors.White;

    /// <summary>Colour at the end of life; particles blend towards it (fade out with alpha 0).</summary>
    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Radius of the sphere particles start in.</summary>
    public float Radius { get; set; }

    /// <summary>Half-angle in degrees of the cone of directions about the object's up; 180 is every way.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>The most particles alive at once; further ones are not emitted.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int size = Math.Max(1, value);
            if (size == _particles.Length)
                return;
            var particles = NewBuffer(size);
            _count = Math.Min(_count, size);
            _particles.AsSpan(0, _count).CopyTo(particles);
            _particles = particles;
        }
    }

    /// <summary>
    /// A particle buffer, kept on the pinned heap, apart from the objects of the figure the emitter belongs to:
    /// every unit carries two effects whose buffers (18 KB each) mostly stay empty, and laid between the
    /// units' objects they spread what a frame reads of each unit over pages of its own.
    /// </summary>
    private static Particle[] NewBuffer(int size) => GC.AllocateArray<Particle>(size, pinned: true);

    /// <summary>True while emitting (particles already out live on after a stop).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>How many times emission has started since creation.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    int IDrawListItem.DrawSlot { get; set; } = -1;

    /// <summary>Starts emitting from the beginning of a cycle; nothing if already playing.</summary>
    public void Play()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        PlayCount++;
        _time = 0f;
        _emitDebt = 0f;
        _burstDone = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _time = 0f;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Sends out <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _particles.Length; i++)
            Spawn();
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        // Room in the drawn list for every emitter there is, made as it is made: a pooled effect first shown in
        // the middle of a level adds nothing.
        SceneDrawables.Of(World).ParticleEmitters.AddRoom(1);
        if (PlayOnAwake)
            Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        SceneDrawables.Of(World).ParticleEmitters.AddRoom(-1);
        base.OnDestroy();
    }

    /// <inheritdoc/>
    protected override void OnRendererEnabled()
    {
        base.OnRendererEnabled();
        SceneDrawables.Of(World).ParticleEmitters.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnRendererDisabled()
    {
        SceneDrawables.Of(World).ParticleEmitters.Remove(this);
        base.OnRendererDisabled();
    }

    /// <inheritdoc/>
    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles and the emission by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
            return;
        Age(seconds);
        if (!IsPlaying)
            return;
        if (!_burstDone)
        {
            _burstDone = true;
            Emit(Burst);
        }
        float duration = Math.Max(1e-3f, Duration);
        float emitting = Math.Min(seconds, duration - _time);
        _emitDebt += Math.Max(0f, emitting) * RatePerSecond;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);
        _time += seconds;
        if (_time >= duration)
        {
            if (Loop)
            {
                _time %= duration;
                _burstDone = false;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void Age(float seconds)
    {
        var gravity = new Vector3(0f, -Gravity * seconds, 0f);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = Vector4.Lerp(p.StartColor, EndColor, t);
            i++;
        }
    }

    private void Spawn()
    {
        var random = _random;
        if (!_seeded)
        {
            random.Reseed(SceneDrawables.Of(World).NextRandomSeed());
            _seeded = true;
        }
        var up = Transform.Up;
        var direction = RandomDirection(random, up);
        ref var p = ref _particles[_count++];
        p.Position = Transform.Position + random.InsideUnitSphere * Radius;
        p.Velocity = direction * random.Range(SpeedMin, SpeedMax);
        p.Age = 0f;
        p.Lifetime = Math.Max(1e-3f, random.Range(LifetimeMin, LifetimeMax));
        p.StartSize = random.Range(SizeMin, SizeMax);
        p.Size = p.StartSize;
        p.StartColor = StartColor;
        p.Color = StartColor;
    }

    private Vector3 RandomDirection(GameRandom random, Vector3 up)
    {
        // Uniform over the spherical cap of the spread angle about up.
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        float cosTheta = 1f + (MathF.Cos(spread) - 1f) * random.Value;
        float sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
        float phi = random.Value * MathF.PI * 2f;
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var forward = Vector3.Cross(side, up);
        return up * cosTheta + (side * MathF.Cos(phi) + forward * MathF.Sin(phi)) * sinTheta;
    }
}
