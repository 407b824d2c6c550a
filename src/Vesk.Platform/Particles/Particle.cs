namespace Vesk.Platform;

/// <summary>One live particle of a <see cref="ParticleEffect"/> (a pooled value: the effect reuses its slots).</summary>
public struct Particle
{
    /// <summary>World position (or local to the effect when it does not simulate in world space).</summary>
    public Vec3 position;
    public Vec3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    /// <summary>Size to draw now, in world units (a square).</summary>
    public float size;
    public ColorF startColor;
    /// <summary>Colour to draw now (fade-out applied).</summary>
    public ColorF color;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the effect.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
