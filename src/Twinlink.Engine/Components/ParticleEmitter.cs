using System.Numerics;

namespace Twinlink.Engine;

/// <summary>A burst of particles with a constant start colour, simulated here so any host only draws quads.</summary>
public sealed class ParticleEmitter : Behaviour
{
    public struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
        public float size;
        public float spin;
    }

    private List<Particle> particles = new();

    // Particles are decoration: their chance must not disturb the game's seeded draws.
    private static readonly Random looks = new(7);

    private Rgba startColorField = Rgba.White;
    public Rgba startColor { get => startColorField; set => Drawn(ref startColorField, value); }

    private Sprite? spriteField;
    public Sprite? sprite { get => spriteField; set => Drawn(ref spriteField, value); }
    public int burstCount { get; set; } = 16;
    public float minSpeed { get; set; } = 1f;
    public float maxSpeed { get; set; } = 3f;
    public float minLifetime { get; set; } = 0.4f;
    public float maxLifetime { get; set; } = 0.8f;

    /// <summary>Start size in world units.</summary>
    public float startSize { get; set; } = 0.15f;

    private float endSizeFactorField = 0.2f;
    /// <summary>Size at the end of life, as a share of the start size.</summary>
    public float endSizeFactor { get => endSizeFactorField; set => Drawn(ref endSizeFactorField, value); }

    public Vector2 gravity { get; set; } = new(0, -4f);

    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float drag { get; set; } = 0.9f;

    public bool isPlaying { get; private set; }

    public IReadOnlyList<Particle> alive => particles;

    /// <summary>Emits one burst from the object's current world position.</summary>
    public void Play()
    {
        isPlaying = true;
        PictureChanged();
        var origin = new Vector2(sceneObject.position.X, sceneObject.position.Y);
        for (var i = 0; i < burstCount; i++)
        {
            var angle = (float)(looks.NextDouble() * Math.PI * 2);
            var speed = minSpeed + (float)looks.NextDouble() * (maxSpeed - minSpeed);
            particles.Add(new Particle
            {
                position = origin,
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                lifetime = minLifetime + (float)looks.NextDouble() * (maxLifetime - minLifetime),
                size = startSize * (0.6f + 0.8f * (float)looks.NextDouble()),
                spin = (float)(looks.NextDouble() * 360),
            });
        }
    }

    public void Stop()
    {
        isPlaying = false;
        if (particles.Count > 0) PictureChanged();
        particles.Clear();
    }

    /// <summary>Colour of a particle at its age: the start colour fading out.</summary>
    public Rgba ColorOf(in Particle p) => startColor.WithAlpha(startColor.a * (1f - p.age / p.lifetime));

    public float SizeOf(in Particle p) => p.size * (1f + (endSizeFactor - 1f) * (p.age / p.lifetime));

    protected override void OnFrame()
    {
        if (particles.Count == 0) return;
        var dt = world.clock.deltaTime;
        // Particles in flight move every frame, and the last one's going is a change too.
        if (dt > 0) PictureChanged();
        var keep = MathF.Pow(drag, dt);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
        if (particles.Count == 0) isPlaying = false;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        particles = new List<Particle>();
    }
}
