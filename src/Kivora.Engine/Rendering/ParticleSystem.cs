using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>
/// A burst of simple particles with a fixed capacity (nothing is allocated while it plays).
/// Positions are in world space from where the system was when it played.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public int burstCount = 12;
    public float lifetime = 0.6f;
    public float minSpeed = 1.5f;
    public float maxSpeed = 4f;
    public float startSize = 0.25f;
    public float endSize = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = new(255, 255, 255, 0);
    public float gravity = -6f;
    public bool loop;
    public float emissionRate = 10f;
    public int seed = 1;

    public struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
        public bool Alive;
    }

    private Particle[] _particles;
    private System.Random _rng;
    private float _emitCarry;
    private bool _playing;

    public bool isPlaying => _playing || AliveCount > 0;
    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles;

    private int _capacity;
    private int _seedAtAwake;
    private bool _sized;

    protected override void Awake()
    {
        // Sized and seeded now, built at the first play: most eggs never burst, and a seeded generator costs a microsecond.
        _capacity = Math.Max(1, Math.Max(burstCount, (int)(emissionRate * lifetime) + 2));
        _seedAtAwake = seed;
        _sized = true;
        if (_particles == null) return;
        // Played before its creation step (an inactive object): start over, as a first build would.
        _particles = null;
        EnsureBuffers();
    }

    private void EnsureBuffers()
    {
        if (_particles != null) return;
        if (!_sized) Awake();
        _particles = new Particle[_capacity];
        _rng = new System.Random(_seedAtAwake);
    }

    public void Play()
    {
        IdleUpdates(false);
        EnsureBuffers();
        _playing = loop;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 0; i < burstCount; i++) Emit(origin);
    }

    public void Stop() => _playing = false;

    public void Clear()
    {
        if (_particles == null) return;
        for (int i = 0; i < _particles.Length; i++) _particles[i].Alive = false;
        AliveCount = 0;
    }

    private void Emit(Vector2 origin)
    {
        for (int i = 0; i < _particles.Length; i++)
        {
            if (_particles[i].Alive) continue;
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            float s = minSpeed + (float)_rng.NextDouble() * (maxSpeed - minSpeed);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s),
                Age = 0f,
                Life = lifetime * (0.7f + 0.3f * (float)_rng.NextDouble()),
                Alive = true,
            };
            AliveCount++;
            return;
        }
    }

    protected override void Update()
    {
        if (_particles == null || (!_playing && AliveCount == 0))
        {
            // Nothing shown and nothing to emit: the next Play brings it back.
            IdleUpdates(true);
            return;
        }
        float dt = Time.deltaTime;
        if (_playing && emissionRate > 0f)
        {
            _emitCarry += emissionRate * dt;
            var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(origin); }
        }
        if (AliveCount == 0) return;
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            p.Velocity.Y += gravity * dt;
            p.Position += p.Velocity * dt;
            alive++;
        }
        AliveCount = alive;
    }
}
