namespace Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the node's local z axis, along +z, spreading up to <see cref="ParticleSystem.ShapeAngle"/> at the rim.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outward from its centre.</summary>
    Sphere,
}

/// <summary>Whether live particles move with the system's node (local) or stay where they were emitted (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear,

    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A particle emitter, simulated in the component update in scaled game time (so it runs the same headless and in
/// the window, and freezes when time is paused). Each frame live particles age, fall and move first, then new ones
/// are emitted: <see cref="EmissionRate"/> a second over a cycle of <see cref="Duration"/> seconds, plus the
/// <see cref="Bursts"/>; a looping system starts a new cycle, a one-shot system stops emitting after one. A particle
/// dies once its age reaches its lifetime. Randomness (start positions and directions) comes from the system's own
/// generator, seeded at each fresh <see cref="Play"/> from <see cref="RandomSeed"/>, or, with
/// <see cref="UseAutoRandomSeed"/>, by one draw from the shared <see cref="EngineRandom"/>: a seeded run replays.
/// Play, stop and clear act on the systems of the object's descendants too unless told otherwise. Disabling the
/// component or deactivating its object stops it and clears its particles.
/// </summary>
public sealed class ParticleSystem : SceneComponent
{
    protected internal override bool TakesPartInDrawing => true;

    /// <summary>Gravity at a modifier of 1, in units per second squared, straight down in world space.</summary>
    public const float Gravity = 9.81f;

    readonly List<Particle> particles = [];
    double cycleTime;
    int emittedInCycle;
    bool[] burstFired = [];
    bool playing;
    bool emitting;
    uint rng;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts playing when the component becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted per second of the cycle.</summary>
    public float EmissionRate { get; set; } = 10f;

    public bool EmissionEnabled { get; set; } = true;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Gravity"/>; 0 leaves particles flying straight.</summary>
    public float GravityModifier { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>The cone's spread in degrees at the rim of its base.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 1f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Draw the seed from the shared random source at each fresh play (true), or use <see cref="RandomSeed"/>.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    public uint RandomSeed { get; set; }

    /// <summary>Playing: emitting, or a one-shot cycle's particles still alive. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Not playing and no particle alive.</summary>
    public bool IsStopped => !playing && particles.Count == 0;

    public int ParticleCount => particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)cycleTime;

    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Where a particle is in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>True while this system (or, with children, one below it) plays or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        var systems = Systems(withChildren);
        try
        {
            foreach (var s in systems)
            {
                if (s.playing || s.particles.Count > 0) return true;
            }

            return false;
        }
        finally
        {
            Release(systems);
        }
    }

    /// <summary>Starts playing; a stopped system starts a new cycle (live particles stay). Playing ones are left as they are.</summary>
    public void Play(bool withChildren = true)
    {
        var systems = Systems(withChildren);
        foreach (var s in systems) s.PlaySelf();
        Release(systems);
    }

    /// <summary>Stops emitting; <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        var systems = Systems(withChildren);
        foreach (var s in systems)
        {
            s.playing = false;
            s.emitting = false;
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) s.particles.Clear();
        }

        Release(systems);
    }

    /// <summary>Removes the live particles; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        var systems = Systems(withChildren);
        foreach (var s in systems) s.particles.Clear();
        Release(systems);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (rng == 0) Seed();
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances the system by <paramref name="seconds"/> as a frame of that length would.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f || destroyed) return;
        Age(seconds);
        if (!emitting) return;

        double end = cycleTime + seconds, duration = Math.Max(Duration, 0f);
        EmitBetween(Math.Min(end, duration));
        if (end < duration)
        {
            cycleTime = end;
            return;
        }

        if (!Looping || duration <= 0)
        {
            cycleTime = duration;
            emitting = false;
            return;
        }

        // A long frame may cover several cycles; each gets its emission and bursts.
        double rest = end - duration;
        int cycles = 0;
        while (true)
        {
            StartCycle();
            EmitBetween(Math.Min(rest, duration));
            if (rest < duration || ++cycles > 100) break;
            rest -= duration;
        }

        cycleTime = Math.Min(rest, duration);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    // A deactivated effect (one stored back in its pool) ends with nothing left over, so its next use starts fresh.
    protected override void OnDisable() => Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);

    protected override void Update()
    {
        Simulate(Engine.Time.DeltaTime);
        // A one-shot cycle has ended and its last particle died: the system has stopped by itself.
        if (playing && !emitting && particles.Count == 0) playing = false;
    }

    void PlaySelf()
    {
        if (playing) return;
        playing = true;
        emitting = true;
        Seed();
        StartCycle();
        particles.EnsureCapacity(ExpectedPeak());
    }

    // The most particles one cycle keeps alive at once, near enough: what the rate emits over a lifetime (over the one
    // cycle when that is shorter and does not loop) plus every burst, at most MaxParticles. Taken once at the first
    // play, so a new system does not grow its list step by step.
    int ExpectedPeak()
    {
        double window = Looping ? StartLifetime : Math.Min(StartLifetime, Math.Max(Duration, 0f));
        double fromRate = EmissionEnabled && EmissionRate > 0f ? Math.Ceiling(EmissionRate * Math.Max(window, 0.0)) : 0;
        double fromBursts = 0;
        if (EmissionEnabled)
        {
            for (int b = 0; b < Bursts.Count; b++) fromBursts += Math.Max(Bursts[b].Count, 0);
        }

        return (int)Math.Min(Math.Max(MaxParticles, 0), fromRate + fromBursts);
    }

    void Seed()
    {
        rng = UseAutoRandomSeed ? (uint)EngineRandom.Range(int.MinValue, int.MaxValue) : RandomSeed;
        if (rng == 0) rng = 0x6D2B79F5u;
    }

    void StartCycle()
    {
        cycleTime = 0;
        emittedInCycle = 0;
        if (burstFired.Length != Bursts.Count) burstFired = new bool[Bursts.Count];
        else Array.Clear(burstFired);
    }

    void EmitBetween(double until)
    {
        if (!EmissionEnabled) return;
        int target = EmissionRate > 0f ? (int)Math.Floor(until * EmissionRate) : 0;
        if (target > emittedInCycle)
        {
            for (int i = emittedInCycle; i < target; i++) EmitOne();
            emittedInCycle = target;
        }

        if (burstFired.Length != Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            if (burstFired[b] || Bursts[b].Time > until) continue;
            burstFired[b] = true;
            for (int i = 0; i < Bursts[b].Count; i++) EmitOne();
        }
    }

    void Age(float dt)
    {
        var gravity = Vector3.Down * (Gravity * GravityModifier);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f) gravity = Transform.InverseTransformDirection(gravity);
        int kept = 0;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }

        particles.RemoveRange(kept, particles.Count - kept);
    }

    void EmitOne()
    {
        if (particles.Count >= MaxParticles || StartLifetime <= 0f) return;
        Vector3 position, direction;
        if (Shape == ParticleShape.Sphere)
        {
            var v = InsideBall();
            position = v * ShapeRadius;
            direction = v.SqrMagnitude > 1e-8f ? v.Normalized : Vector3.Up;
        }
        else
        {
            float angle = NextFloat() * 2f * MathF.PI;
            float radial = MathF.Sqrt(NextFloat());
            var across = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            position = across * (radial * ShapeRadius);
            float tilt = Mathf.Clamp(ShapeAngle, 0f, 90f) * radial * Mathf.Deg2Rad;
            direction = across * MathF.Sin(tilt) + Vector3.Forward * MathF.Cos(tilt);
        }

        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        particles.Add(new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed,
            Lifetime = StartLifetime,
            Size = StartSize,
            Color = StartColor,
        });
    }

    Vector3 InsideBall()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.SqrMagnitude <= 1f) return v;
        }
    }

    // A small counter-based generator (a 32-bit integer hash of a Weyl sequence): cheap, and the system's own.
    float NextFloat()
    {
        uint z = rng += 0x9E3779B9u;
        z ^= z >> 16;
        z *= 0x21F0AAADu;
        z ^= z >> 15;
        z *= 0x735A2D97u;
        z ^= z >> 15;
        return (z >> 8) / 16777216f;
    }

    /// <summary>Lists reused by <see cref="Systems"/>; a call inside another's walk (none does so today) takes a fresh one.</summary>
    static readonly Stack<List<ParticleSystem>> SpareLists = new();

    static ParticleSystem() => ProcessState.Register(typeof(ParticleSystem), SpareLists.Clear);

    /// <summary>This system, or it and every system below it (inactive ones too), in a list to hand back to <see cref="Release"/>.</summary>
    List<ParticleSystem> Systems(bool withChildren)
    {
        var list = SpareLists.TryPop(out var spare) ? spare : [];
        if (!withChildren || !EngineObject.IsAlive(SceneObject)) list.Add(this);
        else SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    static void Release(List<ParticleSystem> list)
    {
        list.Clear();
        SpareLists.Push(list);
    }
}
