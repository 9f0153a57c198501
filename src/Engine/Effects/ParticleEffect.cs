using System.Numerics;

namespace Burrowkeeps.Engine;

public enum ParticleShape { Quad, Sphere }

/// <summary>One live particle, relative to its effect (or in world space when the effect simulates there).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>The axis a mesh particle tumbles about, and how far it has turned (radians).</summary>
    public Vector3 SpinAxis;
    public float Angle;
}

/// <summary>
/// A small particle effect: a burst of particles thrown out in a cone, optionally a steady stream,
/// with gravity, shrinking and a colour fading from start to end. It plays whenever its object becomes
/// active and stops when it goes inactive, which is how pooled effects are used. The particles live in
/// a fixed array, so a playing effect allocates nothing.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] _particles = [];
    private int _alive;
    private float _emitTime;
    private float _emitCarry;
    private bool _burstPending;

    public int BurstCount { get; set; } = 12;
    /// <summary>Particles per second while emitting; 0 for a single burst.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds the stream lasts; 0 streams until the effect stops.</summary>
    public float EmitDuration { get; set; }
    public float Lifetime { get; set; } = 0.6f;
    public float LifetimeJitter { get; set; } = 0.2f;
    public float Speed { get; set; } = 2f;
    public float SpeedJitter { get; set; } = 0.5f;
    public float StartSize { get; set; } = 0.12f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Vector3 Gravity { get; set; }
    /// <summary>Local direction of the cone's axis.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the cone in degrees; 180 throws in every direction.</summary>
    public float Spread { get; set; } = 180f;
    /// <summary>Particles start anywhere within this distance of the centre.</summary>
    public float Radius { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Quad;
    /// <summary>
    /// When set, each particle is this mesh (dig chunks, sparks, coins) scaled by its size, tinted by
    /// its colour and tumbling at <see cref="Spin"/>, instead of <see cref="Shape"/>.
    /// </summary>
    public Mesh? EmitMesh { get; set; }
    /// <summary>Degrees per second a mesh particle turns; each turns about its own random axis.</summary>
    public float Spin { get; set; } = 180f;
    /// <summary>False draws mesh particles unlit, at their full colour (glows).</summary>
    public bool MeshLit { get; set; } = true;
    /// <summary>True lets particles stay where they were thrown when the effect moves.</summary>
    public bool WorldSpace { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int AliveCount => _alive;

    /// <summary>The live particles, first <see cref="AliveCount"/> of them.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Where a particle is in the world now.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime > 0f ? p.Age / p.Lifetime : 1f);

    /// <summary>How a mesh particle is turned now.</summary>
    public Quaternion RotationOf(in Particle p) => p.SpinAxis.LengthSquared() > 0f ? Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Angle) : Quaternion.Identity;

    public float SizeOf(in Particle p) => MathX.LerpUnclamped(StartSize, EndSize, p.Lifetime > 0f ? MathX.Clamp01(p.Age / p.Lifetime) : 1f);

    protected override void OnEnable()
    {
        // Sized on the way in (a pool's warm-up takes and returns its objects), so a first play allocates nothing.
        EnsureCapacity();
        if (PlayOnEnable) Play();
    }

    /// <summary>
    /// Room for the burst and a stream's worth of particles; grows only when the settings grow. An
    /// owner that keeps an effect switched off until it is needed calls it at set-up, so the first play allocates nothing.
    /// </summary>
    public void EnsureCapacity()
    {
        int capacity = BurstCount + (int)MathF.Ceiling(Math.Max(0f, Rate) * (Lifetime + LifetimeJitter)) + 1;
        if (_particles.Length < capacity) Array.Resize(ref _particles, capacity);
    }

    protected override void OnDisable() => Stop();

    /// <summary>
    /// Starts again from nothing. The burst comes out in this frame's effects step, so settings made
    /// right after the effect was added or activated still shape it.
    /// </summary>
    public void Play()
    {
        _alive = 0;
        _emitTime = 0f;
        _emitCarry = 0f;
        _burstPending = true;
        IsPlaying = true;
        FrameSystems.Get<EffectSystem>().Add(this);
    }

    /// <summary>Ends the effect and clears its particles.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _alive = 0;
        if (EngineLoop.HasCurrent) FrameSystems.Get<EffectSystem>().Remove(this);
    }

    internal void Simulate(float dt)
    {
        if (!IsPlaying) return;
        EnsureCapacity();

        var g = Gravity;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Angle += Spin * MathX.Deg2Rad * dt;
            i++;
        }

        if (_burstPending)
        {
            _burstPending = false;
            for (int i = 0; i < BurstCount; i++) Emit();
        }
        else
        {
            _emitTime += dt;
        }
        bool streaming = Rate > 0f && (EmitDuration <= 0f || _emitTime <= EmitDuration);
        if (streaming)
        {
            _emitCarry += Rate * dt;
            while (_emitCarry >= 1f) { Emit(); _emitCarry -= 1f; }
        }
        if (_alive == 0 && !streaming) IsPlaying = false; // a finished burst; the object stays where its owner put it
    }

    private void Emit()
    {
        if (_alive >= _particles.Length) return;
        var dir = RandomDirection();
        float speed = Math.Max(0f, Speed + GameRandom.Range(-SpeedJitter, SpeedJitter));
        var p = new Particle
        {
            Position = Radius > 0f ? GameRandom.InsideUnitSphere() * Radius : Vector3.Zero,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = Math.Max(0.01f, Lifetime + GameRandom.Range(-LifetimeJitter, LifetimeJitter)),
            Size = StartSize,
        };
        if (EmitMesh is not null)
        {
            var axis = GameRandom.InsideUnitSphere();
            p.SpinAxis = axis.LengthSquared() > 1e-4f ? Vector3.Normalize(axis) : Vector3.UnitY;
            p.Angle = GameRandom.Range(0f, MathF.PI * 2f);
        }
        if (WorldSpace)
        {
            p.Position = Transform.TransformPoint(p.Position);
            p.Velocity = Transform.TransformDirection(p.Velocity);
        }
        _particles[_alive++] = p;
    }

    private Vector3 RandomDirection()
    {
        var axis = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        if (Spread >= 180f)
        {
            var v = GameRandom.InsideUnitSphere();
            return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : axis;
        }
        // A direction inside the cone: tilt the axis by up to Spread degrees, at a random turn about it.
        float tilt = GameRandom.Range(0f, Spread) * MathX.Deg2Rad;
        float turn = GameRandom.Range(0f, MathF.PI * 2f);
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        var offAxis = side * MathF.Cos(turn) + up * MathF.Sin(turn);
        return Vector3.Normalize(axis * MathF.Cos(tilt) + offAxis * MathF.Sin(tilt));
    }
}

/// <summary>Runs the playing effects each frame on scaled time; the renderer draws from <see cref="Playing"/>.</summary>
public sealed class EffectSystem : IFrameSystem
{
    // Room for a busy moment's effects from the start: the list growing mid-play copies itself in a frame.
    private readonly List<ParticleEffect> _playing = new(256);

    public FramePhase Phase => FramePhase.Animation;

    public IReadOnlyList<ParticleEffect> Playing => _playing;

    internal void Add(ParticleEffect e)
    {
        if (!_playing.Contains(e)) _playing.Add(e);
    }

    internal void Remove(ParticleEffect e) => _playing.Remove(e);

    /// <summary>Room for <paramref name="more"/> effects beyond those playing now, so a burst of them grows no list.</summary>
    public void ReservePlaying(int more) => _playing.EnsureCapacity(_playing.Count + Math.Max(0, more));

    public void Run(EngineLoop loop)
    {
        float dt = loop.Time.DeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            var e = _playing[i];
            if (!e.IsAlive || !e.IsActiveAndEnabled) { _playing.RemoveAt(i); continue; }
            e.Simulate(dt);
            if (!e.IsPlaying) _playing.Remove(e);
        }
    }
}
