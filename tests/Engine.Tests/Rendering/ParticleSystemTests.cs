/*
 * Checks the particle simulation by counting and locating particles after a known number of
 * frames. Make hands each test a system that was configured before its object became active; the
 * test then runs GameLoop and reads counts, play state or positions. The expected counts follow
 * from the frame length: a frame emits the rate times 0.1 s, and a particle has age 0 at the end
 * of the frame that made it. Seeds, parent and child systems, and stopped time are covered too.
 */
namespace Engine.Tests.Rendering;

// The world steps 0.1 s a frame (WorldTest).
public sealed class ParticleSystemTests : WorldTest
{
    static ParticleSystem Make(Action<ParticleSystem> configure, Transform? parent = null)
    {
        var obj = new SceneObject("fx");
        if (parent is not null) obj.Transform.SetParent(parent, false);
        // The object must be inactive when the component is added; otherwise the system could
        // start playing before configure had set its bursts, seed or PlayOnAwake.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        configure(ps);
        obj.SetActive(true); // plays on enable, with the settings in place
        return ps;
    }

    [Theory]
    // rate, lifetime, frames, expected live particles
    [InlineData(10f, 100f, 10, 10)]
    [InlineData(10f, 100f, 25, 25)]
    [InlineData(25f, 100f, 4, 10)]
    [InlineData(10f, 0.55f, 30, 6)] // steady state: the last six frames' particles
    [InlineData(10f, 0.25f, 30, 3)]
    public void Emission_over_time_follows_the_rate_and_particles_die_at_their_lifetime(float rate, float lifetime, int frames, int expected)
    {
        // At rate 25 a frame is due 2.5 particles, so the fraction must carry over to reach 10 in
        // four frames. A lifetime of 0.55 leaves ages 0 to 0.5, six particles; 0.25 leaves ages 0,
        // 0.1 and 0.2, three.
        var ps = Make(p =>
        {
            p.EmissionRate = rate;
            p.StartLifetime = lifetime;
            p.Duration = 1f;
        });

        GameLoop.Run(frames);

        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsEmitting);
    }

    [Fact]
    public void Bursts_fire_once_a_cycle_and_a_one_shot_system_stops_by_itself_when_its_last_particle_dies()
    {
        var looping = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 1f;
            // Long enough that nothing dies, so the count is the running sum of the bursts: 5,
            // then 8, then 13.
            p.StartLifetime = 100f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3)];
        });
        var oneShot = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 0.5f;
            p.Looping = false;
            p.StartLifetime = 0.75f;
            p.Bursts = [new ParticleBurst(0f, 4)];
        });

        GameLoop.Step();
        Assert.Equal(5, looping.ParticleCount);
        Assert.Equal(4, oneShot.ParticleCount);
        GameLoop.Run(2); // 0.3 s
        Assert.Equal(8, looping.ParticleCount);
        GameLoop.Run(8); // 1.1 s: the second cycle's first burst
        Assert.Equal(13, looping.ParticleCount);

        // The one-shot system stopped emitting at 0.5 s; its particles died at 0.9 s, aged 0.8 ≥ 0.75.
        Assert.Equal(0, oneShot.ParticleCount);
        Assert.False(oneShot.IsPlaying);
        Assert.True(oneShot.IsStopped);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_while_stop_and_clear_removes_them_and_play_starts_a_new_cycle()
    {
        ParticleSystem Burst() => Make(p =>
        {
            p.EmissionRate = 10f;
            p.StartLifetime = 0.35f;
            p.Bursts = [new ParticleBurst(0f, 6)];
        });
        var soft = Burst();
        var hard = Burst();
        GameLoop.Run(2);
        // Six from the burst plus one a frame at rate 10.
        Assert.Equal(8, soft.ParticleCount);

        soft.Stop();
        hard.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(soft.IsPlaying);
        Assert.False(soft.IsEmitting);
        Assert.Equal(8, soft.ParticleCount);
        Assert.Equal(0, hard.ParticleCount);
        Assert.True(hard.IsStopped);
        Assert.True(soft.IsAlive());

        GameLoop.Step();
        // Nothing new is emitted and the oldest particles are 0.2 s old, below 0.35, so the count
        // holds.
        Assert.Equal(8, soft.ParticleCount);
        GameLoop.Run(2); // the first frame's seven reach 0.4 s and die; the second frame's one is 0.3 s old
        Assert.Equal(1, soft.ParticleCount);
        GameLoop.Step();
        Assert.Equal(0, soft.ParticleCount);
        Assert.True(soft.IsStopped);

        // Stop and play again (the restart the effects use): the burst fires again.
        hard.Play();
        GameLoop.Step();
        Assert.Equal(7, hard.ParticleCount);

        // Stored in a pool (deactivated) and handed out again: cleared, then played afresh on activation.
        hard.SceneObject.SetActive(false);
        Assert.Equal(0, hard.ParticleCount);
        Assert.False(hard.IsPlaying);
        hard.SceneObject.SetActive(true);
        GameLoop.Step();
        Assert.Equal(7, hard.ParticleCount);
    }

    [Fact]
    public void A_shared_seed_replays_the_same_particles_and_a_fixed_seed_ignores_the_shared_source()
    {
        List<Vector3> Run(int sharedSeed, bool auto)
        {
            GameLoop.Reset(new FixedStepClock(0.1));
            // The shared source is seeded before the system is made, so a seed taken automatically
            // comes from it; the loop reset gives each run the same starting clock.
            EngineRandom.InitState(sharedSeed);
            var ps = Make(p =>
            {
                p.Shape = ParticleShape.Sphere;
                p.ShapeRadius = 2f;
                p.EmissionRate = 20f;
                p.UseAutoRandomSeed = auto;
                p.RandomSeed = 99;
            });
            GameLoop.Run(5);
            return [.. ps.Particles.Select(p => p.Position)];
        }

        var first = Run(7, auto: true);
        Assert.Equal(10, first.Count);
        Assert.Equal(first, Run(7, auto: true));
        Assert.NotEqual(first, Run(8, auto: true));
        // The shared seeds differ, but RandomSeed is 99 in both runs.
        Assert.Equal(Run(1, auto: false), Run(2, auto: false));
        Assert.All(first, p => Assert.True(p.Magnitude <= 2f + 5f * 0.5f + 1e-3f)); // start radius plus flight
    }

    [Fact]
    public void Cone_particles_fly_along_local_z_within_the_angle()
    {
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 30f;
            p.ShapeRadius = 0f;
            p.StartSpeed = 2f;
            p.EmissionRate = 50f;
        });
        ps.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f); // local z is world +x
        GameLoop.Run(2);

        Assert.Equal(10, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(2f, p.Velocity.Magnitude, 3);
            // Velocity is held in the system's local space, so it is compared with local forward
            // although the object is turned; WorldPosition applies the turn.
            Assert.True(Vector3.Angle(Vector3.Forward, p.Velocity) <= 30.01f);
            // Particles of age 0 still sit at the tip of the cone. The older ones flew 0.1 s at
            // speed 2, at least 0.2 × cos 30° ≈ 0.17 along world x.
            if (p.Age > 0f) Assert.True(ps.WorldPosition(p).x > 0.1f);
        }
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_gravity_pulls_them_down()
    {
        // One still particle each, made in the first frame at the origin.
        ParticleSystem Still(ParticleSimulationSpace space, float gravity) => Make(p =>
        {
            p.SimulationSpace = space;
            p.GravityModifier = gravity;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.EmissionRate = 0f;
        });
        var world = Still(ParticleSimulationSpace.World, 1f);
        var local = Still(ParticleSimulationSpace.Local, 0f);
        GameLoop.Step();

        // Moved only after the first frame has made the particles, so the world one keeps its
        // place at x = 0 while the local one is carried along to 10.
        world.Transform.Position = new Vector3(10f, 0f, 0f);
        local.Transform.Position = new Vector3(10f, 0f, 0f);
        GameLoop.Step();

        var w = world.WorldPosition(world.Particles[0]);
        Assert.Equal(0f, w.x, 4);
        // Velocity is updated before position: 0.981 after the frame, hence 0.0981 down. Moving
        // first would show no fall yet.
        Assert.Equal(-9.81f * 0.1f * 0.1f, w.y, 4); // one frame of fall after the frame it was made in
        Assert.Equal(10f, local.WorldPosition(local.Particles[0]).x, 4);
    }

    [Fact]
    public void A_system_below_an_effect_object_is_found_and_played_with_its_parent()
    {
        var effect = new SceneObject("Blood");
        var parent = effect.AddComponent<ParticleSystem>();
        parent.PlayOnAwake = false;
        // The parent was added to an active object, so it may already play before PlayOnAwake is
        // cleared; the explicit stop settles that.
        parent.Stop();
        var child = Make(p => p.PlayOnAwake = false, effect.Transform);
        Assert.False(child.IsPlaying);

        Assert.Same(parent, effect.GetComponentInChildren<ParticleSystem>());
        parent.Play();
        Assert.True(child.IsPlaying);
        // Play and Stop reach child systems by default; withChildren: false keeps the stop to the
        // parent.
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Paused_time_freezes_the_simulation()
    {
        var ps = Make(p => p.EmissionRate = 10f);
        GameLoop.Run(3);
        Time.TimeScale = 0f;
        GameLoop.Run(5);
        // Three particles and 0.3 s come from the frames before the pause; the five paused frames
        // add neither emission nor time.
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(0.3f, ps.Time, 4);
    }
}
