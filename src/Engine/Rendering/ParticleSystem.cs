using System.Numerics;

namespace GetawayGrid.Engine;

public enum ParticleSpace { Local, World }

public enum EmitShape
{
    /// <summary>All particles leave from the centre in random directions.</summary>
    Sphere,
    /// <summary>Random directions in the upper half (y up).</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> of the object's forward (+z) axis.</summary>
    Cone,
}

public enum ParticleBlend { Alpha, Additive }

/// <summary>One live particle. Position and velocity are world or local as the system simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public Color StartColor;
}

/// <summary>
/// Billboard particles: bursts and continuous emission, lifetime, speed, size and colour over life,
/// gravity, world or local space. It plays until emission has stopped (by <see cref="Stop"/> or the end
/// of a one-shot duration) and the last particle has died. Its random draws are its own, so effects
/// never shift the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Component
{
    public readonly record struct Burst(float Time, int Count);

    private Particle[] _particles = [];
    private int _count;
    private GameRandom? _random;
    private bool _emitting;
    private float _emitClock;
    private float _emitDebt;
    private int _nextBurst;
    private bool _everPlayed;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public int MaxParticles { get; set; } = 300;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public Burst[] Bursts { get; set; } = [];

    public EmitShape Shape { get; set; } = EmitShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this distance of the centre.</summary>
    public float ShapeRadius { get; set; }

    public Vector2 StartLifetime { get; set; } = new(1f, 1f);
    public Vector2 StartSpeed { get; set; } = new(2f, 2f);
    public Vector2 StartSize { get; set; } = new(0.5f, 0.5f);
    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;
    public Curve SizeOverLife { get; set; } = new(1f);
    public Gradient ColorOverLife { get; set; } = new();
    /// <summary>Share of gravity (9.81 down) the particles feel; negative rises.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Velocity kept per second (1 keeps all, 0.1 leaves a tenth after one second).</summary>
    public float Drag { get; set; } = 1f;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;
    /// <summary>Above zero, particles draw as streaks this many seconds of travel long (sparks).</summary>
    public float StretchSeconds { get; set; }

    /// <summary>Emitting, or waiting for live particles to die.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting; while it already emits this does nothing, and live particles always carry on.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        MarkBusy();
        _everPlayed = true;
        _emitClock = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Back as built: stopped, empty, never played (for an object reused as a new one).</summary>
    public void ResetAsNew()
    {
        _emitting = false;
        _count = 0;
        _everPlayed = false;
        _emitClock = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    internal override void ResetAsBuilt(Component recipe) => ResetAsNew();

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    private float Density => Math.Clamp(World.Rendering.Settings.ParticleDensity, 0f, 1f);

    // A burst keeps at least one particle, so a thinned effect still shows.
    private int Thinned(int count) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(count * Density));

    /// <summary>Whether it has been played since it was made (tests and effects that fire once).</summary>
    public bool HasPlayed => _everPlayed;

    protected internal override void OnCreate()
    {
        // Seeded from the world's seed and creation order: reproducible, and separate from the game's draws.
        _random = new GameRandom(unchecked(World.Seed * 31 + (int)Sequence * 7919 + 17));
        // Room for as many as can be alive at once, made with the effect: grown at its first big burn
        // instead, a pooled car's smoke would allocate in the middle of a run.
        EnsureRoom();
    }

    private void EnsureRoom()
    {
        int peak = Math.Max(64, PeakCount());
        if (_particles.Length >= peak) return;
        var grown = new Particle[peak];
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    /// <summary>The most particles the settings can keep alive at once (bursts and a lifetime of emission), within the cap.</summary>
    public int PeakCount()
    {
        float life = MathF.Max(0f, MathF.Max(StartLifetime.X, StartLifetime.Y));
        float duration = MathF.Max(0.01f, Duration);
        int bursts = 0;
        for (int i = 0; i < Bursts.Length; i++) bursts += Math.Max(0, Bursts[i].Count);
        // A looping effect fires its bursts again every cycle while the earlier ones still live; a
        // one-shot may be played again before the last play's particles have died.
        bursts *= Looping ? (int)MathF.Ceiling(life / duration) + 1 : 2;
        float emitted = EmissionRate * (Looping ? life : MathF.Min(life, duration));
        double peak = bursts + Math.Ceiling(Math.Max(0f, emitted)) + 2;
        return (int)Math.Clamp(peak, 4, Math.Max(4, MaxParticles));
    }

    // Built on a live object, the effect gets its settings after its creation call: by its start they are in.
    protected internal override void OnStart() => EnsureRoom();

    protected internal override void OnEnable()
    {
        World.Rendering.AddEffect(this);
        if (IsPlaying) MarkBusy();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        World.Rendering.RemoveEffect(this);
        World.Rendering.RemoveBusy(this);
        Stop(clear: true);
    }

    /// <summary>Place in the render world's list of systems with work to do, or -1.</summary>
    internal int BusySlot = -1;

    // Only systems that emit or have live particles are advanced each frame; most sit idle.
    private void MarkBusy()
    {
        if (BusySlot < 0 && EnabledCalled && !IsDestroyed) World.Rendering.AddBusy(this);
    }

    /// <summary>Particle size and colour now, from its start values and its age.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = p.Lifetime > 0 ? MathUtil.Clamp01(p.Age / p.Lifetime) : 1f;
        size = p.StartSize * SizeOverLife.Evaluate(t);
        color = p.StartColor * ColorOverLife.Evaluate(t);
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorld);

    public Vector3 WorldVelocity(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Velocity : Vector3.TransformNormal(p.Velocity, Transform.LocalToWorld);

    internal void Advance(float dt)
    {
        // Most systems (a car's fire and smoke, a muzzle's sparks) sit idle most of the time.
        if (dt <= 0f || (_count == 0 && !_emitting)) return;
        // Age and move the live ones; dead ones are replaced by the last.
        Vector3 gravity = new(0f, -9.81f * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSpace.Local)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag >= 1f ? 1f : MathF.Pow(MathF.Max(0f, Drag), dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_emitting) return;
        float before = _emitClock;
        _emitClock += dt;
        float duration = MathF.Max(0.01f, Duration);
        while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time <= _emitClock)
        {
            Emit(Thinned(Bursts[_nextBurst].Count));
            _nextBurst++;
        }
        float emitEnd = Looping ? _emitClock : MathF.Min(_emitClock, duration);
        float span = emitEnd - MathF.Min(before, emitEnd);
        _emitDebt += span * EmissionRate * Density;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn();
        }
        if (_emitClock >= duration)
        {
            if (Looping)
            {
                _emitClock %= duration;
                _nextBurst = 0;
            }
            else _emitting = false;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(64, _particles.Length * 2)));
        var rnd = _random ??= new GameRandom(17);
        Vector3 dir = Shape switch
        {
            EmitShape.Sphere => RandomDirection(rnd),
            EmitShape.Hemisphere => HemisphereDirection(rnd),
            _ => ConeDirection(rnd, ConeAngle),
        };
        Vector3 offset = ShapeRadius > 0 ? RandomDirection(rnd) * ShapeRadius * MathF.Cbrt(rnd.Range(0f, 1f)) : Vector3.Zero;
        if (Shape == EmitShape.Cone && ShapeRadius > 0) offset.Z = 0f;
        float speed = rnd.Range(StartSpeed.X, StartSpeed.Y);
        Vector3 pos = offset, vel = dir * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Vector3.Transform(offset, Transform.LocalToWorld);
            vel = Vector3.Transform(vel, Transform.Rotation);
        }
        if (_count == 0) MarkBusy();
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(0.001f, rnd.Range(StartLifetime.X, StartLifetime.Y)),
            StartSize = rnd.Range(StartSize.X, StartSize.Y),
            Rotation = rnd.Range(0f, 360f),
            StartColor = Color.Lerp(StartColorA, StartColorB, rnd.Range(0f, 1f)),
        };
    }

    private static Vector3 RandomDirection(GameRandom r)
    {
        float z = r.Range(-1f, 1f);
        float a = r.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private static Vector3 HemisphereDirection(GameRandom r)
    {
        var d = RandomDirection(r);
        return d with { Y = MathF.Abs(d.Y) };
    }

    private static Vector3 ConeDirection(GameRandom r, float angle)
    {
        float cosMax = MathF.Cos(Math.Clamp(angle, 0f, 180f) * MathUtil.Deg2Rad);
        float z = r.Range(cosMax, 1f);
        float a = r.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
