/*
 * Checks ParticleSystem by stepping a World in fixed frames and then comparing particle counts or
 * the contents of buffers filled by GetParticles. All tests but the template one start in Effect,
 * which makes a world current, builds a quiet system in it and plays it. Run then advances that
 * world by a number of equal frames. Because Effect turns steady emission off and gives particles
 * a 100 s life, the expected numbers follow from what a test itself adds.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The order matters: the system is stopped and emptied first, then given its quiet settings,
    /// and setup runs after those so a test can override them. Play comes last, so a burst at time
    /// 0 is already set when the cycle begins.
    /// </summary>
    static (World, ParticleSystem) Effect(Action<ParticleSystem>? setup = null)
    {
        var world = new World(7).MakeCurrent();
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        fx.emission.rateOverTime = 0f;
        fx.main.startLifetime = 100f;
        setup?.Invoke(fx);
        fx.Play();
        return (world, fx);
    }

    /// <summary>
    /// Passes unscaled time: the frames cover dt * frames seconds only while Time.timeScale is 1.
    /// </summary>
    static void Run(World world, float dt, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second_of_scaled_time()
    {
        var (world, fx) = Effect(f => f.emission.rateOverTime = 10f);
        // 10 a second over 10 frames of 0.1 s gives 10. At half scale the same frames cover 0.5 s
        // and add only 5, hence 15.
        Run(world, 0.1f, 10);
        Assert.Equal(10, fx.particleCount);
        Time.timeScale = 0.5f;
        Run(world, 0.1f, 10);
        Assert.Equal(15, fx.particleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var (world, fx) = Effect(f =>
        {
            f.main.duration = 1f;
            f.emission.SetBursts([new Burst(0f, 5), new Burst(0.5f, 3)]);
        });
        var counts = new List<int>();
        // A burst shows in the frame whose end reaches its time. Frame 5 ends at 0.5 s, so 5
        // becomes 8 there. Frame 12 ends at 1.2 s, short of the second cycle's 0.5 s burst, so the
        // count stays at 13.
        for (var i = 0; i < 12; i++) { world.Step(0.1f); counts.Add(fx.particleCount); }
        // The tenth frame ends at 1 s, where the second cycle and its first burst begin.
        Assert.Equal(new[] { 5, 5, 5, 5, 8, 8, 8, 8, 8, 13, 13, 13 }, counts);
    }

    [Fact]
    public void Particles_age_on_scaled_time_and_die_at_the_end_of_their_life()
    {
        var (world, fx) = Effect(f => f.main.startLifetime = 0.5f);
        fx.Emit(3);
        // Four frames use 0.4 s of the 0.5 s life and leave 0.1 s, compared to four decimals
        // because repeated float subtraction rounds.
        Run(world, 0.1f, 4);
        var buffer = new Particle[8];
        Assert.Equal(3, fx.GetParticles(buffer));
        Assert.Equal(0.1f, buffer[0].remainingLifetime, 4);
        Assert.Equal(0.5f, buffer[0].startLifetime);
        // Two frames rather than one, so that rounding right at 0.5 s cannot decide the result.
        Run(world, 0.1f, 2);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void Nothing_moves_ages_or_emits_at_time_scale_zero()
    {
        // Emission, speed and gravity are all on, so a leak of unscaled time into one of them
        // would change the count or the particles. Three frames at 50 a second make about 15, well
        // inside the buffers of 64.
        var (world, fx) = Effect(f => { f.emission.rateOverTime = 50f; f.main.startSpeed = 3f; f.main.gravityModifier = 1f; });
        Run(world, 0.1f, 3);
        var before = new Particle[64];
        var n = fx.GetParticles(before);
        Time.timeScale = 0f;
        Run(world, 0.1f, 20);
        var after = new Particle[64];
        Assert.Equal(n, fx.GetParticles(after));
        Assert.Equal(before.Take(n), after.Take(n));
        Assert.Equal(n, fx.particleCount);
    }

    [Fact]
    public void A_one_shot_effect_stops_once_its_cycle_is_over_and_its_particles_are_gone()
    {
        var (world, fx) = Effect(f =>
        {
            // The life of 0.35 s outlasts the cycle of 0.2 s. At 0.3 s emission is over but the
            // burst's four particles still live, so the system counts as playing. At 0.5 s they
            // are gone and it counts as stopped.
            f.main.loop = false;
            f.main.duration = 0.2f;
            f.main.startLifetime = 0.35f;
            f.emission.SetBursts([new Burst(0f, 4)]);
        });
        world.Step(0.1f);
        Assert.True(fx.isPlaying && fx.isEmitting);
        Run(world, 0.1f, 2);
        Assert.True(fx.isPlaying);
        Assert.False(fx.isEmitting);
        Assert.Equal(4, fx.particleCount);
        Run(world, 0.1f, 2);
        Assert.Equal(0, fx.particleCount);
        Assert.True(fx.isStopped);
    }

    [Fact]
    public void GetParticles_fills_a_short_buffer_and_SetParticles_replaces_the_live_ones()
    {
        var (world, fx) = Effect();
        fx.Emit(10);
        var shortBuffer = new Particle[4];
        Assert.Equal(4, fx.GetParticles(shortBuffer));
        // Only position and velocity are overwritten. The copies keep the 100 s life they got from
        // Emit, so they survive the step below.
        for (var i = 0; i < 4; i++)
        {
            shortBuffer[i].position = new Vector3(i, 0, 0);
            shortBuffer[i].velocity = new Vector3(0, 10, 0);
        }
        fx.SetParticles(shortBuffer, 4);
        Assert.Equal(4, fx.particleCount);

        world.Step(0.1f);
        var back = new Particle[16];
        Assert.Equal(4, fx.GetParticles(back));
        // 10 units a second for 0.1 s is one unit up, and X still holds the index, which shows the
        // order was kept.
        for (var i = 0; i < 4; i++) Assert.Equal(new Vector3(i, 1, 0), back[i].position);

        fx.SetParticles(shortBuffer, 99);              // more than the buffer holds: only what is there
        Assert.Equal(4, fx.particleCount);
        fx.SetParticles(shortBuffer, 0);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void Dead_particles_leave_without_reordering_the_others()
    {
        var (world, fx) = Effect();
        var set = new Particle[4];
        // Odd entries have 0.05 s left and die within the 0.1 s step, while even ones have 1 s. X
        // carries the index, so the survivors must read back as 0 and then 2.
        for (var i = 0; i < 4; i++) set[i] = new Particle { position = new Vector3(i, 0, 0), remainingLifetime = i % 2 == 0 ? 1f : 0.05f, startLifetime = 1f };
        fx.SetParticles(set, 4);
        world.Step(0.1f);
        var back = new Particle[4];
        Assert.Equal(2, fx.GetParticles(back));
        Assert.Equal(0f, back[0].position.X);
        Assert.Equal(2f, back[1].position.X);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_do_not()
    {
        foreach (var space in new[] { ParticleSimulationSpace.World, ParticleSimulationSpace.Local })
        {
            var (world, fx) = Effect(f =>
            {
                f.main.simulationSpace = space;
                f.main.startSpeed = 2f;
                f.shape.enabled = false;                          // from the origin, along +Z
            });
            fx.transform.position = new Vector3(5, 0, 0);
            fx.transform.rotation = QuaternionMath.Euler(0, 90, 0); // +Z turns to +X
            fx.Emit(1);
            world.Step(0.1f);
            // The emitter moves after the step and no step follows, so the buffer shows whether
            // stored positions depend on the current transform.
            fx.transform.position = new Vector3(-5, 0, 0);
            var p = new Particle[1];
            fx.GetParticles(p);
            // Speed 2 for 0.1 s travels 0.2. In world space that is 5 + 0.2 along the turned axis.
            // In local space GetParticles gives the emitter's own coordinates, 0.2 along its +Z,
            // whatever the transform. The tolerance absorbs rounding in the rotation.
            if (space == ParticleSimulationSpace.World)
                Assert.True(Vector3.Distance(new Vector3(5.2f, 0, 0), p[0].position) < 1e-4f, p[0].position.ToString());
            else
                Assert.True(Vector3.Distance(new Vector3(0, 0, 0.2f), p[0].position) < 1e-4f, p[0].position.ToString());
        }
    }

    [Fact]
    public void Stop_lets_particles_finish_clear_removes_them_and_pause_freezes_them()
    {
        var (world, fx) = Effect(f => f.emission.rateOverTime = 10f);
        Run(world, 0.1f, 5);
        fx.Stop();
        // An explicit Stop reports stopped at once, even with five particles alive, unlike a
        // one-shot cycle that runs out by itself.
        Assert.True(fx.isStopped);
        Run(world, 0.1f, 5);
        Assert.Equal(5, fx.particleCount);              // no new ones, the old ones live on

        fx.Play();
        world.Step(0.1f);
        Assert.Equal(6, fx.particleCount);
        fx.Pause();
        // Six particles fill part of the eight slots. The rest stay default in both arrays, so the
        // arrays can be compared whole.
        var frozen = new Particle[8];
        fx.GetParticles(frozen);
        Run(world, 0.1f, 3);
        var now = new Particle[8];
        fx.GetParticles(now);
        Assert.Equal(frozen, now);

        fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        var (world, fx) = Effect(f => f.emission.rateOverTime = 10f);
        // Added after Effect has already played the parent, so the Stop and Play below are what
        // put both systems in a known state.
        var child = new GameObject("child", fx.transform).AddComponent<ParticleSystem>();
        child.emission.rateOverTime = 10f;
        fx.Stop();
        Assert.True(child.isStopped);
        fx.Play();
        Assert.True(child.isPlaying);
        Run(world, 0.1f, 2);
        Assert.Equal(2, child.particleCount);
        fx.Clear();
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void A_pooled_effect_plays_again_when_its_object_comes_back()
    {
        var (world, fx) = Effect(f => f.emission.SetBursts([new Burst(0f, 6)]));
        world.Step(0.1f);
        Assert.Equal(6, fx.particleCount);
        fx.gameObject.SetActive(false);
        Assert.Equal(0, fx.particleCount);
        // No call to Play: activation alone must restart the system from time 0. The old particles
        // were cleared, so the burst gives 6 again, not 12.
        fx.gameObject.SetActive(true);
        Assert.True(fx.isPlaying);
        world.Step(0.1f);
        Assert.Equal(6, fx.particleCount);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_settings()
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("hit");
        var original = template.AddComponent<ParticleSystem>();
        original.main.startSize = 2f;
        original.emission.rateOverTime = 0f;
        original.emission.SetBursts([new Burst(0f, 3)]);

        var copy = Object.Instantiate(template).GetComponent<ParticleSystem>()!;
        copy.main.startSize = 5f;
        // Writes into the array element instead of calling SetBursts. If copy and template shared
        // the array, the template's count of 3 would turn into 9.
        copy.emission.bursts[0] = new Burst(0f, 9);

        Assert.Equal(2f, original.main.startSize);
        Assert.Equal(3, original.emission.bursts[0].count);
        world.Step(0.1f);
        Assert.Equal(9, copy.particleCount);
    }

    [Fact]
    public void Simulating_a_busy_effect_allocates_nothing_in_the_steady_state()
    {
        var (world, fx) = Effect(f =>
        {
            // 300 a second living 1 s keeps about 300 alive, and 40 more each 0.5 s cycle adds
            // about 80, which is where the final range of 250 to 500 comes from.
            f.emission.rateOverTime = 300f;
            f.main.startLifetime = 1f;
            f.main.gravityModifier = 1f;
            f.main.simulationSpace = ParticleSimulationSpace.World;
            f.shape.shapeType = ParticleShapeType.Sphere;
            f.emission.SetBursts([new Burst(0.25f, 40)]);
            f.main.duration = 0.5f;
        });
        var buffer = new Particle[1000];
        // Reading and writing back are part of the measured frame. The buffer of 1000 exceeds the
        // live count, so the round trip drops no particles.
        void Frame()
        {
            world.Step(1f / 60f);
            var n = fx.GetParticles(buffer);
            fx.SetParticles(buffer, n);
        }
        // Three seconds, or three lifetimes, bring births and deaths into balance and let internal
        // storage grow before measuring.
        for (var i = 0; i < 180; i++) Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the effect really was busy, since an empty one would also allocate nothing.
        Assert.InRange(fx.particleCount, 250, 500);
    }
}
