using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A stream of camera-facing sprites (smoke, sparks, spray). The engine moves the
/// particles; the renderer draws them.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private uint _seed = 0x9E3779B9u;

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    /// <summary>Particles emitted per second of game time while playing.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Initial velocity in the node's space.</summary>
    public Vector3 Velocity { get; set; } = new(0, 2, 0);

    /// <summary>Random spread added to each particle's velocity, per axis.</summary>
    public Vector3 Spread { get; set; } = new(0.5f, 0.3f, 0.5f);

    /// <summary>Acceleration in world space (negative y falls, positive rises).</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0.5f, 0);

    public float StartSize { get; set; } = 0.6f;

    public float EndSize { get; set; } = 2.4f;

    public Color StartColor { get; set; } = new(0.35f, 0.35f, 0.35f, 0.8f);

    public Color EndColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0f);

    public int MaxParticles { get; set; } = 200;

    /// <summary>Starts playing when the scene starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True while the effect emits.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Live particles, world space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; particles in the air live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and drops every particle at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        _count = 0;
        _emitDebt = 0;
    }

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);

    protected override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameDelta;
        if (dt <= 0)
            return;
        if (_particles.Length != MaxParticles)
            Array.Resize(ref _particles, Math.Max(1, MaxParticles));
        var acceleration = Acceleration * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += acceleration;
            p.Position += p.Velocity * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Life);
        }
        if (!IsPlaying)
            return;
        _emitDebt += Rate * dt;
        var origin = Node.Position;
        var rotation = Node.Rotation;
        while (_emitDebt >= 1f && _count < _particles.Length)
        {
            _emitDebt -= 1f;
            var v = Velocity + new Vector3(Spread.X * Jitter(), Spread.Y * Jitter(), Spread.Z * Jitter());
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(v, rotation),
                Age = 0,
                Life = Lifetime * (0.8f + 0.4f * (Jitter() * 0.5f + 0.5f)),
                Size = StartSize,
            };
        }
        _emitDebt = float.Min(_emitDebt, 1f);
    }

    /// <summary>A cheap private random in [−1, 1]: effects must not disturb the game's seeded stream.</summary>
    private float Jitter()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) / 8388607.5f - 1f;
    }

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, Math.Clamp(p.Age / p.Life, 0, 1));
}
