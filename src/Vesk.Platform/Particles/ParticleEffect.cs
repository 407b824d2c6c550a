namespace Vesk.Platform;

/// <summary>
/// Sprite particles: emitted at a steady rate and in bursts from the object's position, flying out at a start
/// speed within a spread of directions, living for a lifetime, optionally shrinking and fading out. Particles
/// live in a fixed pool of <see cref="maxParticles"/> slots (none is allocated per particle); when it is full,
/// new ones are dropped. In world space (the default) emitted particles stay where they were emitted when the
/// effect moves, so a touch effect can trail a drag; the particles of one frame's emission are spread along the way
/// the effect moved since the last frame, so a fast drag leaves a line instead of clumps.
/// <para>
/// Life: <see cref="Play"/> starts a cycle of <see cref="duration"/> seconds (bursts at time 0 are emitted inside
/// the call), repeated when <see cref="looping"/>; <see cref="Pause"/> freezes everything; <see cref="Stop"/>
/// ends emission and lets live particles finish; <see cref="Clear"/> removes the live ones. Disabling the
/// effect clears it.
/// </para>
/// <para>
/// Drawing (by the host's renderer, in <see cref="Renderer.sortingOrder"/> among the sprite renderers): each
/// entry of <see cref="particles"/>, oldest first, as a square of <see cref="Particle.size"/> world units showing
/// <see cref="sprite"/> (a white square without one), centred at <see cref="DrawPosition"/>, turned by
/// <see cref="Particle.rotation"/> degrees about the view axis and tinted with <see cref="Particle.color"/>.
/// </para>
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] _pool = [];
    private int _count;
    private double _cycleTime;
    private double _emitDebt;
    private Random _random = new();
    private Vec3 _lastOrigin;        // where the rate emission of the last frame came from (world space)
    private bool _haveLastOrigin;

    public Sprite? sprite;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool looping = true;
    public bool playOnEnable;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = [];
    public int maxParticles = 200;
    public float startLifetime = 1f;
    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction (0..1) either way.</summary>
    public float randomness;
    public float startSpeed = 1f;
    /// <summary>World units across.</summary>
    public float startSize = 0.2f;
    public ColorF startColor = ColorF.white;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float endSize = 1f;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool fadeOut = true;
    /// <summary>Directions spread this many degrees around the object's up axis, in its XY plane (360: all round).</summary>
    public float spreadAngle = 360f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float emitRadius;
    /// <summary>Degrees per second of spin, up to this either way.</summary>
    public float spin;
    public Vec3 gravity;
    public bool worldSpace = true;
    /// <summary>Driven by real frame time instead of the scaled time.</summary>
    public bool unscaledTime;
    /// <summary>Non-zero: the same particles every run (tests, replays).</summary>
    public int randomSeed;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool isEmitting { get; private set; }
    /// <summary>Emitting or with live particles.</summary>
    public bool isAlive => isEmitting || _count > 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => (float)_cycleTime;
    public ReadOnlySpan<Particle> particles => _pool.AsSpan(0, _count);

    /// <summary>Where a particle is drawn, in world space.</summary>
    public Vec3 DrawPosition(in Particle p) => worldSpace ? p.position : transform.TransformPoint(p.position);

    public void Play()
    {
        if (isPaused && isPlaying) { isPaused = false; return; }
        isPaused = false;
        isPlaying = true;
        isEmitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _haveLastOrigin = false; // a new play (a new touch) does not trail from where the last one ended
        if (randomSeed != 0) _random = new Random(randomSeed);
        EmitBursts(-1, 0);
    }

    public void Pause() { if (isPlaying) isPaused = true; }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        isPaused = false;
        isEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _pool.Length; i++) Spawn(null);
    }

    internal void Simulate(float scaledDelta, float unscaledDelta)
    {
        if (isPaused) return;
        float dt = unscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0) return;
        Age(dt);
        if (!isEmitting) { if (!isAlive) isPlaying = false; return; }

        double before = _cycleTime;
        _cycleTime += dt;
        _emitDebt += emissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        if (n > 0) EmitAlongTheWay(n);
        EmitBursts(before, Math.Min(_cycleTime, duration));
        if (_cycleTime >= duration)
        {
            if (looping && duration > 0)
            {
                while (_cycleTime >= duration) _cycleTime -= duration;
                EmitBursts(-1, _cycleTime); // bursts at the start of the new cycle
            }
            else
            {
                isEmitting = false;
                _cycleTime = duration;
            }
        }
    }

    private void Age(float dt)
    {
        // One pass that closes the gaps left by ended particles, keeping the oldest-first order.
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            if (kept != i) { _pool[kept] = p; p = ref _pool[kept]; }
            kept++;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float life = p.age / p.lifetime;
            p.size = p.startSize * (1f + (endSize - 1f) * life);
            p.color = p.startColor;
            if (fadeOut) p.color.a = p.startColor.a * (1f - life);
        }
        _count = kept;
    }

    private void EmitAlongTheWay(int count)
    {
        EnsurePool();
        Vec3 now = transform.position;
        Vec3 from = _haveLastOrigin && worldSpace ? _lastOrigin : now;
        for (int i = 0; i < count && _count < _pool.Length; i++) Spawn(Vec3.LerpUnclamped(from, now, (i + 1f) / count));
        _lastOrigin = now;
        _haveLastOrigin = true;
    }

    private void EmitBursts(double after, double upTo)
    {
        foreach (ParticleBurst b in bursts)
            if (b.time > after && b.time <= upTo && b.count > 0) Emit(b.count);
    }

    // worldOrigin: where on the way the effect moved this particle starts (world space), or the effect's place.
    private void Spawn(Vec3? worldOrigin)
    {
        float Vary(float v) => randomness <= 0 ? v : v * (1f + (float)(_random.NextDouble() * 2 - 1) * Math.Clamp(randomness, 0f, 1f));
        Transform t = transform;
        float half = spreadAngle * 0.5f * MathUtil.Deg2Rad;
        float angle = (float)(_random.NextDouble() * 2 - 1) * half;
        Vec3 up = worldSpace ? t.up : Vec3.up;
        Vec3 right = worldSpace ? t.right : Vec3.right;
        Vec3 dir = up * MathF.Cos(angle) + right * MathF.Sin(angle);
        Vec3 origin = worldSpace ? worldOrigin ?? t.position : Vec3.zero;
        if (emitRadius > 0)
        {
            float a = (float)(_random.NextDouble() * 2 * Math.PI), r = emitRadius * MathF.Sqrt((float)_random.NextDouble());
            origin += right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r);
        }
        float size = Vary(startSize);
        _pool[_count++] = new Particle
        {
            position = origin,
            velocity = dir * Vary(startSpeed),
            lifetime = MathF.Max(Vary(startLifetime), 1e-3f),
            startSize = size,
            size = size,
            startColor = startColor,
            color = startColor,
            rotation = 0,
            angularVelocity = spin == 0 ? 0 : (float)(_random.NextDouble() * 2 - 1) * spin,
        };
    }

    private void EnsurePool()
    {
        int size = Math.Clamp(maxParticles, 0, 100_000);
        if (_pool.Length == size) return;
        Array.Resize(ref _pool, size);
        _count = Math.Min(_count, size);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Engine.Current.GetService<ParticleEffectSystem>()?.Add(this);
        if (playOnEnable) Play();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Engine.Current.GetService<ParticleEffectSystem>()?.Remove(this);
        Stop(clear: true);
    }
}
