using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.UI;

/// <summary>Sparkles and bursts drawn as kit circles around the object; a fixed pool, so playing allocates nothing.</summary>
public sealed class ParticleEmitter : Graphic
{
    private Particle[] _particles = new Particle[64];
    /// <summary>
    /// Fraction of a particle still owed between frames: at Rate 30 and 0.02 s a frame adds 0.6, so
    /// the second frame reaches 1.2, spawns one and keeps 0.2.
    /// </summary>
    private float _spawnDebt;

    public ParticleEmitter() => RaycastTarget = false;

    public bool IsPlaying { get; private set; }
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 30;
    /// <summary>Particles released at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 400;
    public float ParticleSize { get; set; } = 24;
    public bool PlayOnEnable { get; set; }
    public Rgba EndColor { get; set; } = Rgba.White.Faded(0);
    /// <summary>Particles now alive.</summary>
    public int AliveCount { get; private set; }

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    public void Play()
    {
        IsPlaying = true;
        for (int i = 0; i < Burst; i++) Spawn();
    }

    /// <summary>Stops emitting; particles already out fade away.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops emitting and takes every particle away at once (an emitter used again starts afresh).</summary>
    public void Clear()
    {
        IsPlaying = false;
        Array.Clear(_particles);
        AliveCount = 0;
        _spawnDebt = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsPlaying)
        {
            _spawnDebt += Rate * dt;
            while (_spawnDebt >= 1) { Spawn(); _spawnDebt--; }
        }
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Life <= 0) continue;
            p.Age += dt;
            // Zeroing Life hands the slot back to Spawn and keeps Age / Life below 1 in Draw.
            if (p.Age >= p.Life) { p.Life = 0; continue; }
            p.Position += p.Velocity * dt;
            // Drag; the cap at 1 stops a frame longer than 2/3 s from reversing the velocity.
            p.Velocity *= 1 - Math.Min(1, 1.5f * dt);
            alive++;
        }
        AliveCount = alive;
    }

    private void Spawn()
    {
        int free = Array.FindIndex(_particles, p => p.Life <= 0);
        // With all 64 slots taken the new particle is dropped, not queued.
        if (free < 0) return;
        float angle = Runtime.Random.Range(0f, MathF.Tau);
        float speed = Speed * Runtime.Random.Range(0.4f, 1f);
        _particles[free] = new Particle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = Lifetime * Runtime.Random.Range(0.7f, 1f),
        };
    }

    public override void Draw(DrawList list, in DrawContext context)
    {
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Life <= 0) continue;
            float k = p.Age / p.Life;
            ref var cmd = ref list.Add();
            cmd.Kind = DrawKind.Ellipse;
            cmd.Transform = context.At(p.Position);
            // Shrinks to half size over its life, 24 down to 12 by default.
            cmd.Width = cmd.Height = ParticleSize * (1 - 0.5f * k);
            cmd.Color = context.Tint(Lerp(Color, EndColor, k));
        }
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Gives the copy its own empty pool, so two emitters never write the same slots.
    /// </summary>
    protected override void OnCopied(Scenes.ObjectCopyMap map) => _particles = new Particle[_particles.Length];
}
