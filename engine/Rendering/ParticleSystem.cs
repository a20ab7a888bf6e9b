using System.Runtime.CompilerServices;
using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted (smoke trails behind a moving car).</summary>
    World = 1,
}

public enum ParticleBlendMode
{
    /// <summary>Blended by alpha (smoke, dust).</summary>
    Alpha = 0,

    /// <summary>Added to the picture (sparks, flames).</summary>
    Additive = 1,
}

/// <summary>One live particle. Positions are world space, or local to the emitter in <see cref="ParticleSimulationSpace.Local"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}

/// <summary>The emission switch and rate of a <see cref="ParticleSystem"/>; particles per second = rate × multiplier.</summary>
/// <remarks>The values live on the system itself, so its per-frame idle check reads no second object.</remarks>
public sealed class ParticleEmission
{
    private readonly ParticleSystem system;

    internal ParticleEmission(ParticleSystem system) => this.system = system;

    /// <summary>Emission on or off, default on. Off keeps live particles alive; they fade out by their lifetime.</summary>
    public bool Enabled
    {
        get => system.EmissionOn;
        set => system.EmissionOn = value;
    }

    /// <summary>Particles per second of scaled time, default 10. Negative values count as 0.</summary>
    public float RateOverTime
    {
        get => system.EmissionRate;
        set => system.EmissionRate = value;
    }

    /// <summary>Factor on the rate, default 1 (collision sparks scale it with the impact).</summary>
    public float RateMultiplier
    {
        get => system.EmissionRateMultiplier;
        set => system.EmissionRateMultiplier = value;
    }

    /// <summary>Particles per second actually emitted while playing and enabled.</summary>
    public float EffectiveRate => Math.Max(0f, RateOverTime) * Math.Max(0f, RateMultiplier);
}

/// <summary>
/// Emits, moves and ages particles every frame on scaled time, without any window, so tests can count them. The
/// window backend draws them as camera-facing sprites that shrink or grow by <see cref="EndSizeMultiplier"/> and fade
/// out over the last third of their life. At most <see cref="MaxParticles"/> (and the quality level's particle
/// budget) live at once; emission beyond that is dropped.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    internal static readonly ComponentRegistry<ParticleSystem> Registry = new();

    private static readonly ContextLocal<StrongBox<uint>> seedCounterBox = new(static () => new(0x9E3779B9u));
    private static uint seedCounter { get => seedCounterBox.Value.Value; set => seedCounterBox.Value.Value = value; }

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float emitAccumulator;
    private float playTime;
    private bool playing;
    private bool startedOnce;
    private uint random = NextSeed();

    // The emission values, kept here for the idle check (see ParticleEmission).
    internal bool EmissionOn = true;
    internal float EmissionRate = 10f, EmissionRateMultiplier = 1f;

    private ParticleEmission emission;

    public ParticleSystem() => emission = new ParticleEmission(this);

    /// <summary>Emission switch and rate.</summary>
    public ParticleEmission Emission => emission;

    /// <summary>Shortcut for <see cref="ParticleEmission.Enabled"/>.</summary>
    public bool EmissionEnabled
    {
        get => EmissionOn;
        set => EmissionOn = value;
    }

    /// <summary>Shortcut for <see cref="ParticleEmission.RateOverTime"/> (particles per second).</summary>
    public float RateOverTime
    {
        get => EmissionRate;
        set => EmissionRate = value;
    }

    /// <summary>Shortcut for <see cref="ParticleEmission.RateMultiplier"/>.</summary>
    public float RateMultiplier
    {
        get => EmissionRateMultiplier;
        set => EmissionRateMultiplier = value;
    }

    /// <summary>Speed of new particles along the emitter's forward cone in m/s, default 5.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Diameter of new particles in metres, default 1.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Colour of new particles, default white.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Life of a particle in seconds, default 5.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Size at the end of life relative to the start size, default 1.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Factor on gravity (−9.81 m/s² along Y), default 0.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half angle in degrees of the emission cone around the object's forward, default 25.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius in metres of the disc particles start on, default 0.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Most live particles, default 1000.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Emission restarts after <see cref="Duration"/>, default on.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Emission time of one cycle in seconds, default 5.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Start playing before the first frame update, default on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Where particles live, default world.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>How the backend blends the sprites, default alpha.</summary>
    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>Playing: emits while emission is on. False after <see cref="Stop"/>, and for a non-looping system once its duration is over and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing, emission on and (when not looping) inside the duration.</summary>
    public bool IsEmitting => playing && EmissionOn && (Looping || playTime < Duration);

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Most particles this system may hold under the current quality level.</summary>
    public int Capacity => Math.Max(0, Math.Min(MaxParticles, QualitySettings.ParticleBudget));

    /// <summary>Starts (or keeps) playing; a finished non-looping system restarts its cycle.</summary>
    public void Play()
    {
        startedOnce = true;
        if (!playing || (!Looping && playTime >= Duration))
        {
            playTime = 0f;
            emitAccumulator = 0f;
        }
        playing = true;
    }

    /// <summary>Stops emitting; live particles keep moving and fade out by their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        startedOnce = true;
        playing = false;
        emitAccumulator = 0f;
        if (clear) Clear();
    }

    /// <summary>
    /// Sizes the particle buffer for <see cref="Capacity"/> now, so the first emission does not allocate it (pooled
    /// effects reserve when they are made; otherwise the buffer is made on the first emission).
    /// </summary>
    public void Reserve()
    {
        int capacity = Capacity;
        if (particles.Length < capacity) Array.Resize(ref particles, capacity);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="particleCount"/> particles now, playing or not (bursts).</summary>
    public void Emit(int particleCount)
    {
        if (particleCount > 0) Spawn(particleCount);
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds (the frame update calls it with the scaled frame time).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f || Idle) return;
        Age(deltaTime);
        if (!playing) return;

        bool inCycle = Looping || playTime < Duration;
        if (inCycle && EmissionOn)
        {
            emitAccumulator += Math.Max(0f, EmissionRate) * Math.Max(0f, EmissionRateMultiplier) * deltaTime;
            // A small tolerance keeps float round-off from dropping a due particle (10/s at 50 frames/s).
            int due = (int)(emitAccumulator + 1e-4f);
            emitAccumulator -= due;
            if (due > 0 && Spawn(due) < due) emitAccumulator = 0f;
        }
        playTime += deltaTime;
        if (Looping && Duration > 0f && playTime >= Duration) playTime -= Duration;
        if (!Looping && playTime >= Duration && count == 0) playing = false;
    }

    /// <summary>Colour of a particle now: its start colour with the end-of-life fade applied to alpha.</summary>
    public static Color ColorOf(in Particle particle)
    {
        float life = particle.Lifetime > 0f ? particle.Age / particle.Lifetime : 1f;
        float fade = Math.Clamp((1f - life) * 3f, 0f, 1f);
        var c = particle.StartColor;
        return new Color(c.R, c.G, c.B, c.A * fade);
    }

    /// <summary>Diameter of a particle now in metres.</summary>
    public float SizeOf(in Particle particle)
    {
        float life = particle.Lifetime > 0f ? Math.Clamp(particle.Age / particle.Lifetime, 0f, 1f) : 1f;
        return particle.StartSize * (1f + (EndSizeMultiplier - 1f) * life);
    }

    // A copy starts as a field-by-field clone: without its own emission it would switch its original's.
    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        emission = new ParticleEmission(this);
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);

    protected internal override void Start()
    {
        if (PlayOnAwake && !startedOnce) Play();
    }

    protected internal override void Update()
    {
        if (!Idle) Simulate(Time.DeltaTime);
    }

    // Nothing alive and nothing to emit: a looping system's cycle clock has nothing to drive, so a frame costs nothing.
    private bool Idle => count == 0 && (!playing || (Looping && !EmissionOn));

    private void Age(float deltaTime)
    {
        if (count == 0) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * deltaTime, 0f);
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed without shifting.
                particles[i] = particles[count - 1];
                count--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
    }

    // Emits up to wanted particles as one batch (the budget and the emitter's pose read once); returns how many.
    private int Spawn(int wanted)
    {
        int capacity = Capacity;
        if (count >= capacity || StartLifetime <= 0f) return 0;
        if (particles.Length < capacity) Array.Resize(ref particles, capacity);

        int spawn = Math.Min(wanted, capacity - count);
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        var origin = world ? Transform.Position : Vector3.Zero;
        for (int n = 0; n < spawn; n++)
        {
            var direction = RandomConeDirection();
            var offset = ShapeRadius > 0f ? RandomDiscOffset() * ShapeRadius : Vector3.Zero;
            Vector3 position, velocity;
            if (world)
            {
                position = origin + Vector3.Transform(offset, rotation);
                velocity = Vector3.Transform(direction, rotation) * StartSpeed;
            }
            else
            {
                position = offset;
                velocity = direction * StartSpeed;
            }
            particles[count++] = new Particle
            {
                Position = position,
                Velocity = velocity,
                Age = 0f,
                Lifetime = StartLifetime,
                StartSize = StartSize,
                StartColor = StartColor,
            };
        }
        return spawn;
    }

    private Vector3 RandomConeDirection()
    {
        float angle = Math.Clamp(ShapeAngle, 0f, 90f) * MathF.PI / 180f;
        // Uniform over the spherical cap around +Z.
        float cosMax = MathF.Cos(angle);
        float z = 1f - NextFloat() * (1f - cosMax);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        float phi = NextFloat() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomDiscOffset()
    {
        float r = MathF.Sqrt(NextFloat());
        float phi = NextFloat() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0f);
    }

    private float NextFloat()
    {
        // xorshift32: cheap, allocation-free and deterministic per system.
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    private static uint NextSeed()
    {
        seedCounter = seedCounter * 747796405u + 2891336453u;
        return seedCounter | 1u;
    }
}
