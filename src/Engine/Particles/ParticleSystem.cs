using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Particles;

/// <summary>Where new particles start and which way they fly, in the emitter's frame.</summary>
public enum EmitterShape
{
    /// <summary>Inside a sphere of the radius, flying outwards.</summary>
    Sphere,
    /// <summary>The upper (+Y) half of the sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of the radius, flying up (+Y) within the cone angle.</summary>
    Cone,
    /// <summary>Inside a box (the box size, or a cube of twice the radius), flying up (+Y).</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move along with the emitter.</summary>
    Local,
}

/// <summary>A value picked at random between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public static implicit operator MinMax(float constant) => new(constant, constant);
}

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle as the renderer reads it; positions are in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// Emits and moves particles in game time; the host draws <see cref="Particles"/>. Buffers are
/// allocated for <see cref="MaxParticles"/> up front, so playing allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    readonly List<ParticleBurst> bursts = new();
    // One list a thread for every system's walk of its children: its own would be made at its first play in each scene.
    [ThreadStatic] static List<ParticleSystem>? childBuffer;
    Particle[] particles = Array.Empty<Particle>();
    Particle[] worldView = Array.Empty<Particle>();
    float[] startSizes = Array.Empty<float>();
    int count;
    int maxParticles = 1000;
    bool playing, emitting, autoStarted;
    float cycleTime, emitDebt;
    int simulationStep, viewStep = -1, viewTransformVersion = -1;

    public ParticleSystem() => Allocate(maxParticles);

    // ---- settings ----

    Core.WorldRandom? ownRandom;

    /// <summary>
    /// Draws this system's numbers from a sequence of its own instead of the world's, so a purely
    /// decorative effect leaves every other draw of a seeded run where it was.
    /// </summary>
    public void UseOwnRandom(int seed) => ownRandom = new Core.WorldRandom(seed);

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    /// <summary>Plays whenever the object becomes active; turning it off right after adding the component still counts.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set
        {
            playOnAwake = value;
            if (!value && autoStarted) { autoStarted = false; playing = emitting = false; }
        }
    }
    bool playOnAwake = true;

    public MinMax StartLifetime { get; set; } = new(1f);
    public MinMax StartSpeed { get; set; } = new(2f);
    public MinMax StartSize { get; set; } = new(0.2f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour reached at the end of a particle's life; null keeps the start colour.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Alpha falls to zero over a particle's life.</summary>
    public bool FadeOut { get; set; }
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public EmitterShape EmissionShape { get; set; } = EmitterShape.Cone;
    public float Radius { get; set; } = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Full size of the box shape; null makes a cube of twice the radius.</summary>
    public Vector3? BoxSize { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int max = Math.Max(0, value);
            if (max == maxParticles) return;
            maxParticles = max;
            Allocate(max);
        }
    }

    /// <summary>Primitive the host draws each particle as: "sphere", "cube" or "spark".</summary>
    public string Shape { get; set; } = "sphere";
    /// <summary>Drawn unlit, glowing in its colour.</summary>
    public bool Emissive { get; set; }

    public ParticleSystem AddBurst(float time, int count)
    {
        bursts.Add(new ParticleBurst(time, count));
        return this;
    }

    public void ClearBursts() => bursts.Clear();

    // ---- state ----

    /// <summary>From Play until Stop, or for a non-looping system until its cycle ended and its last particle died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Playing, or particles still alive.</summary>
    public new bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Live particles in world space, valid until the next frame step.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (SimulationSpace == SimulationSpace.World || !Attached) return new ReadOnlySpan<Particle>(particles, 0, count);
            var t = Transform;
            if (viewStep != simulationStep || viewTransformVersion != t.Version)
            {
                var m = t.LocalToWorld;
                var rotation = t.Rotation;
                for (int i = 0; i < count; i++)
                {
                    var p = particles[i];
                    p.Position = Vector3.Transform(p.Position, m);
                    p.Velocity = Vector3.Transform(p.Velocity, rotation);
                    worldView[i] = p;
                }
                viewStep = simulationStep;
                viewTransformVersion = t.Version;
            }
            return new ReadOnlySpan<Particle>(worldView, 0, count);
        }
    }

    // ---- control ----

    /// <summary>Starts a new cycle unless already playing; child systems too when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (!playing) StartCycle();
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        playing = emitting = false;
        autoStarted = false;
        if (withChildren) ForChildren(static c => c.Stop(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        simulationStep++;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Emits particles now, whether playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var frame = EmitterFrame();
        for (int i = 0; i < count && this.count < maxParticles; i++) Spawn(in frame);
        simulationStep++;
    }

    void StartCycle()
    {
        playing = emitting = true;
        cycleTime = 0;
        emitDebt = 0;
    }

    void ForChildren(Action<ParticleSystem> action)
    {
        if (!Attached) return;
        var children = childBuffer ?? new List<ParticleSystem>();
        childBuffer = null; // a walk started from inside this one takes a list of its own
        GameObject.GetComponentsInChildren(children);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c != this) action(c);
        }
        children.Clear();
        childBuffer = children;
    }

    // ---- life-cycle ----

    protected override void OnEnable()
    {
        if (!playOnAwake) return;
        count = 0;
        StartCycle();
        autoStarted = true;
    }

    protected override void Update() => Simulate(World.Clock.DeltaTime);

    void Simulate(float dt)
    {
        autoStarted = false;
        if (dt <= 0) return;
        if (count == 0 && !emitting)
        {
            // Idle (most effects between their bursts): nothing to move, so the emitter's frame is not needed.
            Settle();
            simulationStep++;
            return;
        }
        var frame = EmitterFrame();
        var gravity = frame.Gravity * dt;
        bool fade = FadeOut;
        var start = StartColor;
        var end = EndColor ?? start;
        bool shade = fade || EndColor.HasValue;
        float sizeFactor = EndSizeFactor;

        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order does not matter to the renderer.
                count--;
                particles[i] = particles[count];
                startSizes[i] = startSizes[count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            if (shade)
            {
                var c = Color.Lerp(start, end, t);
                p.Color = fade ? c.WithAlpha(c.A * (1f - t)) : c;
            }
            if (sizeFactor != 1f) p.Size = startSizes[i] * (1f + (sizeFactor - 1f) * t);
            i++;
        }

        if (emitting) Emission(dt, in frame);
        else Settle();
        simulationStep++;
    }

    // A finished burst stops playing once its last particle is gone.
    void Settle()
    {
        if (playing && !Looping && count == 0 && cycleTime >= Duration) playing = false;
    }

    void Emission(float dt, in Frame frame)
    {
        float duration = Math.Max(Duration, 1e-4f);
        float from = cycleTime, to = cycleTime + dt;

        emitDebt += RateOverTime * dt;
        int byRate = (int)emitDebt;
        emitDebt -= byRate;
        for (int i = 0; i < byRate && count < maxParticles; i++) Spawn(in frame);

        if (!Looping)
        {
            FireBursts(from, MathF.Min(to, duration), includeEnd: to >= duration, in frame);
            cycleTime = to;
            if (to >= duration)
            {
                emitting = false;
                if (count == 0) playing = false;
            }
            return;
        }
        // A cycle boundary inside this step fires the rest of the old cycle and the start of the new one.
        while (to >= duration)
        {
            FireBursts(from, duration, includeEnd: false, in frame);
            from = 0;
            to -= duration;
        }
        FireBursts(from, to, includeEnd: false, in frame);
        cycleTime = to;
    }

    /// <summary>Bursts in [from, to): back-to-back steps never fire one twice; a non-looping cycle's end counts.</summary>
    void FireBursts(float from, float to, bool includeEnd, in Frame frame)
    {
        for (int b = 0; b < bursts.Count; b++)
        {
            float at = bursts[b].Time;
            if (at < from || !(at < to || (includeEnd && at <= to))) continue;
            int n = bursts[b].Count;
            for (int i = 0; i < n && count < maxParticles; i++) Spawn(in frame);
        }
    }

    // ---- spawning ----

    readonly struct Frame(Matrix4x4 toWorld, Quaternion rotation, bool world, Vector3 gravity)
    {
        public readonly Matrix4x4 ToWorld = toWorld;
        public readonly Quaternion Rotation = rotation;
        public readonly bool World = world;
        public readonly Vector3 Gravity = gravity;
    }

    Frame EmitterFrame()
    {
        var down = new Vector3(0, -Gravity, 0);
        if (!Attached) return new Frame(Matrix4x4.Identity, Quaternion.Identity, true, down);
        var t = Transform;
        bool world = SimulationSpace == SimulationSpace.World;
        // Local particles live in the emitter's frame, so world gravity is turned into it.
        var g = world ? down : Vector3.Transform(down, Quaternion.Inverse(t.Rotation));
        return new Frame(t.LocalToWorld, t.Rotation, world, g);
    }

    void Spawn(in Frame frame)
    {
        var random = ownRandom ?? World.Random;
        Vector3 position, direction;
        float radius = Radius;
        switch (EmissionShape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                var v = random.InsideUnitSphere();
                if (EmissionShape == EmitterShape.Hemisphere) v.Y = MathF.Abs(v.Y);
                position = v * radius;
                direction = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
                break;
            }
            case EmitterShape.Cone:
            {
                var disc = InsideUnitDisc(random);
                position = new Vector3(disc.X * radius, 0, disc.Y * radius);
                var tilt = InsideUnitDisc(random) * MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
                direction = Vector3.Normalize(new Vector3(tilt.X, 1f, tilt.Y));
                break;
            }
            default:
            {
                var size = BoxSize ?? new Vector3(radius * 2f);
                position = new Vector3(random.Range(-0.5f, 0.5f) * size.X, random.Range(-0.5f, 0.5f) * size.Y, random.Range(-0.5f, 0.5f) * size.Z);
                direction = Vector3.UnitY;
                break;
            }
        }
        var velocity = direction * Pick(StartSpeed, random);
        if (frame.World)
        {
            position = Vector3.Transform(position, frame.ToWorld);
            velocity = Vector3.Transform(velocity, frame.Rotation);
        }
        float size0 = Pick(StartSize, random);
        int i = count++;
        startSizes[i] = size0;
        particles[i] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Size = size0,
            Color = StartColor,
            Age = 0,
            Lifetime = Math.Max(Pick(StartLifetime, random), 1e-3f),
        };
    }

    static float Pick(MinMax range, Core.WorldRandom random) => range.Min == range.Max ? range.Min : random.Range(range.Min, range.Max);

    static Vector2 InsideUnitDisc(Core.WorldRandom random)
    {
        while (true)
        {
            var v = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    void Allocate(int max)
    {
        Array.Resize(ref particles, max);
        Array.Resize(ref startSizes, max);
        worldView = new Particle[max];
        if (count > max) count = max;
        viewStep = -1;
    }
}
