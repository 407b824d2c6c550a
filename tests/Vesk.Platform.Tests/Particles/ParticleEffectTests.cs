/*
 * Tests the life of particles from emission to death, in scenes stepped by a headless host. Effect
 * builds a quiet baseline that each test adjusts, then either Play or a simulated pointer through
 * a TouchFollower starts it. The expected counts and positions follow from the host's frame length
 * and view size, so changing either means recalculating them. Burst particles for time 0 appear
 * inside Play itself, while those from the emission rate arrive as frames run.
 */
namespace Vesk.Platform.Tests.Particles;

public class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so a rate of 10 gives one particle per frame. On the 1000 pixel square,
    /// 100 pixels make one world unit and pixel 500 is world 0.
    /// </summary>
    private readonly HeadlessHost _host = new(fixedStep: 0.1f, width: 1000, height: 1000);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fixed seed makes random values repeatable, and zero emission leaves bursts as the source
    /// unless a test sets a rate. The setup runs last so it can override both.
    /// </summary>
    private static ParticleEffect Effect(Action<ParticleEffect>? setup = null)
    {
        var fx = SceneObject.Create("fx").AddComponent<ParticleEffect>();
        fx.randomSeed = 7;
        fx.emissionRate = 0;
        setup?.Invoke(fx);
        return fx;
    }

    private static TouchFollower Touch(ParticleEffect fx) => TouchFollower.Make(fx);

    [Fact]
    public void A_tap_bursts_particles_at_the_touched_point()
    {
        // Zero speed holds the particles where they were emitted, so their positions show where
        // the tap landed.
        ParticleEffect fx = Effect(f => { f.bursts = [new ParticleBurst(0, 20)]; f.startSpeed = 0; f.looping = false; });
        Touch(fx);

        _host.PointerDown(750, 500); // right of the centre: world x = 2.5 with a 10-unit-high view on a square screen
        _host.RunFrames(1);

        Assert.True(fx.isPlaying);
        Assert.Equal(20, fx.particleCount);
        foreach (Particle p in fx.particles)
        {
            Assert.Equal(2.5f, fx.DrawPosition(p).x, 3);
            Assert.Equal(0f, fx.DrawPosition(p).y, 3);
        }
    }

    [Fact]
    public void While_a_drag_goes_on_new_particles_follow_and_older_ones_stay_where_they_were_emitted()
    {
        // One particle per frame: the press frame and the move frame add one each and the release
        // frame none, giving two. The 5 s lifetime keeps them alive past the three frames.
        ParticleEffect fx = Effect(f => { f.emissionRate = 10; f.startSpeed = 0; f.startLifetime = 5; });
        Touch(fx);
        _host.PointerDown(500, 500);
        _host.RunFrames(1);
        _host.PointerMove(900, 500);
        _host.RunFrames(1);
        _host.PointerUp();
        _host.RunFrames(1);

        Particle[] ps = fx.particles.ToArray();
        Assert.Equal(2, ps.Length);
        Assert.Equal(0f, ps[0].position.x, 3);   // emitted at the press
        // (900 - 500) / 100 = 4 units.
        Assert.Equal(4f, ps[1].position.x, 3);   // emitted after the pointer moved
        Assert.False(fx.isPlaying);              // released: emission stopped
        Assert.True(fx.isAlive);                 // the particles live on
    }

    [Fact]
    public void A_fast_drag_spreads_one_frames_particles_along_the_way_and_a_new_press_starts_afresh()
    {
        ParticleEffect fx = Effect(f => { f.emissionRate = 40; f.startSpeed = 0; f.startLifetime = 5; }); // 4 per frame
        fx.Play();
        _host.RunFrames(1);
        fx.transform.position = new Vec3(4, 0, 0);
        _host.RunFrames(1);

        // The first four particles came from the frame before the move, so 4..8 picks out those
        // emitted during it.
        float[] dragged = [.. fx.particles[4..8].ToArray().Select(p => p.position.x)];
        Assert.Equal([1f, 2f, 3f, 4f], dragged); // the way from 0 to 4, ending where the effect is

        // The new Play must forget the last position, or the next particles would be spread
        // between 4 and -3.
        fx.Stop(clear: true);
        fx.transform.position = new Vec3(-3, 0, 0);
        fx.Play();
        _host.RunFrames(1);
        Assert.All(fx.particles.ToArray(), p => Assert.Equal(-3f, p.position.x)); // no trail from the old place
    }

    [Fact]
    public void Particles_fly_fade_shrink_and_die_after_their_lifetime()
    {
        ParticleEffect fx = Effect(f =>
        {
            // A single particle, so index 0 below is known to be the one being followed.
            f.bursts = [new ParticleBurst(0, 1)];
            f.spreadAngle = 0;          // straight up
            f.startSpeed = 2;
            f.startLifetime = 1;
            f.startSize = 0.4f;
            // A factor on startSize rather than a size: the particle ends at 0.4 * 0.5 = 0.2.
            f.endSize = 0.5f;
            f.startColor = new ColorF(1, 0, 0, 0.8f);
            f.looping = false;
            // Emission ends after 0.5 s while the particle lives for 1 s, so the effect finishes
            // when the particle does.
            f.duration = 0.5f;
        });
        fx.Play();
        _host.RunFrames(5);
        Particle p = fx.particles[0];
        Assert.Equal(1f, p.position.y, 3);       // 2 units per second for 0.5 s
        Assert.Equal(0.4f, p.color.a, 3);        // half faded
        Assert.Equal(0.3f, p.size, 3);           // half way from 0.4 to 0.2
        // Five more frames bring the age to 1 s, and a particle whose age reaches its lifetime is
        // removed.
        _host.RunFrames(5);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isAlive);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void The_pool_caps_the_live_particles_and_stepping_allocates_nothing()
    {
        // The burst alone asks for 100, twice the cap, and the rate asks for another 100 per
        // frame, so the pool stays under pressure throughout.
        ParticleEffect fx = Effect(f => { f.maxParticles = 50; f.emissionRate = 1000; f.bursts = [new ParticleBurst(0, 100)]; f.randomness = 0.5f; f.spin = 90; });
        fx.Play();
        // The cap already applies inside Play, before a frame has run.
        Assert.Equal(50, fx.particleCount);
        var system = _host.Engine.GetService<ParticleEffectSystem>()!;
        for (int i = 0; i < 200; i++) system.Step(); // warm up: particles end and new ones fill their places, so every path has run
        // Calls the system's Step directly so that the allocations measured are those of the
        // particles, not of the whole host frame.
        Allocations.AssertNonePerStep(system.Step, 100, "stepping the particles");
        Assert.Equal(50, fx.particleCount);
    }

    [Fact]
    public void Particles_of_mixed_lifetimes_leave_as_they_end_and_the_rest_stay_oldest_first()
    {
        ParticleEffect fx = Effect(f => { f.emissionRate = 60; f.startLifetime = 0.5f; f.randomness = 0.8f; });
        fx.Play();
        int ended = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            int before = fx.particleCount;
            _host.RunFrames(1);
            ReadOnlySpan<Particle> live = fx.particles;
            for (int i = 0; i < live.Length; i++)
            {
                Assert.True(live[i].age < live[i].lifetime, $"frame {frame}: particle {i} outlived its lifetime");
                // Ages may be equal because several particles are emitted in one frame. Removal
                // must keep the order: moving the last particle into a gap would fail here.
                if (i > 0) Assert.True(live[i - 1].age >= live[i].age, $"frame {frame}: particle {i} is older than the one before it");
            }
            ended += before + 1 - fx.particleCount;
        }
        Assert.True(ended > 30, $"only {ended} particles ended"); // lives of 0.1 to 0.9 s over 1.5 s
    }

    [Fact]
    public void Rate_and_looping_bursts_emit_per_cycle()
    {
        // The lifetime of 100 s means no particle dies during the test, so the count is the total
        // emitted.
        ParticleEffect fx = Effect(f => { f.emissionRate = 5; f.bursts = [new ParticleBurst(0, 3), new ParticleBurst(0.5f, 2)]; f.duration = 1; f.startLifetime = 100; });
        fx.Play();
        Assert.Equal(3, fx.particleCount);        // the start burst inside Play
        _host.RunFrames(5);
        // 5 per second for 0.5 s is 2.5, of which 2 are out; the half is carried on, so the full
        // second gives 5.
        Assert.Equal(3 + 2 + 2, fx.particleCount); // 0.5 s: rate 2 and the half-way burst
        _host.RunFrames(5);
        // The tenth frame completes the 1 s cycle, and the burst at time 0 fires again in that
        // same frame: 13 in all.
        Assert.Equal(3 + 2 + 5 + 3, fx.particleCount); // next cycle started with its burst
    }

    [Fact]
    public void Pause_freezes_stop_lets_particles_finish_and_clear_removes_them()
    {
        ParticleEffect fx = Effect(f => { f.emissionRate = 10; f.startSpeed = 1; f.spreadAngle = 0; f.startLifetime = 10; });
        fx.Play();
        _host.RunFrames(3);
        float y = fx.particles[0].position.y;
        fx.Pause();
        _host.RunFrames(5);
        // Neither the count nor the height may change over the five paused frames.
        Assert.Equal((3, y), (fx.particleCount, fx.particles[0].position.y));
        Assert.True(fx.isPaused);
        fx.Play(); // resumes
        _host.RunFrames(1);
        // Resuming keeps the three existing particles and adds one for the frame, where a restart
        // would not continue the count.
        Assert.Equal(4, fx.particleCount);
        fx.Stop();
        // Stop without clear ends emission only: the count holds at 4 while the particles go on
        // rising.
        _host.RunFrames(2);
        Assert.Equal(4, fx.particleCount);
        Assert.True(fx.particles[0].position.y > y);
        fx.Clear();
        Assert.Equal(0, fx.particleCount);
        fx.sceneObject.SetActive(false);
        Assert.False(fx.isAlive);
    }
}
